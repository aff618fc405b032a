using System.Text;

namespace BattleSim.Game.csv;

/// <summary>Where records are written: a text writer as is, a stream (UTF-8), or a file (UTF-8 with a byte-order mark).</summary>
public sealed class CsvDestination
{
    public CsvDestination(TextWriter textWriter)
    {
        TextWriter = textWriter;
    }

    public CsvDestination(Stream stream)
    {
        TextWriter = new StreamWriter(stream, new UTF8Encoding(false));
    }

    /// <summary>Creates or overwrites the file.</summary>
    public CsvDestination(string path)
    {
        TextWriter = new StreamWriter(path, false, new UTF8Encoding(true));
    }

    public TextWriter TextWriter { get; }

    public static implicit operator CsvDestination(TextWriter textWriter) => new(textWriter);

    public static implicit operator CsvDestination(Stream stream) => new(stream);

    public static implicit operator CsvDestination(string path) => new(path);
}
