using System.Collections;
using System.Text;

namespace BattleSim.Game.csv;

/// <summary>
/// A one-pass cursor over the records of a delimited text. The header is read on construction;
/// each column binds by name (spaces removed, case ignored) to a member of the record type.
/// </summary>
public sealed class CsvFileReader<T> : IEnumerable<T>, IEnumerator<T>, ICsvFile
    where T : class, new()
{
    private readonly TextReader reader;
    private readonly char fieldSeparator;
    private readonly char textQualifier;
    private readonly List<string> columns = new();
    private readonly StringBuilder buffer = new();
    private readonly Dictionary<Type, List<Action<object, string?>?>> allSetters = new();

    private string? line;
    private int pos = -1;
    private int len;
    private char curChar;
    private T? record;

    public CsvFileReader(CsvSource source, CsvDefinition? definition = null)
    {
        var def = definition ?? CsvFile.DefaultCsvDefinition;
        reader = source.TextReader;
        BaseStream = source.BaseStream;
        fieldSeparator = def.FieldSeparator;
        textQualifier = def.TextQualifier;
        ReadHeader(def.Header);
    }

    public Stream? BaseStream { get; }

    /// <summary>The header's column names, in order.</summary>
    public IReadOnlyList<string> Columns => columns;

    /// <summary>The record last produced; null before the first and after the end.</summary>
    public T? Current => record;

    T IEnumerator<T>.Current => record!;

    object IEnumerator.Current => record!;

    /// <summary>True when there is no current line.</summary>
    public bool Eof => line == null;

    /// <summary>How many lines have been taken from the input (the current line's number).</summary>
    public int LineNumber { get; private set; }

    /// <summary>The column whose field is being (or was last) stored; names the field when a conversion fails.</summary>
    public string? CurrentColumn { get; private set; }

    /// <summary>The text of that field (null when missing).</summary>
    public string? CurrentFieldText { get; private set; }

    /// <summary>The fields of the current line, one per column; null where the line held none.</summary>
    public IReadOnlyList<string?> CurrentFields { get; private set; } = Array.Empty<string?>();

    /// <summary>The current line as read, without its line break; null at the end.</summary>
    public string? CurrentLine => line;

    public IEnumerator<T> GetEnumerator() => this;

    IEnumerator IEnumerable.GetEnumerator() => this;

    public bool MoveNext()
    {
        ReadNextLine();
        if (line == null)
        {
            record = null;
            return false;
        }

        var made = new T();
        var type = made.GetType();
        if (!allSetters.TryGetValue(type, out var setters))
        {
            setters = new List<Action<object, string?>?>(columns.Count);
            foreach (var c in columns)
            {
                setters.Add(CsvMembers.FindSetter(type, c));
            }

            allSetters[type] = setters;
        }

        var fields = new string?[setters.Count];
        CurrentFields = fields;
        for (var i = 0; i < setters.Count; i++)
        {
            fields[i] = ParseField();
            if (curChar != fieldSeparator)
            {
                break;
            }

            NextChar();
        }

        for (var i = 0; i < setters.Count; i++)
        {
            var set = setters[i];
            if (set != null)
            {
                CurrentColumn = columns[i];
                CurrentFieldText = fields[i];
                set(made, fields[i]);
            }
        }

        record = made;
        return true;
    }

    public void Reset() => throw new NotImplementedException("Cannot reset CsvFileReader enumeration.");

    public void Dispose() => reader.Dispose();

    private void ReadHeader(string? header)
    {
        if (header != null)
        {
            line = header;
            pos = -1;
            len = header.Length;
            NextChar();
        }
        else
        {
            ReadNextLine();
        }

        while (true)
        {
            var name = ParseField();
            if (name == null)
            {
                break;
            }

            columns.Add(name);
            if (curChar != fieldSeparator)
            {
                break;
            }

            NextChar();
        }
    }

    private void ReadNextLine()
    {
        line = reader.ReadLine();
        pos = -1;
        if (line != null)
        {
            LineNumber++;
            len = line.Length;
            NextChar();
        }
        else
        {
            len = 0;
            curChar = '\0';
        }
    }

    private void NextChar()
    {
        if (pos < len)
        {
            pos++;
            curChar = pos < len ? line![pos] : '\0';
        }
    }

    private string? ParseField()
    {
        buffer.Clear();
        if (line == null || pos >= len)
        {
            return null;
        }

        while (curChar == '\t' || curChar == ' ')
        {
            NextChar();
        }

        if (curChar == textQualifier)
        {
            NextChar();
            while (curChar != '\0')
            {
                if (curChar != textQualifier)
                {
                    buffer.Append(curChar);
                    NextChar();
                    continue;
                }

                NextChar();
                if (curChar != textQualifier)
                {
                    break;
                }

                buffer.Append(textQualifier);
                NextChar();
            }

            return buffer.ToString();
        }

        while (curChar != '\0' && curChar != fieldSeparator && curChar != '\r' && curChar != '\n')
        {
            buffer.Append(curChar);
            NextChar();
        }

        return buffer.ToString();
    }
}
