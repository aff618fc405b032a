/*
 * Tests the static GameMeta catalog against files in a temporary asset root. The constructor
 * clears what an earlier test may have left and mounts the folder, Ship writes a catalog built
 * from Entry rows, and the first access to GameMeta loads it and keeps it until Unload. Ship must
 * therefore run before that first access. Dispose undoes the static state, because it would
 * outlive the test instance.
 */
using BattleSim.Game.catalog;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.catalog;

/// <summary>The catalog as the game sees it: loaded by name from an asset root.</summary>
public sealed class GameMetaTests : IDisposable
{
    /// <summary>
    /// The initialiser runs before the constructor body, so the path exists when it is mounted.
    /// xUnit makes a new instance for each test case, so cases do not share this object.
    /// </summary>
    private readonly TempDir root = new();

    public GameMetaTests()
    {
        // An asset registered under the same name could otherwise answer in place of the file in
        // the root.
        Assets.Unregister(GameMeta.DatabaseAssetName);
        Assets.AddRoot(root.Path);
        GameMeta.Unload();
    }

    public void Dispose()
    {
        GameMeta.Unload();
        // The resolver is static and one test sets it; left in place, it would resolve materials
        // in later tests.
        CatalogContent.MaterialResolver = null;
        Assets.RemoveRoot(root.Path);
        root.Dispose();
    }

    private static GameMetaData Entry(string name, CharacterTypes type, params float[] healths)
    {
        var e = new GameMetaData { CharacterName = name, CharacterType = type };
        // Called once name and type are set, because the default content is named after the
        // character, as in Swordsman_TeamB.
        CatalogContent.ApplyDefaults(e);
        // The position in the list becomes the upgrade level: 10, 20, 30 gives levels 0, 1 and 2.
        e.CharacterAttributes.AddRange(healths.Select((h, i) => new CharacterAttribute { UpgradeLevel = (UpgradeLevels)i, Health = h }));
        return e;
    }

    /// <summary>
    /// A second call replaces the file on disk but does not touch a catalog that is already loaded.
    /// </summary>
    private void Ship(params GameMetaData[] entries)
    {
        var asset = new GameMetaAsset();
        asset.SetMeta(entries.ToList());
        root.File(Path.Combine(GameMeta.DatabaseAssetPath, GameMeta.DatabaseAssetName + GameMeta.DatabaseAssetExtension), asset.ToJson());
    }

    /// <summary>
    /// Character 0 has three rows, so upgrade 2 is the last hit and 3 and -1 miss. Character 1
    /// exists but has no rows, and character 3 is one past the end. Misses give null, not an
    /// exception, even at the integer extremes.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10f)]
    [InlineData(0, 2, 30f)]
    [InlineData(0, 3, null)]
    [InlineData(0, -1, null)]
    [InlineData(1, 0, null)]
    [InlineData(2, 0, 7f)]
    [InlineData(3, 0, null)]
    [InlineData(-1, 0, null)]
    [InlineData(int.MinValue, int.MaxValue, null)]
    public void Lookups_answer_inside_the_catalog_and_nothing_outside(int charID, int upgradeID, float? health)
    {
        Ship(Entry("Swordsman", CharacterTypes.Melee, 10, 20, 30), Entry("Empty", CharacterTypes.Melee), Entry("Dragon", CharacterTypes.Epic, 7));

        var view = GameMeta.GetCharacterMeta(charID, upgradeID);
        var row = GameMeta.GetUpgradeMeta(charID, upgradeID);

        Assert.Equal(health, view?.CharacterAttributes.Health);
        Assert.Equal(health, row?.Health);
    }

    [Fact]
    public void Views_are_new_objects_over_the_catalog_s_own_rows()
    {
        Ship(Entry("Swordsman", CharacterTypes.Melee, 10, 20));

        var a = GameMeta.GetCharacterMeta(0, 1)!;
        var b = GameMeta.GetCharacterMeta(0, 1)!;
        // The write goes through one view into the shared row, so every later view of that row
        // shows 99. Changing a view changes the loaded catalog.
        a.CharacterAttributes.Damage = 99;

        Assert.NotSame(a, b);
        Assert.Same(GameMeta.GetUpgradeMeta(0, 1), b.CharacterAttributes);
        Assert.Equal(99, GameMeta.GetCharacterMeta(0, 1)!.CharacterAttributes.Damage);
        Assert.Same(GameMeta.GetMetaList(), GameMeta.Instance!.MetaData);
        Assert.Equal(("Swordsman", CharacterTypes.Melee, "Swordsman_TeamB"), (b.CharacterName, b.CharacterType, b.TeamB!.Name));
    }

    [Fact]
    public void SetMeta_copies_the_list_but_shares_the_entries()
    {
        var given = new List<GameMetaData> { Entry("A", CharacterTypes.Melee, 1) };
        var asset = new GameMetaAsset();

        asset.SetMeta(given);
        // Added after SetMeta, so it must not reach the asset, while the rename on the next line
        // must, as the entry is the same object.
        given.Add(Entry("B", CharacterTypes.Melee, 2));
        given[0].CharacterName = "Renamed";

        Assert.Single(asset.MetaData);
        Assert.Equal("Renamed", asset.MetaData[0].CharacterName);
    }

    [Fact]
    public void The_asset_keeps_every_field_through_json()
    {
        var e = Entry("平局 Knight", CharacterTypes.Epic, 12.5f);
        e.PurchaseType = PurchaseTypes.Both;
        e.RequiredRank = PlayerRanks.Seven;
        e.Icon = null;
        // Chosen to strain the round trip: fractions with no exact binary form, a negative price
        // and the largest int.
        e.CharacterAttributes[0] = new CharacterAttribute { UpgradeLevel = UpgradeLevels.LevelFour, Health = 1.1f, Damage = 2, Speed = 3.3f, AttackRange = 50, AttackDelay = 0.7f, CoinsPrice = -5, GemsPrice = int.MaxValue };
        var asset = new GameMetaAsset();
        asset.SetMeta(new List<GameMetaData> { e });

        var json = asset.ToJson();
        var back = GameMetaAsset.FromJson(json);

        // Comparing the two texts catches any written value that is lost or altered on reading,
        // without naming each field.
        Assert.Equal(json, back.ToJson());
        Assert.Contains("\"CharacterName\": \"平局 Knight\"", json);
        Assert.True(json.IndexOf("\"CharacterName\"", StringComparison.Ordinal) < json.IndexOf("\"CharacterAttributes\"", StringComparison.Ordinal));
        var b = back.MetaData[0];
        Assert.Equal((PurchaseTypes.Both, PlayerRanks.Seven, ContentKind.Template, ContentKind.Material), (b.PurchaseType, b.RequiredRank, b.Prefab!.Kind, b.TeamA!.Kind));
        Assert.Null(b.Icon);
        Assert.Equal(int.MaxValue, b.CharacterAttributes[0].GemsPrice);
    }

    [Fact]
    public void Named_content_resolves_when_it_is_registered_and_never_fails_before()
    {
        Ship(Entry("TestUnitForCatalog", CharacterTypes.Melee, 1));
        var view = GameMeta.GetCharacterMeta(0, 0)!;

        // Unregistered content reads as null. The same view finds it once it is registered below,
        // so a miss must not be remembered.
        Assert.Null(view.Prefab!.Value);
        Assert.Null(view.TeamA!.Value);
        Assert.Null(view.Icon!.Value);

        var template = Templates.Register("TestUnitForCatalog", _ => { });
        var material = new object();
        CatalogContent.MaterialResolver = name => name == "TestUnitForCatalog_TeamA" ? material : null;

        Assert.Same(template, view.Prefab.Get<Template>());
        Assert.Same(material, view.TeamA.Value);
        Assert.Null(view.TeamB!.Value);
    }

    /// <summary>
    /// Null text means that no file is written. The read errors are matched by their start, since
    /// the rest is detail about the failure.
    /// </summary>
    [Theory]
    [InlineData(null, "The unit catalog asset \"GameMeta\" was not found.")]
    [InlineData("{ not json", "The unit catalog asset \"GameMeta\" could not be read: ")]
    [InlineData("{\"MetaData\": [null]}", "The unit catalog asset \"GameMeta\" could not be read: ")]
    public void A_missing_or_broken_asset_leaves_no_catalog_and_says_so_once(string? text, string error)
    {
        if (text != null)
        {
            root.File(Path.Combine(GameMeta.DatabaseAssetPath, "GameMeta.asset"), text);
        }

        using var log = Log.Capture();

        // Four accesses follow, yet one error is expected in total: the failed load is remembered
        // and not tried again each time.
        Assert.Null(GameMeta.Instance);
        Assert.Empty(GameMeta.GetMetaList());
        Assert.Null(GameMeta.GetCharacterMeta(0, 0));
        Assert.Null(GameMeta.GetUpgradeMeta(0, 0));
        Assert.Single(log.At(LogLevel.Error));
        Assert.True(log.ContainsStart(LogLevel.Error, error));
    }

    [Fact]
    public void The_catalog_is_loaded_once_and_again_after_unloading()
    {
        Ship(Entry("A", CharacterTypes.Melee, 1));
        var first = GameMeta.Instance;
        Ship(Entry("B", CharacterTypes.Melee, 1));

        Assert.Same(first, GameMeta.Instance);
        GameMeta.Unload();
        Assert.Equal("B", GameMeta.GetMetaList()[0].CharacterName);
    }
}
