/*
 * Binds column names to fields and properties by reflection and turns cell text into typed values.
 * FindSetter and FindGetter take a type's member table from TableOf, which has Build fill it on
 * first use, and let Pick search it in a fixed order of preference. They return delegates that
 * hold the chosen member, so the name search is done once per binding and not per record.
 * FindSetter also binds the converter from ConverterFor into its delegate. InferColumns bypasses
 * the tables and asks reflection directly, because it wants public instance members only.
 */
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace BattleSim.Game.csv;

/// <summary>
/// The members of a record type that columns can bind to, found once per type, and the text
/// converters for the value types the reader supports.
/// </summary>
internal static class CsvMembers
{
    /// <summary>
    /// DeclaredOnly matters because Build walks the base types itself: without it inherited members
    /// would be listed again at each level. The walk is also what reaches private members of base
    /// classes, which reflection on the derived type does not return.
    /// </summary>
    private const BindingFlags AnyVisibility = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Read and written only under Gate. A finished array is not changed afterwards, so callers can
    /// search it outside the lock.
    /// </summary>
    private static readonly Dictionary<Type, Member[]> Tables = new();
    private static readonly object Gate = new();

    /// <summary>Setter of the member a column names: fields win over properties, instance over static.</summary>
    public static Action<object, string?>? FindSetter(Type type, string column)
    {
        // A header may contain spaces that a member name cannot: "Max Health" finds MaxHealth.
        // FindGetter compares the column name as given.
        var name = column.Replace(" ", string.Empty, StringComparison.Ordinal);
        var members = TableOf(type);
        var m = Pick(members, name, isStatic: false, field: true, forSet: true)
            ?? Pick(members, name, isStatic: false, field: false, forSet: true)
            ?? Pick(members, name, isStatic: true, field: true, forSet: true)
            ?? Pick(members, name, isStatic: true, field: false, forSet: true);
        // Null tells the caller that no settable member has this name; a read-only match counts as
        // none.
        if (m == null)
        {
            return null;
        }

        // Chosen while binding, so an unsupported member type throws here and not at the first
        // cell.
        var convert = ConverterFor(m.ValueType);
        var info = m.Info;
        if (info is FieldInfo f)
        {
            return m.IsStatic ? (_, text) => f.SetValue(null, convert(text)) : (record, text) => f.SetValue(record, convert(text));
        }

        var p = (PropertyInfo)info;
        return m.IsStatic ? (_, text) => p.SetValue(null, convert(text)) : (record, text) => p.SetValue(record, convert(text));
    }

    /// <summary>Getter of the member a column names: properties win over fields, instance over static.</summary>
    public static Func<object?, object?>? FindGetter(Type type, string column, bool compiled)
    {
        var members = TableOf(type);
        var m = Pick(members, column, isStatic: false, field: false, forSet: false)
            ?? Pick(members, column, isStatic: false, field: true, forSet: false)
            ?? Pick(members, column, isStatic: true, field: false, forSet: false)
            ?? Pick(members, column, isStatic: true, field: true, forSet: false);
        if (m == null)
        {
            return null;
        }

        if (compiled)
        {
            // Builds the equivalent of record => (object)((T)record).Member, where T is the
            // declaring type. The outer conversion boxes value types so that one delegate type
            // fits all members. A static member takes a null target and ignores the record.
            var record = Expression.Parameter(typeof(object), "record");
            var target = m.IsStatic ? null : Expression.Convert(record, m.Info.DeclaringType!);
            Expression access = m.Info is FieldInfo fi ? Expression.Field(target, fi) : Expression.Property(target, (PropertyInfo)m.Info);
            return Expression.Lambda<Func<object?, object?>>(Expression.Convert(access, typeof(object)), record).Compile();
        }

        if (m.Info is FieldInfo f)
        {
            return record => f.GetValue(m.IsStatic ? null : record);
        }

        var p = (PropertyInfo)m.Info;
        return record => p.GetValue(m.IsStatic ? null : record);
    }

    /// <summary>Columns a writer infers: settable public instance properties, then public instance fields, unless marked.</summary>
    public static List<string> InferColumns(Type type)
    {
        var names = new List<string>();
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // GetSetMethod() without an argument returns only a public setter, so a property with
            // a private setter is left out here although FindSetter can still bind it. Indexers
            // are skipped because they need arguments.
            if (p.GetIndexParameters().Length == 0 && p.GetSetMethod() != null && !p.IsDefined(typeof(CsvIgnorePropertyAttribute), true))
            {
                names.Add(p.Name);
            }
        }

        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!f.IsDefined(typeof(CsvIgnorePropertyAttribute), true))
            {
                names.Add(f.Name);
            }
        }

        return names;
    }

    /// <summary>Text-to-value conversion for a member type; empty or missing text gives the type's empty value.</summary>
    public static Func<string?, object> ConverterFor(Type type)
    {
        if (type == typeof(string))
        {
            return text => text ?? string.Empty;
        }

        if (type == typeof(int))
        {
            // Only null or empty text becomes 0; a blank such as " " reaches Parse and throws
            // FormatException. Number and date formats follow the current culture.
            return text => string.IsNullOrEmpty(text) ? 0 : int.Parse(text, NumberStyles.Integer, CultureInfo.CurrentCulture);
        }

        if (type == typeof(long))
        {
            return text => string.IsNullOrEmpty(text) ? 0L : long.Parse(text, NumberStyles.Integer, CultureInfo.CurrentCulture);
        }

        if (type == typeof(float))
        {
            // Thousands separators are accepted: where the culture groups with a comma and uses a
            // decimal point, "1,234.5" gives 1234.5.
            return text => string.IsNullOrEmpty(text) ? 0f : float.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture);
        }

        if (type == typeof(DateTime))
        {
            return text => string.IsNullOrEmpty(text) ? CsvFile.DateTimeZero : DateTime.Parse(text, CultureInfo.CurrentCulture);
        }

        throw new NotImplementedException("CSV reading does not support members of type " + type.FullName + ".");
    }

    /// <summary>
    /// Returns the first match, ignoring case. As Build lists derived types before their bases, a
    /// redeclared member wins over the base member of the same name and kind.
    /// </summary>
    private static Member? Pick(Member[] members, string name, bool isStatic, bool field, bool forSet)
    {
        foreach (var m in members)
        {
            if (m.IsStatic == isStatic && (m.Info is FieldInfo) == field && (forSet ? m.CanSet : m.CanGet)
                && string.Equals(m.Info.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return m;
            }
        }

        return null;
    }

    private static Member[] TableOf(Type type)
    {
        // The lock also covers Build, so two threads asking for the same new type cannot both
        // build its table or corrupt the dictionary.
        lock (Gate)
        {
            if (!Tables.TryGetValue(type, out var table))
            {
                table = Build(type);
                Tables[type] = table;
            }

            return table;
        }
    }

    // The type's own members first, then those of its bases.
    private static Member[] Build(Type type)
    {
        var list = new List<Member>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(AnyVisibility | BindingFlags.Instance | BindingFlags.Static))
            {
                // Skips the hidden backing fields of auto-properties, which are reached through
                // the property instead.
                if (!f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
                {
                    // Constants and readonly fields stay in the table for getters but are not
                    // offered to setters.
                    var writable = !f.IsLiteral && !f.IsInitOnly;
                    list.Add(new Member(f, f.FieldType, f.IsStatic, writable, true));
                }
            }

            foreach (var p in t.GetProperties(AnyVisibility | BindingFlags.Instance | BindingFlags.Static))
            {
                if (p.GetIndexParameters().Length == 0)
                {
                    // A property may lack a getter, but then it has a setter; either accessor
                    // tells whether it is static.
                    var accessor = p.GetGetMethod(true) ?? p.GetSetMethod(true)!;
                    list.Add(new Member(p, p.PropertyType, accessor.IsStatic, p.GetSetMethod(true) != null, p.GetGetMethod(true) != null));
                }
            }
        }

        return list.ToArray();
    }

    private sealed record Member(MemberInfo Info, Type ValueType, bool IsStatic, bool CanSet, bool CanGet);
}
