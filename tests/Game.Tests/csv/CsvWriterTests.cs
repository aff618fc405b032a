/*
 * Drives the CSV writer through its public entry points and compares the resulting text, bytes or
 * exceptions with exact expectations. Most tests go through Write, which sends records to an
 * in-memory text target and returns what was written; the others build a CsvDestination or CsvFile
 * themselves to watch closing, refusal and encoding. The switches on CsvFile are static, so a test
 * that changes one must put it back in a finally block, or later tests would run with it.
 */
using System.Text;
using BattleSim.Game.csv;

namespace BattleSim.Game.Tests.csv;

public class CsvWriterTests
{
    /// <summary>
    /// Mixes members that become columns with members that must not. The header expected below is
    /// Name,Level,Score, so the getter-only Computed and both ignored members stay out, and the
    /// public field follows the properties.
    /// </summary>
    public sealed class Record
    {
        public string Name { get; set; } = string.Empty;

        public int Level { get; set; }

        public string Computed => Name + "!";

        [CsvIgnoreProperty]
        public string Secret { get; set; } = "hidden";

        public float Score;

        [CsvIgnoreProperty]
        public int Skipped;
    }

    public sealed class Dual
    {
        /// <summary>
        /// Differs from the property only in case, and the getter adds 1000, so the output tells
        /// which one was read: 1005 for the property, 5 for the field.
        /// </summary>
        private int score = 5;

        public int Score
        {
            get => score + 1000;
            set => score = value;
        }
    }

    private static string Write<T>(IEnumerable<T> records, CsvDefinition? def = null)
    {
        var text = new StringWriter { NewLine = "\n" };
        // ToCsv closes the destination, but a closed StringWriter still returns its text.
        records.ToCsv(new CsvDestination(text), def);
        return text.ToString();
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("two\nlines", "\"two\nlines\"")]
    [InlineData("cr\rhere", "\"cr\rhere\"")]
    [InlineData("  padded ", "  padded ")]
    [InlineData("", "")]
    public void Text_is_quoted_only_when_it_holds_special_characters(string name, string written)
    {
        using var _ = new CultureScope(string.Empty);
        var csv = Write(new[] { new Record { Name = name, Level = 2, Score = 1.5f } });

        Assert.Equal("Name,Level,Score\n" + written + ",2,1.5\n", csv);
    }

    [Theory]
    [InlineData("a,b")]
    [InlineData("say \"hi\"")]
    [InlineData("trailing  ")]
    [InlineData("Ärger 平局")]
    public void Written_values_read_back_unchanged(string name)
    {
        using var _ = new CultureScope(string.Empty);
        var csv = Write(new[] { new Record { Name = name, Level = 3, Score = 2.25f } });

        // Single also fails if the quoted text was split into extra rows or lost.
        var back = CsvFile.Read<Record>(new StringReader(csv)).Single();

        Assert.Equal((name, 3, 2.25f), (back.Name, back.Level, back.Score));
    }

    [Fact]
    public void Columns_of_the_definition_and_properties_over_fields_for_getters()
    {
        var def = new CsvDefinition { Columns = new[] { "score", "Missing" } };

        // The header repeats the names as the definition spells them, and a column without a
        // matching member yields an empty value, hence the comma at the end of the row.
        Assert.Equal("score,Missing\n1005,\n", Write(new[] { new Dual() }, def));
    }

    [Fact]
    public void Every_writer_setting_gives_the_same_text()
    {
        var records = new[] { new Record { Name = "x,\"y\"", Level = 1 }, new Record { Name = "z" } };
        var outputs = new List<string>();
        try
        {
            foreach (var lambdas in new[] { true, false })
            {
                foreach (var fast in new[] { true, false })
                {
                    CsvFile.UseLambdas = lambdas;
                    CsvFile.FastIndexOfAny = fast;
                    outputs.Add(Write(records));
                }
            }
        }
        finally
        {
            CsvFile.UseLambdas = true;
            CsvFile.FastIndexOfAny = true;
        }

        // Proves only that the four combinations agree with each other; the text itself is pinned
        // by the tests above.
        Assert.Single(outputs.Distinct());
    }

    [Fact]
    public void Append_refuses_a_missing_record_and_tasks()
    {
        var text = new StringWriter();
        using var file = new CsvFile<Record>(new CsvDestination(text));

        var e = Assert.Throws<ArgumentNullException>(() => file.Append(null!));
        Assert.Equal("record", e.ParamName);
        // The runtime appends the parameter name to the message, so only its start can be
        // compared.
        Assert.StartsWith("Cannot be null", e.Message);

        // Switched on after the file was built, so the refusal has to come from Append.
        CsvFile.UseTasks = true;
        try
        {
            Assert.Equal("Tasks", Assert.Throws<NotImplementedException>(() => file.Append(new Record())).Message);
        }
        finally
        {
            CsvFile.UseTasks = false;
        }
    }

    [Fact]
    public void The_destination_is_closed_even_when_an_append_fails()
    {
        var text = new StringWriter();

        Assert.Throws<ArgumentNullException>(() => new[] { new Record(), null! }.ToCsv(new CsvDestination(text)));

        // A StringWriter throws this once it is closed, which is how the test sees that the
        // destination was released.
        Assert.Throws<ObjectDisposedException>(() => text.Write('x'));
    }

    [Fact]
    public void Files_start_with_a_byte_order_mark_and_streams_do_not()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "out.csv");
        new[] { new Record { Name = "a" } }.ToCsv(new CsvDestination(path));
        var stream = new MemoryStream();
        new[] { new Record { Name = "a" } }.ToCsv(new CsvDestination(stream));

        Assert.Equal(Encoding.UTF8.GetPreamble(), File.ReadAllBytes(path).Take(3));
        // N is the first letter of the Name header, so nothing precedes the text in a stream.
        Assert.Equal((byte)'N', stream.ToArray()[0]);
    }

    [Fact]
    public void Separators_beyond_the_flag_table_are_refused()
    {
        // The full-width semicolon has code 65307, and the constructor must refuse it before any
        // record is appended.
        var def = new CsvDefinition { FieldSeparator = '；' };

        Assert.Throws<ArgumentOutOfRangeException>(() => new CsvFile<Record>(new CsvDestination(new StringWriter()), def));
    }
}
