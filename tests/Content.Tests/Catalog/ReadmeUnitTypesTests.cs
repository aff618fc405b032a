/*
 * Keeps the unit list in README.md equal to what UnitTypeList.Markdown generates. It finds the
 * repository root, cuts out the text between the two markers and compares it with the generated
 * list.
 */
using BattleSim.Content.Units;

namespace BattleSim.Content.Tests.Catalog;

public class ReadmeUnitTypesTests
{
    [Fact]
    public void TheReadmeListsTheCatalogsUnitTypes()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder until a folder holds the solution file; dir ends as
        // null if none does.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "BattleSim.slnx")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        // Line endings are unified, so a checkout with CRLF compares equal.
        var readme = File.ReadAllText(Path.Combine(dir!.FullName, "README.md")).Replace("\r\n", "\n", StringComparison.Ordinal);
        var begin = readme.IndexOf(UnitTypeList.Begin, StringComparison.Ordinal);
        var end = readme.IndexOf(UnitTypeList.End, StringComparison.Ordinal);
        Assert.True(begin >= 0 && end > begin, "README.md lacks the unit types block");
        var listed = readme[(begin + UnitTypeList.Begin.Length)..end].Trim('\n');
        var expected = UnitTypeList.Markdown().Trim('\n');
        Assert.True(expected == listed, $"README.md's unit types differ from the catalog; the block should read:\n{expected}");
    }
}
