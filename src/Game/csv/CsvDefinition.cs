namespace BattleSim.Game.csv;

/// <summary>How a delimited file is laid out.</summary>
public sealed class CsvDefinition
{
    /// <summary>A fresh definition starts as a copy of <see cref="CsvFile.DefaultCsvDefinition"/>.</summary>
    public CsvDefinition()
    {
        var d = CsvFile.DefaultCsvDefinition;
        Header = d.Header;
        FieldSeparator = d.FieldSeparator;
        TextQualifier = d.TextQualifier;
        Columns = d.Columns;
        EndOfLine = d.EndOfLine;
    }

    internal CsvDefinition(string? header, char fieldSeparator, char textQualifier, IEnumerable<string>? columns, string endOfLine)
    {
        Header = header;
        FieldSeparator = fieldSeparator;
        TextQualifier = textQualifier;
        Columns = columns;
        EndOfLine = endOfLine;
    }

    /// <summary>Reading only: parsed as the header line; the input then has no header of its own.</summary>
    public string? Header { get; set; }

    public char FieldSeparator { get; set; }

    public char TextQualifier { get; set; }

    /// <summary>Writing only: the columns to write; null infers them from the record type.</summary>
    public IEnumerable<string>? Columns { get; set; }

    /// <summary>Carried along; line breaks come from the underlying reader and writer.</summary>
    public string EndOfLine { get; set; }
}
