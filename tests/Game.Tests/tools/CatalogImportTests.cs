/*
 * Pins down how ReadDataFromJSON, which reads CSV, turns a unit table into GameMetaData entries:
 * columns, grouping by id, class names, header spelling and failures. Import writes the header and
 * rows to a temporary file, lets the importer read it and returns the final entries. Tests that
 * depend on what an importer keeps between reads pass in their own instance, while the others get
 * a new one.
 */
using BattleSim.Game.catalog;
using BattleSim.Game.tools;

namespace BattleSim.Game.Tests.tools;

public class CatalogImportTests
{
    /// <summary>
    /// Body rows are matched to these names by position, so a row needs eleven values in this
    /// order.
    /// </summary>
    private const string Header = "CharacterID,Name,Type,Upgrades,Health,Damage,Speed,Range,AttackDelay,Coins,Gems\n";

    /// <summary>
    /// The read runs inside a culture scope, so the machine's own settings do not decide how a
    /// number such as 3.5 is parsed.
    /// </summary>
    private static List<GameMetaData> Import(TempDir dir, string body, ReadDataFromJSON? importer = null)
    {
        importer ??= new ReadDataFromJSON();
        using var _ = new CultureScope(string.Empty);
        importer.GetData(dir.File("units.csv", Header + body));
        return importer.GetFinalReadMeta()!;
    }

    [Fact]
    public void Every_column_lands_in_its_field()
    {
        using var dir = new TempDir();

        var entry = Import(dir, "1,Archer,Ranged,2,10,20,3.5,40,1.25,7,8\n").Single();

        var a = entry.CharacterAttributes.Single();
        Assert.Equal(("Archer", CharacterTypes.Ranged), (entry.CharacterName, entry.CharacterType));
        // The numbers all differ, so two swapped columns cannot go unnoticed.
        Assert.Equal((UpgradeLevels.LevelTwo, 10f, 20f, 3.5f, 40f, 1.25f, 7, 8), (a.UpgradeLevel, a.Health, a.Damage, a.Speed, a.AttackRange, a.AttackDelay, a.CoinsPrice, a.GemsPrice));
        Assert.Equal((PurchaseTypes.None, PlayerRanks.None, (ContentRef?)null), (entry.PurchaseType, entry.RequiredRank, entry.Prefab));
    }

    [Fact]
    public void Types_group_by_id_and_a_missing_id_gives_an_empty_entry()
    {
        using var dir = new TempDir();

        var entries = Import(dir, "4,D,Epic,1,1,1,1,1,1,1,1\n1,A,Melee,1,1,1,1,1,1,1,1\n2,B,Heavy,1,1,1,1,1,1,1,1\n0,Zero,Melee,1,1,1,1,1,1,1,1\n1,A,Melee,2,2,1,1,1,1,1,1\n");

        // Id n lands at position n - 1, whatever the row order. Id 3 has no row and becomes an
        // entry with an empty name and no levels, the row with id 0 is dropped, and the two rows
        // of id 1 share one entry.
        Assert.Equal(new[] { "A", "B", string.Empty, "D" }, entries.Select(e => e.CharacterName));
        Assert.Equal(new[] { 2, 1, 0, 1 }, entries.Select(e => e.CharacterAttributes.Count));
        Assert.Equal(CharacterTypes.Epic, entries[3].CharacterType);
    }

    [Fact]
    public void Levels_keep_file_order_not_their_numbers()
    {
        using var dir = new TempDir();

        var rows = Import(dir, "1,A,Melee,3,30,0,0,0,0,0,0\n1,A,Melee,1,10,0,0,0,0,0,0\n1,A,Melee,2,20,0,0,0,0,0,0\n1,A,Melee,9,90,0,0,0,0,0,0\n")[0].CharacterAttributes;

        // Level number 9 is not a known one and reads as LevelOne, but its row stays, with its 90
        // health.
        Assert.Equal(new[] { UpgradeLevels.LevelThree, UpgradeLevels.LevelOne, UpgradeLevels.LevelTwo, UpgradeLevels.LevelOne }, rows.Select(r => r.UpgradeLevel));
        Assert.Equal(new[] { 30f, 10f, 20f, 90f }, rows.Select(r => r.Health));
    }

    /// <summary>
    /// An unknown name is passed over, so the earlier known one stands: EPIC after Special leaves
    /// Special. With no known name at all the type is Ranged.
    /// </summary>
    [Theory]
    [InlineData("melee", null, CharacterTypes.Ranged)]
    [InlineData("melee", "Melee", CharacterTypes.Melee)]
    [InlineData("Melee", "melee", CharacterTypes.Melee)]
    [InlineData("Melee", "Healer", CharacterTypes.Healer)]
    [InlineData("Special", "EPIC", CharacterTypes.Special)]
    public void Class_names_match_exactly_and_the_last_known_one_wins(string first, string? second, CharacterTypes expected)
    {
        using var dir = new TempDir();
        var body = "1,A," + first + ",1,1,1,1,1,1,1,1\n" + (second == null ? string.Empty : "1,B," + second + ",2,1,1,1,1,1,1,1\n");

        var entry = Import(dir, body)[0];

        Assert.Equal(expected, entry.CharacterType);
        // The name has no such filter and comes from the last row, even when that row's class was
        // passed over.
        Assert.Equal(second == null ? "A" : "B", entry.CharacterName);
    }

    [Fact]
    public void Header_spelling_is_loose_and_extra_columns_are_ignored()
    {
        using var dir = new TempDir();
        // Case and spaces in the header do not matter, Comment has no field to go to, and absent
        // columns such as Health do not stop the import.
        var path = dir.File("units.csv", "Character ID,name,Comment,Attack Delay,UPGRADES\n1,A,a note,2.5,2\n");
        var importer = new ReadDataFromJSON();

        using (new CultureScope(string.Empty))
        {
            importer.GetData(path);
        }

        var a = importer.GetFinalReadMeta()!.Single().CharacterAttributes.Single();
        Assert.Equal((2.5f, UpgradeLevels.LevelTwo), (a.AttackDelay, a.UpgradeLevel));
    }

    [Fact]
    public void The_highest_id_only_grows_over_one_importer()
    {
        using var dir = new TempDir();
        var importer = new ReadDataFromJSON();
        Import(dir, "1,A,Melee,1,1,1,1,1,1,1,1\n3,C,Melee,1,1,1,1,1,1,1,1\n", importer);

        var second = Import(dir, "1,X,Healer,1,1,1,1,1,1,1,1\n", importer);

        Assert.Equal(3, importer.MaxCharacterId);
        // The second table holds only id 1, but the highest id of 3 is kept from the first, so the
        // result is padded to three entries. The names A and C are gone.
        Assert.Equal(new[] { "X", string.Empty, string.Empty }, second.Select(e => e.CharacterName));
    }

    [Fact]
    public void Read_errors_propagate_and_leave_no_entries()
    {
        using var dir = new TempDir();
        var importer = new ReadDataFromJSON();
        // A successful read comes first, so the null below shows that a failed read also discards
        // the earlier entries.
        Import(dir, "1,A,Melee,1,1,1,1,1,1,1,1\n", importer);

        Assert.Throws<FormatException>(() => Import(dir, "1,A,Melee,1,lots,1,1,1,1,1,1\n", importer));
        Assert.Null(importer.GetFinalReadMeta());
        // ThrowsAny also accepts subclasses such as FileNotFoundException, whereas Throws above
        // demands the exact type.
        Assert.ThrowsAny<IOException>(() => importer.GetData(Path.Combine(dir.Path, "missing.csv")));
    }

    [Fact]
    public void The_parameterless_import_reads_the_set_path()
    {
        using var dir = new TempDir();
        var path = dir.File("units.csv", Header + "1,A,Melee,1,1,1,1,1,1,1,1\n");
        var importer = new ReadDataFromJSON();
        // Must come before the call without arguments, which takes its path from here.
        importer.SetVariables(path);

        importer.GetData();

        Assert.Equal("A", importer.GetFinalReadMeta()!.Single().CharacterName);
        Assert.Equal(path, importer.CSVPath);
        // The result lists zero-based row positions, so the only row, with id 1, is position 0.
        Assert.Equal(new List<int> { 0 }, importer.RetrieveValueOfSameCharacter(importer.Meta, 1));
        // The importer and the CSVParsing singleton hold the same list object, so a change made
        // through one is seen through the other.
        Assert.Same(importer.Meta, CSVParsing.Instance.listMeta);
    }
}
