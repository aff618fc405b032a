/*
 * Pins down how CsvFileReader turns text into objects: the header names the columns, each is bound
 * to a member of the record type, and every later line becomes one record. ReadAll drives the
 * reader through MoveNext and Current, and Show flattens rows to Name|Count|Value so that a whole
 * result fits in one string. Parsing follows the current culture, so tests set it where the
 * outcome depends on it. The last tests cover the byte and file entry points.
 */
using System.Globalization;
using System.Text;
using BattleSim.Game.csv;

namespace BattleSim.Game.Tests.csv;

public class CsvReaderTests
{
    public sealed class Row
    {
        public string Name = string.Empty;
        public int Count;
        public float Value;
    }

    public sealed class Wide
    {
        public long Big;
        public DateTime When;
    }

    public sealed class Dual
    {
        public static int Shared;
        /// <summary>
        /// Differs from the property only in case, so a column named score fits both. The scaling
        /// in the property reveals which was bound: reading 5 leaves 5 here through the field but
        /// 50 through the setter.
        /// </summary>
        private int score;

        public int Score
        {
            get => score + 1000;
            set => score = value * 10;
        }

        public int RawScore => score;
    }

    public sealed class Unsupported
    {
        /// <summary>
        /// A double is not a supported member type, although float is.
        /// </summary>
        public double Ratio;
    }

    private static List<T> ReadAll<T>(string text, CsvDefinition? def = null)
        where T : class, new()
    {
        using var reader = new CsvFileReader<T>(new CsvSource(new StringReader(text)), def);
        var list = new List<T>();
        while (reader.MoveNext())
        {
            // The list keeps the records themselves, so this relies on the reader making a new
            // object for each one.
            list.Add(reader.Current!);
        }

        return list;
    }

    /// <summary>
    /// Formats with the invariant culture, so 2.5 prints with a point even while a test parses
    /// under de-DE.
    /// </summary>
    private static string Show(IEnumerable<Row> rows) =>
        string.Join(";", rows.Select(r => r.Name + "|" + r.Count + "|" + r.Value.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Header names match without regard to case or spaces, and unknown or surplus columns are
    /// skipped. Missing or empty fields keep 0, so a blank line between records yields a default
    /// record. Leading blanks are dropped but trailing ones stay in text. Quotes count only at the
    /// start of a field; text after a closing quote ends the line's fields, and an unclosed quote
    /// takes the rest of the text shown.
    /// </summary>
    [Theory]
    [InlineData("Name,Count,Value\na,1,2.5", "a|1|2.5")]
    [InlineData("Na me , COUNT,value\na,1,2", "a|1|2")]
    [InlineData("Name,Count,Value\na,,3", "a|0|3")]
    [InlineData("Name,Count,Value\na,1,", "a|1|0")]
    [InlineData("Name,Count,Value\n\"x\"\"y\",2,3", "x\"y|2|3")]
    [InlineData("Name,Count,Value\n\"x\"z,2,3", "x|0|0")]
    [InlineData("Name,Count,Value\n\"a,b\",1,2", "a,b|1|2")]
    [InlineData("Name,Count,Value\na\"b,1,2", "a\"b|1|2")]
    [InlineData("Name,Count,Value\n \t x , 12 ,3", "x |12|3")]
    [InlineData("Name,Count,Value\na,1,2\n\nb,3,4", "a|1|2;|0|0;b|3|4")]
    [InlineData("Name,Count,Value\na", "a|0|0")]
    [InlineData("Name,Count,Value\na,1,2,extra,more", "a|1|2")]
    [InlineData("Name,Count,Value\n\"abc,1", "abc,1|0|0")]
    [InlineData("Name,Count,Value\r\na,1,2\rb,2,3\r\n", "a|1|2;b|2|3")]
    [InlineData("Name,Comment,Count\na,whatever,5", "a|5|0")]
    [InlineData("Name,Count,Value,\na,1,2", "a|1|2")]
    [InlineData("Name,Value\na,\"1,000.5\"", "a|0|1000.5")]
    [InlineData("Name,Count,Value", "")]
    [InlineData("", "")]
    public void Reads_fields_by_the_line_rules(string text, string expected)
    {
        // The case "1,000.5" needs a culture in which the comma groups thousands.
        using var _ = new CultureScope(string.Empty);
        Assert.Equal(expected, Show(ReadAll<Row>(text)));
    }

    [Fact]
    public void Fields_win_over_properties_when_reading_and_static_members_bind_too()
    {
        var rows = ReadAll<Dual>("score,shared\n5,7");

        Assert.Equal(5, rows[0].RawScore);
        Assert.Equal(7, Dual.Shared);
    }

    [Fact]
    public void Header_from_the_definition_and_another_separator()
    {
        // With the header given here, the first line of the text is data, so a;1 becomes a record.
        var def = new CsvDefinition { Header = "Name;Count", FieldSeparator = ';' };

        var rows = ReadAll<Row>("a;1\nb;2", def);

        Assert.Equal("a|1|0;b|2|0", Show(rows));
        Assert.Equal(',', new CsvDefinition().FieldSeparator);
    }

    [Fact]
    public void Numbers_and_dates_follow_the_current_culture()
    {
        using (new CultureScope("de-DE"))
        {
            // In German the comma is the decimal sign and the point groups digits, so "2,5" gives
            // 2.5 and 2.5 gives 25. The first needs quotes because the comma also separates
            // fields.
            Assert.Equal("a|0|2.5;b|0|25", Show(ReadAll<Row>("Name,Value\na,\"2,5\"\nb,2.5")));
        }

        using (new CultureScope(string.Empty))
        {
            // 9999999999 does not fit an int, so it proves the long path. The last line has two
            // empty fields, and its date becomes DateTimeZero.
            var wide = ReadAll<Wide>("Big,When\n9999999999,2024-05-06\n,");
            Assert.Equal(9999999999L, wide[0].Big);
            Assert.Equal(new DateTime(2024, 5, 6), wide[0].When);
            Assert.Equal(CsvFile.DateTimeZero, wide[1].When);
            Assert.Equal(DateTime.MinValue, wide[1].When);
        }
    }

    [Fact]
    public void A_bad_number_fails_the_read_after_the_good_records()
    {
        using var _ = new CultureScope(string.Empty);
        using var reader = new CsvFileReader<Row>(new CsvSource(new StringReader("Name,Count\na,1\nb,x\nc,3")));

        Assert.True(reader.MoveNext());
        var first = reader.Current!;
        Assert.Throws<FormatException>(() => reader.MoveNext());
        Assert.Equal(1, first.Count);
        Assert.Equal(3, reader.LineNumber);
        Assert.Equal("Count", reader.CurrentColumn);
        Assert.Equal("x", reader.CurrentFieldText);
    }

    [Fact]
    public void An_unsupported_member_type_fails_at_the_first_record()
    {
        using var reader = new CsvFileReader<Unsupported>(new CsvSource(new StringReader("Ratio\n1")));

        // Construction succeeds with such a type; the error comes with the first MoveNext.
        Assert.Throws<NotImplementedException>(() => reader.MoveNext());
    }

    [Fact]
    public void The_reader_is_its_own_one_pass_cursor()
    {
        using var reader = new CsvFileReader<Row>(new CsvSource(new StringReader("Name\na")));

        Assert.Same(reader, reader.GetEnumerator());
        Assert.True(reader.MoveNext());
        Assert.False(reader.MoveNext());
        Assert.True(reader.Eof);
        Assert.Null(reader.Current);
        var e = Assert.Throws<NotImplementedException>(() => reader.Reset());
        Assert.Equal("Cannot reset CsvFileReader enumeration.", e.Message);
        // Enumerating the reader again continues the finished pass, so it yields nothing.
        Assert.Empty(reader);
    }

    [Fact]
    public void Bytes_are_utf8_with_the_byte_order_mark_honoured()
    {
        // If the mark were kept as text, the first column would not be called Name and the names
        // would be lost.
        var bom = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("Name,Count\nÄrger 平局,4")).ToArray();

        var rows = CsvControll.LoadCSVDataFromBytes<Row>(bom)!.ToList();

        Assert.Equal("Ärger 平局|4|0", Show(rows));
        // Null and empty input both give null rather than an empty sequence, so callers have to
        // check before enumerating.
        Assert.Null(CsvControll.LoadCSVDataFromBytes<Row>(null));
        Assert.Null(CsvControll.LoadCSVDataFromBytes<Row>(Array.Empty<byte>()));
    }

    [Fact]
    public void Files_are_read_whole_and_a_missing_one_throws()
    {
        using var dir = new TempDir();
        // The closing line break adds no blank record.
        var path = dir.File("rows.csv", "Name,Count\na,1\n");

        Assert.Equal("a|1|0", Show(CsvControll.LoadCSVDataFromFile<Row>(path)));
        Assert.Equal("a|1|0", Show(CsvFile.Read<Row>(path)));
        // The result is not enumerated here, so the missing file must be noticed in the call
        // itself.
        Assert.ThrowsAny<IOException>(() => CsvControll.LoadCSVDataFromFile<Row>(Path.Combine(dir.Path, "none.csv")));
    }
}
