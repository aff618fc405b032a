/*
 * Tests the text codes that carry army placements, and the two commands that take or store them.
 * Most tests encode a placement, then decode it as is, damaged or against another grid or catalog,
 * and check the content or the exact reason for refusal. The last two run the simulate and setups
 * commands on such input. Placements are triples of cell, type and level, with cells numbered row
 * by row.
 */
using BattleSim.Content.Battle;
using BattleSim.Content.Simulation;
using BattleSim.Game.catalog;
using BattleSim.Game.placement;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Tests.Battle;

public class ArmyCodeTests
{
    /// <summary>
    /// Taken from the command so both use one grid. The expected texts and cell numbers below rest
    /// on 25 rows of 20, cells 0 to 499.
    /// </summary>
    private const int Rows = SimulateCommand.Rows;
    private const int PerRow = SimulateCommand.CellsPerRow;

    /// <summary>
    /// The test framework makes a new instance for each test, so the catalog is registered before
    /// any of them encodes.
    /// </summary>
    public ArmyCodeTests() => ContentRegistry.RegisterAll();

    private static List<PlacementText> Units(params (int Cell, int Type, int Level)[] units) =>
        units.Select(u => new PlacementText(u.Cell, u.Type, u.Level)).ToList();

    /// <summary>
    /// Only names are passed to the theory; Placement turns them into lists. "mixed" has no arm of
    /// its own and lands in the default one, as a mistyped name would.
    /// </summary>
    public static TheoryData<string> Placements() => new() { "a", "b", "both", "full", "mixed" };

    /// <summary>
    /// A null side means the code holds no army for it, which must survive the round trip as null.
    /// "full" puts a unit on each of the 500 cells for both teams. "mixed" varies type and level:
    /// for i = 1, team A gets cell 4, type 1, level 3, and team B gets cell 496, type 2, level 1.
    /// </summary>
    private static (List<PlacementText>? A, List<PlacementText>? B) Placement(string name) => name switch
    {
        "a" => (Units((19, 0, 0)), null),
        "b" => (null, Units((0, 3, 2), (499, 2, 3), (260, 1, 1))),
        "both" => (Units((19, 0, 3), (18, 0, 3), (17, 0, 3), (39, 1, 0)), Units((0, 2, 1))),
        "full" => (Enumerable.Range(0, Rows * PerRow).Select(c => new PlacementText(c, 0, 0)).ToList(), Enumerable.Range(0, Rows * PerRow).Select(c => new PlacementText(c, 1, 3)).ToList()),
        _ => (Enumerable.Range(0, 120).Select(i => new PlacementText(i * 4, i % 4, (i * 7) % 4)).ToList(), Enumerable.Range(0, 60).Select(i => new PlacementText(499 - (i * 3), (i + 1) % 4, i % 4)).ToList()),
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ACodeGivesBackItsPlacementAndIsPrintable(string name)
    {
        var (a, b) = Placement(name);
        var code = ArmyCode.Encode(a, b, Rows, PerRow);
        // This range is printable ASCII without the space.
        Assert.All(code, c => Assert.InRange(c, '!', '~'));
        Assert.True(ArmyCode.TryDecode(code, Rows, PerRow, out var content, out var reason), reason);
        // Both sides are sorted by cell because the order of units is not part of the promise:
        // "both" lists cells 19, 18, 17, 39. The ?. keeps an absent team null.
        Assert.Equal(a?.OrderBy(p => p.Cell), content.TeamA?.OrderBy(p => p.Cell));
        Assert.Equal(b?.OrderBy(p => p.Cell), content.TeamB?.OrderBy(p => p.Cell));

        // Pasted with a line break and spaces it still reads.
        Assert.True(ArmyCode.TryDecode("  " + code.Insert(code.Length / 2, "\n "), Rows, PerRow, out _, out _));
    }

    [Fact]
    public void FullGridsStayShort()
    {
        var (a, b) = Placement("full");
        // The two sides hold 1000 units together, so 60 characters are only possible if repeated
        // units are packed.
        Assert.InRange(ArmyCode.Encode(a, b, Rows, PerRow).Length, 1, 60);
    }

    [Fact]
    public void EveryFlippedCharacterIsRefused()
    {
        var (a, b) = Placement("mixed");
        var code = ArmyCode.Encode(a, b, Rows, PerRow);
        const string others = "AbZz09-_:Q";
        for (var i = 0; i < code.Length; i++)
        {
            // Takes the first candidate that differs from the character in place: A in general, b
            // where the code already has an A. The damaged text therefore differs at each
            // position.
            var swap = others.First(c => c != code[i]);
            var damaged = code[..i] + swap + code[(i + 1)..];
            Assert.False(ArmyCode.TryDecode(damaged, Rows, PerRow, out var content, out var reason), $"flipping character {i} went unnoticed");
            // A refused code must not hand over part of an army.
            Assert.Null(content.TeamA);
            Assert.DoesNotContain('\n', reason);
        }

        // A code that lost its last character, as in a careless copy, must be refused too.
        Assert.False(ArmyCode.TryDecode(code[..^1], Rows, PerRow, out _, out var cut));
        Assert.StartsWith("the army code is damaged", cut);
    }

    [Theory]
    [InlineData("", "the army code is empty")]
    [InlineData("hello", "this is not an army code (a code starts with \"BS1:\")")]
    [InlineData("BS7:AAAA", "the army code is of version 7; this game reads version 1")]
    [InlineData("BS1:AA*A", "the army code is damaged: '*' is not part of a code")]
    public void ForeignTextIsRefusedWithAReason(string text, string reason)
    {
        Assert.False(ArmyCode.TryDecode(text, Rows, PerRow, out _, out var why));
        Assert.Equal(reason, why);
    }

    [Fact]
    public void ACodeForAnotherGridOrCatalogIsRefused()
    {
        var (a, _) = Placement("a");
        // Encoded for 10 rows of 10 but read for 25 rows of 20: the same cell number would mean
        // another place on the field.
        Assert.False(ArmyCode.TryDecode(ArmyCode.Encode(a, null, 10, 10), Rows, PerRow, out _, out var grid));
        Assert.Equal("the army code was made for a grid of 10 rows of 10; this one has 25 rows of 20", grid);

        // The list returned is the live catalog, not a copy: adding to it changes what Encode
        // sees. The finally block takes the entry out again, before decoding, so the code no
        // longer matches and later tests find the usual catalog.
        var catalog = GameMeta.GetMetaList();
        catalog.Add(new GameMetaData { CharacterName = "Trebuchet" });
        string other;
        try
        {
            other = ArmyCode.Encode(a, null, Rows, PerRow);
        }
        finally
        {
            catalog.RemoveAt(catalog.Count - 1);
        }

        Assert.False(ArmyCode.TryDecode(other, Rows, PerRow, out _, out var why));
        Assert.Equal("the army code was made for another unit catalog", why);
    }

    [Fact]
    public void AOneSideCodeGoesOnEitherSideFacingTheEnemy()
    {
        // Team A's front cells are the last of each row, team B's the first.
        var code = ArmyCode.Encode(Units((19, 0, 1), (37, 2, 0)), null, Rows, PerRow);
        Assert.True(ArmyCode.TryDecode(code, Rows, PerRow, out var content, out _));
        // Columns are mirrored within the row. Cell 19 is row 0, column 19 and becomes column 0,
        // cell 0; cell 37 is row 1, column 17 and becomes column 2, cell 22. Type and level stay.
        Assert.Equal(Units((0, 0, 1), (22, 2, 0)), content.For(teamA: false, PerRow));
        Assert.Equal(content.TeamA, content.For(teamA: true, PerRow));
    }

    [Fact]
    public void SimulateTakesCodes()
    {
        // A level 3 unit of type 2 meets a level 0 unit of type 0, so the winner is not in doubt.
        var codeA = ArmyCode.Encode(Units((49, 2, 3)), null, Rows, PerRow);
        var codeB = ArmyCode.Encode(null, Units((0, 0, 0)), Rows, PerRow);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, SimulateCommand.Run(new[] { "--a-code", codeA, "--b-code", codeB }, stdout, stderr, () => 0));
        Assert.StartsWith("winner: TeamA", stdout.ToString());

        // A fresh writer, so that the check for empty output is not spoiled by the first run. The
        // error writer is kept, and the refusal is the first thing in it.
        stdout = new StringWriter();
        Assert.Equal(2, SimulateCommand.Run(new[] { "--a-code", codeA + "A", "--b", "0,0,0" }, stdout, stderr, () => 0));
        Assert.Equal(string.Empty, stdout.ToString());
        Assert.StartsWith("simulate: --a-code: the army code is damaged", stderr.ToString());
        Assert.Equal(2, SimulateCommand.Run(new[] { "--a-code", codeA, "--a", "9,0,0", "--b", "0,0,0" }, stdout, stderr, () => 0));
        Assert.Contains("--a and --a-code both name team A's army; give one", stderr.ToString());
    }

    [Fact]
    public void SetUpsAreSavedAndABrokenFileIsKept()
    {
        var dir = Directory.CreateTempSubdirectory("battlesim-setups");
        // Redirects saved data to the temporary folder. This is global state, so the finally block
        // resets it before deleting the folder.
        PersistentData.Override(dir.FullName);
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            Assert.Equal(0, SetupsCommand.Run(new[] { "save", "Giant rush", "--a", "49,2,3;29,2,3", "--b", "0,0,0" }, stdout, stderr));
            stdout = new StringWriter();
            Assert.Equal(0, SetupsCommand.Run(new[] { "show", "Giant rush" }, stdout, stderr));
            var lines = stdout.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            // Entered as 49 then 29, the units come back sorted by cell. The first line is the
            // army code, so it is checked apart.
            Assert.Equal(new[] { "a: 29,2,3;49,2,3", "b: 0,0,0" }, lines[1..]);
            Assert.StartsWith("BS1:", lines[0]);

            var broken = Path.Combine(SetupStore.Folder, "Old.json");
            File.WriteAllText(broken, "{ not json");
            stdout = new StringWriter();
            stderr = new StringWriter();
            // One unreadable file doesn't fail the listing: good set-ups go to the output, the
            // broken one is reported as an error, and the code is still 0.
            Assert.Equal(0, SetupsCommand.Run(new[] { "list" }, stdout, stderr));
            Assert.Equal($"Giant rush{Environment.NewLine}", stdout.ToString());
            Assert.Contains("Old.json does not parse", stderr.ToString());

            // Saving over the broken file, showing it, and a name that climbs out of the folder
            // must each be refused with one line.
            foreach (var args in new[] { new[] { "save", "Old", "--a", "9,0,0" }, new[] { "show", "Old" }, new[] { "save", "../escape", "--a", "9,0,0" } })
            {
                stderr = new StringWriter();
                Assert.Equal(2, SetupsCommand.Run(args, new StringWriter(), stderr));
                Assert.Single(stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            }

            // The refused save must leave the broken file's text untouched, so its owner can still
            // repair it.
            Assert.Equal("{ not json", File.ReadAllText(broken));
            Assert.False(File.Exists(Path.Combine(dir.FullName, "escape.json")));
        }
        finally
        {
            PersistentData.Override(null);
            dir.Delete(true);
        }
    }
}
