/*
 * Runs the catalog import in-process on small CSV tables and checks its exit code, its error text
 * and the files it writes. Import puts a body under the standard header in a temporary units.csv
 * and hands it to Run, which passes this test's own writers and a fixed time to
 * CatalogImportTool.Run. Results are then read back from the asset file, through GameMeta, or as a
 * snapshot of the output folder from Tree. xUnit builds a new instance per test, so folder and
 * writers start fresh, while the static GameMeta has to be unloaded in Dispose.
 */
using BattleSim.Game.catalog;
using BattleSim.Game.tools;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.tools;

public sealed class CatalogImportToolTests : IDisposable
{
    private const string Header = "CharacterID,Name,Type,Upgrades,Health,Damage,Speed,Range,AttackDelay,Coins,Gems\n";
    /// <summary>
    /// Fixed so that backup names can be predicted: this value becomes 20250304-050607 in the file
    /// name.
    /// </summary>
    private static readonly DateTime Stamp = new(2025, 3, 4, 5, 6, 7);

    private readonly TempDir dir = new();
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    public void Dispose()
    {
        GameMeta.Unload();
        dir.Dispose();
    }

    /// <summary>
    /// Only names the folder; a first import has to create it, which is why Tree accepts that it
    /// may be missing.
    /// </summary>
    private string Out => Path.Combine(dir.Path, "assets");

    private string AssetPath => Path.Combine(Out, "ExternalAssets", "GameMetaSystem", "Resources", "GameMeta.asset");

    private string BackupDir => Path.Combine(Out, "ExternalAssets", "GameMetaSystem", "Backup");

    private int Run(params string[] args) => CatalogImportTool.Run(args, stdout, stderr, Stamp);

    private int Import(string body) => Run(dir.File("units.csv", Header + body), "--out", Out);

    [Fact]
    public void Csv_to_asset_to_catalog_keeps_the_table_s_numbers_on_any_locale()
    {
        int code;
        // German number format uses a comma for decimals and a dot for grouping, so a parse bound
        // to the current culture could read 12.5 as 125.
        using (new CultureScope("de-DE"))
        {
            code = Import("1,Swordsman,Melee,1,100,12.5,3.5,5,1,10,0\n1,Swordsman,Melee,2,120,15,3.6,5.25,0.95,12,100\n2,Dragon,Epic,1,900,80,6,400,2.5,300,5000\n");
        }

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, stderr.ToString());
        Assets.AddRoot(Out);
        try
        {
            // Drops the registered database asset and the loaded catalog, so that the lookups
            // below have to load the file just imported under Out.
            Assets.Unregister(GameMeta.DatabaseAssetName);
            GameMeta.Unload();
            // Both indexes count from zero: (0, 1) is CharacterID 1 at Upgrades 2, hence Health
            // 120 and not 100, and (1, 0) is the Dragon's single row.
            var top = GameMeta.GetCharacterMeta(0, 1)!;
            var epic = GameMeta.GetUpgradeMeta(1, 0)!;
            // The table has no column for prefabs or materials. Their names come from the unit's
            // name: the prefab takes it unchanged, the team material adds "_TeamA".
            Assert.Equal(("Swordsman", CharacterTypes.Melee, "Swordsman", "Swordsman_TeamA"), (top.CharacterName, top.CharacterType, top.Prefab!.Name, top.TeamA!.Name));
            Assert.Equal((120f, 15f, 3.6f, 5.25f, 0.95f, 12, 100), (top.CharacterAttributes.Health, top.CharacterAttributes.Damage, top.CharacterAttributes.Speed, top.CharacterAttributes.AttackRange, top.CharacterAttributes.AttackDelay, top.CharacterAttributes.CoinsPrice, top.CharacterAttributes.GemsPrice));
            Assert.Equal(12.5f, GameMeta.GetUpgradeMeta(0, 0)!.Damage);
            Assert.Equal((2.5f, 5000, CharacterTypes.Epic), (epic.AttackDelay, epic.GemsPrice, GameMeta.GetMetaList()[1].CharacterType));
        }
        finally
        {
            // The root is registered outside this instance, so it must be removed even when an
            // assertion fails, or later tests would look into a deleted folder.
            Assets.RemoveRoot(Out);
        }
    }

    [Fact]
    public void Reimporting_keeps_hand_filled_fields_by_position_and_backs_up_the_old_asset()
    {
        Assert.Equal(0, Import("1,A,Melee,1,1,1,1,1,1,1,1\n"));
        var asset = GameMetaAsset.FromJson(File.ReadAllText(AssetPath));
        var e = asset.MetaData[0];
        e.Icon = new ContentRef(ContentKind.Icon, "HandIcon");
        e.Prefab = new ContentRef(ContentKind.Template, "HandTemplate");
        e.TeamA = new ContentRef(ContentKind.Material, "Red");
        // An emptied reference is a hand edit as well: it must stay null and not be filled with
        // the default "A_TeamB".
        e.TeamB = null;
        e.PurchaseType = PurchaseTypes.Gems;
        e.RequiredRank = PlayerRanks.Three;
        var edited = asset.ToJson();
        File.WriteAllText(AssetPath, edited);

        // Health rises to 50 and a second unit appears, so one run covers an entry that has an old
        // counterpart and one that gets the default names.
        Assert.Equal(0, Import("1,A,Melee,1,50,1,1,1,1,1,1\n2,B,Healer,1,1,1,1,1,1,1,1\n"));

        var now = GameMetaAsset.FromJson(File.ReadAllText(AssetPath)).MetaData;
        Assert.Equal(("HandIcon", "HandTemplate", "Red", (ContentRef?)null, PurchaseTypes.Gems, PlayerRanks.Three, 50f), (now[0].Icon!.Name, now[0].Prefab!.Name, now[0].TeamA!.Name, now[0].TeamB, now[0].PurchaseType, now[0].RequiredRank, now[0].CharacterAttributes[0].Health));
        Assert.Equal(("B", "B", "B_TeamA", "B_TeamB"), (now[1].Icon!.Name, now[1].Prefab!.Name, now[1].TeamA!.Name, now[1].TeamB!.Name));
        var backup = Path.Combine(BackupDir, "GameMeta-20250304-050607.asset");
        // The backup must hold the text with the hand edits, exactly as it stood before the import
        // replaced it.
        Assert.Equal(edited, File.ReadAllText(backup));

        // Stamp has not moved on, so the backup name is already taken. The "-2" suffix keeps the
        // earlier copy from being overwritten.
        Assert.Equal(0, Import("1,A,Melee,1,50,1,1,1,1,1,1\n"));
        Assert.True(File.Exists(Path.Combine(BackupDir, "GameMeta-20250304-050607-2.asset")));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(AssetPath)!, "*.tmp"));
    }

    /// <summary>
    /// Each case pairs a body with the first fault to be reported. An empty field inside a row "is
    /// empty", but an empty last field after a trailing comma counts as missing, so that row has 10
    /// fields. 99999999999 is a whole number yet exceeds an int's 2147483647, which gives "out of
    /// range" and not "not a whole number". Cases with control characters check that these are
    /// echoed as escapes or left out, so a table cannot break the message's single line.
    /// </summary>
    [Theory]
    [InlineData("1,A,Melee,1,lots,1,1,1,1,1,1\n", "units.csv:2: Health: \"lots\" is not a number")]
    [InlineData("1,A,Melee,1,1,1,1,1,1,1,1\n1,A,Melee,2,1,1,1,1,1,2.5,1\n", "units.csv:3: Coins: \"2.5\" is not a whole number")]
    [InlineData("1,A,Melee,1,1,1,1,1,1,99999999999,1\n", "units.csv:2: Coins: \"99999999999\" is out of range")]
    [InlineData("1,A,Melee,1,NaN,1,1,1,1,1,1\n", "units.csv:2: Health: must be a finite number")]
    [InlineData("1,A,Epic,1,1,1,1,1,1,1,1\n2,B,Melee,1,1,1,1,1,1,1,1\n", "units.csv:3: Type: unit type 2 (\"B\", Melee) comes after the epic unit type 1")]
    [InlineData("1,A,Melee,1,1,1,1,1,1,1,1\n3,C,Melee,1,1,1,1,1,1,1,1\n", "units.csv:3: CharacterID: unit type 2 has no rows")]
    [InlineData("1,A,melee,1,1,1,1,1,1,1,1\n", "units.csv:2: Type: \"melee\" is not a unit class")]
    [InlineData("1,A,Melee,5,1,1,1,1,1,1,1\n", "units.csv:2: Upgrades: must be 1 to 4")]
    [InlineData("1,A,Melee,1,1,1,1,1,1,1,1\n-1,B,Melee,1,1,1,1,1,1,1,1\n", "units.csv:3: CharacterID: must be 1 or more")]
    [InlineData("1,,Melee,1,1,1,1,1,1,1,1\n", "units.csv:2: Name: is empty")]
    [InlineData("\n\n", "units.csv: no unit rows")]
    [InlineData("1,A,Melee,1,1,1,1,1,1\n", "units.csv:2: Coins: missing; the row has 9 of the header's 11 fields")]
    [InlineData("1,A,Melee,1,1,1,1,1,1,1,\n", "units.csv:2: Gems: missing; the row has 10 of the header's 11 fields")]
    [InlineData("1,A,Melee,1,1,1,1,1,1,1,1\n1,A,Mel", "units.csv:3: Upgrades: missing; the row has 3 of the header's 11 fields")]
    [InlineData("1,A,Melee,1,,1,1,1,1,1,1\n", "units.csv:2: Health: is empty")]
    [InlineData("1,A,Melee,1,0,1,1,1,1,1,1\n", "units.csv:2: Health: must be above 0, not 0")]
    [InlineData("1,A,Melee,1,1,1,-2,1,1,1,1\n", "units.csv:2: Speed: must be above 0, not -2")]
    [InlineData("1,A,Melee,1,1,1,1,1,0,1,1\n", "units.csv:2: AttackDelay: must be above 0, not 0")]
    [InlineData("1,A,Melee,1,1,-1,1,1,1,1,1\n", "units.csv:2: Damage: must be 0 or more, not -1")]
    [InlineData("1,A,Melee,1,1,1,1,1,1,-5,1\n", "units.csv:2: Coins: must be 0 or more")]
    [InlineData("1,A,Melee,1,1,1,1,1,1,1,1\n1,A,Melee\u001b[2J\n,2,1,1,1,1,1,1,1,1\n", "units.csv:3: Upgrades: missing")]
    [InlineData("1,\"A\u0007B\",Oops\u001b,1,1,1,1,1,1,1,1\n", "units.csv:2: Type: \"Oops\\u001b\" is not a unit class")]
    public void A_bad_table_is_one_line_with_file_line_and_field_and_the_asset_stays(string body, string error)
    {
        // A good import comes first so that there is an asset to protect. It replaces nothing and
        // so makes no backup, which lets the last assertion blame a Backup folder on the refused
        // import.
        Assert.Equal(0, Import("1,Old,Melee,1,1,1,1,1,1,1,1\n"));
        var before = File.ReadAllBytes(AssetPath);
        stderr.GetStringBuilder().Clear();

        Assert.Equal(2, Import(body));

        var message = stderr.ToString();
        Assert.Contains(error, message);
        Assert.StartsWith("import-catalog: ", message);
        // One fault gives one line, even when later rows of the same body are bad too.
        Assert.Single(message.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(before, File.ReadAllBytes(AssetPath));
        Assert.False(Directory.Exists(BackupDir));
    }

    [Fact]
    public void Prices_of_zero_are_allowed()
    {
        // Damage and Range are zero in this row as well as both prices; Health, Speed and
        // AttackDelay stay at 1 because they must be above 0.
        Assert.Equal(0, Import("1,A,Melee,1,1,0,1,0,1,0,0\n"));
        Assert.Equal(string.Empty, stderr.ToString());
    }

    [Fact]
    public void Out_without_a_folder_says_so()
    {
        Assert.Equal(2, Run(dir.File("units.csv", Header + "1,A,Melee,1,1,1,1,1,1,1,1\n"), "--out"));
        Assert.Contains("--out needs a folder", stderr.ToString());
        // The dangling option must get its own message and not also be reported as a stray
        // argument.
        Assert.DoesNotContain("unexpected argument", stderr.ToString());
    }

    [Fact]
    public void A_long_or_broken_argument_is_echoed_on_one_line_and_shortened()
    {
        // The argument is 3 characters plus 100,000, the 100003 expected below. Its line break has
        // to come out as a visible \n, and the length limit shows that the text was cut.
        Assert.Equal(2, Run("a.csv", "x\ny" + new string('z', 100_000)));
        var message = stderr.ToString();
        Assert.Single(message.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("x\\ny", message);
        Assert.Contains("(100003 characters)", message);
        Assert.True(message.Length < 400, $"{message.Length} characters");
    }

    public static TheoryData<string> WriteFaults => new() { "resources read-only", "asset is a folder", "backup folder is a file" };

    // A failing import must leave nothing new: no backup copy, no temporary file, no folder.
    [Theory]
    [MemberData(nameof(WriteFaults))]
    public void A_failed_write_leaves_nothing_new_behind(string fault)
    {
        var resources = Path.GetDirectoryName(AssetPath)!;
        try
        {
            if (fault == "asset is a folder")
            {
                // A folder sits where the asset file belongs, so there is no old asset to import
                // first.
                Directory.CreateDirectory(AssetPath);
            }
            else
            {
                // The other two faults need an existing asset, because only then is there
                // something to back up and replace.
                Assert.Equal(0, Import("1,Old,Melee,1,1,1,1,1,1,1,1\n"));
                if (fault == "resources read-only")
                {
                    FileFaults.ReadOnlyFolder(resources);
                }
                else
                {
                    // A plain file with the folder's name prevents the Backup folder from being
                    // created.
                    File.WriteAllText(BackupDir, "in the way");
                }
            }

            // Taken after the fault is set up, so the obstacle itself belongs to the expected
            // state.
            var before = Tree();
            stderr.GetStringBuilder().Clear();

            Assert.Equal(2, Import("1,Old,Melee,1,2,2,2,2,2,2,2\n"));

            Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("GameMeta.asset", stderr.ToString());
            // Lifted before the snapshot so that the fault does not affect reading the tree. The
            // call in the finally block covers a failed assertion, which would otherwise leave a
            // folder that Dispose cannot delete.
            FileFaults.Undo(resources);
            Assert.Equal(before, Tree());
        }
        finally
        {
            FileFaults.Undo(resources);
        }
    }

    // Built in one pass, the entries are exactly those the importer's own type-by-type walk builds.
    [Fact]
    public void Grouping_in_one_pass_gives_the_importer_s_entries()
    {
        // 7 and 40 share no factor, so the IDs run through all of 1 to 40 in mixed order, and rows
        // 40 apart share ID and name. Such rows also repeat the level but can differ in type: rows
        // 0 and 40 are both ID 1, level 1, yet Healer and Melee. Both walks must settle these
        // clashes alike.
        var body = string.Concat(Enumerable.Range(0, 300).Select(i => $"{(i * 7 % 40) + 1},U{i % 40},{(i % 3 == 0 ? "Healer" : "Melee")},{(i % 4) + 1},{i + 1},{i},{1 + (i % 5)},{i * 2},{1 + (i % 3)},{i},{i * 10}\n"));
        var csv = dir.File("many.csv", Header + body);
        Assert.Equal(0, Run(csv, "--out", Out));

        var importer = new ReadDataFromJSON();
        importer.GetData(csv);
        var expected = new GameMetaAsset();
        expected.SetMeta(importer.GetFinalReadMeta()!);
        var written = GameMetaAsset.FromJson(File.ReadAllText(AssetPath)).MetaData;
        Assert.Equal(40, written.Count);
        for (var i = 0; i < written.Count; i++)
        {
            var want = expected.MetaData[i];
            Assert.Equal((want.CharacterName, want.CharacterType), (written[i].CharacterName, written[i].CharacterType));
            // Compared as sequences, so the order of the upgrades counts as well as their values.
            Assert.Equal(
                want.CharacterAttributes.Select(a => (a.UpgradeLevel, a.Health, a.Damage, a.Speed, a.AttackRange, a.AttackDelay, a.CoinsPrice, a.GemsPrice)),
                written[i].CharacterAttributes.Select(a => (a.UpgradeLevel, a.Health, a.Damage, a.Speed, a.AttackRange, a.AttackDelay, a.CoinsPrice, a.GemsPrice)));
        }
    }

    /// <summary>
    /// Gives one string per entry: folders end in "/", files carry their bytes in hex, so a changed
    /// file shows up as well as a new one. Sorting is needed because the file system promises no
    /// order.
    /// </summary>
    private string[] Tree() => !Directory.Exists(Out) ? Array.Empty<string>() : Directory.EnumerateFileSystemEntries(Out, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(p => Path.GetRelativePath(Out, p) + (Directory.Exists(p) ? "/" : " " + Convert.ToHexString(File.ReadAllBytes(p))))
        .ToArray();

    [Theory]
    [InlineData("CharacterID,Name,Type,Upgrades,Health,Damage,Speed,Range,Coins,Gems\n1,A,Melee,1,1,1,1,1,1,1\n", "units.csv:1: AttackDelay: column missing from the header")]
    [InlineData("", "units.csv:1: CharacterID: column missing from the header")]
    public void A_table_without_a_column_is_refused(string text, string error)
    {
        // Calls Run directly, since Import would put the complete header in front. With an empty
        // file the first column, CharacterID, is the one reported.
        Assert.Equal(2, Run(dir.File("units.csv", text), "--out", Out));

        Assert.Contains(error, stderr.ToString());
        Assert.False(File.Exists(AssetPath));
    }

    [Fact]
    public void Missing_files_arguments_and_unreadable_old_assets_are_refused()
    {
        Assert.Equal(2, Run(Path.Combine(dir.Path, "none.csv"), "--out", Out));
        Assert.Contains("none.csv: file not found", stderr.ToString());
        // No table, two tables and an unknown option are each refused with the same exit code as a
        // bad table.
        Assert.Equal(2, Run());
        Assert.Equal(2, Run("a.csv", "b.csv"));
        Assert.Equal(2, Run("a.csv", "--force"));

        // An old asset that cannot be parsed may hold hand-filled fields, so the import must stop
        // and leave its text as it is.
        dir.File(Path.Combine("assets", "ExternalAssets", "GameMetaSystem", "Resources", "GameMeta.asset"), "{ broken");
        Assert.Equal(2, Import("1,A,Melee,1,1,1,1,1,1,1,1\n"));
        Assert.Contains("the existing asset cannot be read", stderr.ToString());
        Assert.Equal("{ broken", File.ReadAllText(AssetPath));
    }

    [Fact]
    public void The_shipped_asset_is_the_import_of_the_shipped_table()
    {
        var repo = CatalogImportTool.FindContentAssets(AppContext.BaseDirectory)!;
        var csv = Path.Combine(repo, "..", "catalog", "units.csv");
        var shipped = Path.Combine(repo, "ExternalAssets", "GameMetaSystem", "Resources", "GameMeta.asset");
        Directory.CreateDirectory(Path.GetDirectoryName(AssetPath)!);
        // The import carries hand-filled fields over from an existing asset, so the shipped one
        // has to be in place first; from the table alone those fields would get defaults.
        File.Copy(shipped, AssetPath);

        Assert.Equal(0, Run(csv, "--out", Out));

        // Compared byte by byte, so a change to the table or the asset without the matching change
        // to the other fails here.
        Assert.Equal(File.ReadAllBytes(shipped), File.ReadAllBytes(AssetPath));
        var units = GameMetaAsset.FromJson(File.ReadAllText(AssetPath)).MetaData;
        foreach (var (name, type) in new[] { ("Swordsman", CharacterTypes.Melee), ("Spearman", CharacterTypes.Melee), ("Giant", CharacterTypes.Melee), ("Healer", CharacterTypes.Healer) })
        {
            var unit = Assert.Single(units, u => u.CharacterName == name);
            Assert.Equal(type, unit.CharacterType);
            Assert.Equal(4, unit.CharacterAttributes.Count);
        }
    }
}
