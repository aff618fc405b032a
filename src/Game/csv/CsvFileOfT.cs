/*
 * Turns objects into delimited lines on a text writer. The constructor settles the layout and
 * columns, pairs each column with a getter and writes the header; Append then formats one record
 * per line through the same getters. Header and values share Format, which quotes a field only
 * when NeedsQualifier finds a special character in it.
 */
using System.Globalization;

namespace BattleSim.Game.csv;

/// <summary>Writes records of <typeparamref name="T"/> as delimited text; the header goes out on construction.</summary>
public sealed class CsvFile<T> : ICsvFile, IDisposable
{
    private readonly TextWriter writer;
    private readonly string[] columns;
    private readonly char fieldSeparator;
    private readonly string fieldSeparatorText;
    private readonly char textQualifier;
    private readonly string textQualifierText;
    private readonly string doubledQualifier;
    private readonly char[] specialChars;
    private readonly bool[] specialCharTable = new bool[256];
    private readonly Func<object?, object?>?[] getters;

    public CsvFile(CsvDestination destination, CsvDefinition? definition = null)
    {
        var def = definition ?? CsvFile.DefaultCsvDefinition;

        // The special-character table is indexed by character code.
        if (def.FieldSeparator >= 256 || def.TextQualifier >= 256)
        {
            throw new ArgumentOutOfRangeException(nameof(definition), "The field separator and the text qualifier must have character codes below 256.");
        }

        writer = destination.TextWriter;
        fieldSeparator = def.FieldSeparator;
        fieldSeparatorText = fieldSeparator.ToString(CultureInfo.InvariantCulture);
        textQualifier = def.TextQualifier;
        textQualifierText = textQualifier.ToString(CultureInfo.InvariantCulture);
        doubledQualifier = textQualifierText + textQualifierText;
        specialChars = new[] { '\r', '\n', textQualifier, fieldSeparator };
        // The table is filled from the same list the search uses, so both forms of the test agree;
        // it must be ready before the header is formatted below.
        foreach (var c in specialChars)
        {
            specialCharTable[c] = true;
        }

        columns = (def.Columns ?? CsvMembers.InferColumns(typeof(T))).ToArray();
        getters = new Func<object?, object?>?[columns.Length];
        for (var i = 0; i < columns.Length; i++)
        {
            getters[i] = CsvMembers.FindGetter(typeof(T), columns[i], CsvFile.UseLambdas);
        }

        writer.WriteLine(string.Join(fieldSeparatorText, columns.Select(c => Format(c))));
    }

    /// <summary>Writers are not made over a byte stream they could hand on.</summary>
    public Stream? BaseStream => null;

    public IReadOnlyList<string> Columns => columns;

    public void Append(T record)
    {
        if (CsvFile.UseTasks)
        {
            throw new NotImplementedException("Tasks");
        }

        if (record == null)
        {
            throw new ArgumentNullException(nameof(record), "Cannot be null");
        }

        var values = new string[getters.Length];
        for (var i = 0; i < getters.Length; i++)
        {
            // A column without a getter gives an empty field, which keeps later fields under their
            // headers.
            values[i] = Format(getters[i]?.Invoke(record));
        }

        writer.WriteLine(string.Join(fieldSeparatorText, values));
    }

    /// <summary>
    /// Closes the destination's writer even when the caller supplied it.
    /// </summary>
    public void Dispose() => writer.Dispose();

    private string Format(object? value)
    {
        // Numbers and dates follow the current UI culture; where it uses a decimal comma, 1.5
        // becomes 1,5 and the default separator then forces quotes around it.
        var text = value switch
        {
            null => string.Empty,
            string s => s,
            _ => Convert.ToString(value, CultureInfo.CurrentUICulture) ?? string.Empty,
        };

        // Inner qualifiers are doubled before wrapping: with the default quote, 5" gun becomes
        // "5"" gun".
        return NeedsQualifier(text) ? textQualifierText + text.Replace(textQualifierText, doubledQualifier, StringComparison.Ordinal) + textQualifierText : text;
    }

    private bool NeedsQualifier(string text)
    {
        if (!CsvFile.FastIndexOfAny)
        {
            return text.IndexOfAny(specialChars) >= 0;
        }

        foreach (var c in text)
        {
            // The bound check comes first because the table has 256 entries; a character past it
            // cannot be special, since the constructor rejects such separators and qualifiers.
            if (c < 256 && specialCharTable[c])
            {
                return true;
            }
        }

        return false;
    }
}
