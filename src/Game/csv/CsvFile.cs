namespace BattleSim.Game.csv;

/// <summary>The CSV module's settings and its read and write entry points.</summary>
public static class CsvFile
{
    /// <summary>Used whenever no definition is given: ",", double quote, "\r\n", no header, no columns.</summary>
    public static CsvDefinition DefaultCsvDefinition { get; set; } = new(null, ',', '"', null, "\r\n");

    /// <summary>Writing: compiled member readers instead of reflection; same output either way.</summary>
    public static bool UseLambdas { get; set; } = true;

    /// <summary>Writing: asynchronous appends are not supported; when set every append fails.</summary>
    public static bool UseTasks { get; set; }

    /// <summary>Writing: test for special characters through a lookup table instead of a search.</summary>
    public static bool FastIndexOfAny { get; set; } = true;

    /// <summary>Given to a date-time member whose field is empty.</summary>
    public static DateTime DateTimeZero { get; set; } = DateTime.MinValue;

    /// <summary>The records of a source, one pass, default layout.</summary>
    public static IEnumerable<T> Read<T>(CsvSource source)
        where T : class, new() => new CsvFileReader<T>(source);

    /// <summary>Writes every element in order, then closes the destination (also when an append fails).</summary>
    public static void ToCsv<T>(this IEnumerable<T> source, CsvDestination destination, CsvDefinition? definition = null)
    {
        using var file = new CsvFile<T>(destination, definition);
        foreach (var item in source)
        {
            file.Append(item);
        }
    }
}
