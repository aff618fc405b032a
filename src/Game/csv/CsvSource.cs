/*
 * Wraps each kind of input in a TextReader, and keeps the byte stream as well when there is one.
 * The path and ICsvFile constructors both chain to the stream constructor, and the implicit
 * conversions let callers pass a reader, stream or path directly.
 */
using System.Text;

namespace BattleSim.Game.csv;

/// <summary>Where records are read from: text as is, or UTF-8 bytes with byte-order-mark detection.</summary>
public sealed class CsvSource
{
    public CsvSource(TextReader textReader)
    {
        TextReader = textReader;
    }

    public CsvSource(Stream stream)
    {
        BaseStream = stream;
        // UTF-8 applies unless a byte-order mark names another encoding. Reading starts at the
        // stream's current position.
        TextReader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
    }

    public CsvSource(string path)
        : this(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
    {
    }

    public CsvSource(ICsvFile csvFile)
        : this(csvFile.BaseStream ?? throw new ArgumentException("This CSV file was not made over a byte stream.", nameof(csvFile)))
    {
    }

    public TextReader TextReader { get; }

    /// <summary>
    /// Null when the source was made from a TextReader.
    /// </summary>
    public Stream? BaseStream { get; }

    public static implicit operator CsvSource(TextReader textReader) => new(textReader);

    public static implicit operator CsvSource(Stream stream) => new(stream);

    public static implicit operator CsvSource(string path) => new(path);
}
