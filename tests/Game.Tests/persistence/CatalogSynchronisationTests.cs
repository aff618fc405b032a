/*
 * Checks how GameMeta brings the save record into line with the unit catalog and decides whether
 * an upgrade is open. TestCatalog.Use installs a catalog from the number of ordinary types, the
 * number of epics and optional level counts; LoadProgress then fills SaveData.Instance, and
 * InitializeMetaList appends the missing entries and writes the file. That order matters, because
 * the entries to add depend on what was loaded.
 */
using System.Text.Json.Nodes;
using BattleSim.Game.catalog;
using BattleSim.Game.persistence;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.persistence;

public class CatalogSynchronisationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FirstStartRecordsEveryUnitTypeOnceInCatalogOrder(bool unlockEpics)
    {
        using var folder = new TempSaveFolder();
        TestCatalog.Use(5, 3);

        Rally_SaveLoad.LoadProgress();
        GameMeta.InitializeMetaList(unlockEpics);

        var file = JsonNode.Parse(folder.ReadSave())!;
        // Ordinary types take the first positions and epics continue after them: with 5 and 3 the
        // ids are 0 to 4 and 5 to 7.
        Assert.Equal(
            Enumerable.Range(0, 5).Select(i => (i, 0)),
            file["CharacterIDs"]!.AsArray().Select(e => ((int)e!["CharacterID"]!, (int)e["UpgradeID"]!)));
        Assert.Equal(
            Enumerable.Range(5, 3).Select(i => (i, unlockEpics)),
            file["EpicCharacters"]!.AsArray().Select(e => ((int)e!["CharacterID"]!, (bool)e["Unlock"]!)));

        // The synchronised file is a valid save, and a second run adds nothing.
        using var log = Log.Capture();
        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();
        // The flag is inverted on purpose: entries already recorded must keep the Unlock value of
        // the first run.
        GameMeta.InitializeMetaList(!unlockEpics);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Equal(5, SaveData.Instance.CharacterIDs.Count);
        Assert.All(SaveData.Instance.EpicCharacters, e => Assert.Equal(unlockEpics, e.Unlock));
        Assert.Equal(3, SaveData.Instance.EpicCharacters.Count);
    }

    [Fact]
    public void GrownCatalogAppendsOnlyTheNewTypesAndKeepsOldEntries()
    {
        using var folder = new TempSaveFolder();
        TestCatalog.Use(10, 2);
        Rally_SaveLoad.LoadProgress();
        GameMeta.InitializeMetaList(false);
        SaveData.Instance.CharacterIDs[3].UpgradeID = 2;
        SaveData.Instance.EpicCharacters[1].Unlock = true;
        // The two edits exist only in memory until this save, and the record is replaced below.
        Rally_SaveLoad.SaveProgress();

        // Epics sat at 10 and 11 and the larger catalog puts them at 12 to 14. Two are already
        // recorded, so only the third is appended, at 12 + 2 = 14.
        TestCatalog.Use(12, 3);
        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();
        GameMeta.InitializeMetaList(false);

        var s = SaveData.Instance;
        Assert.Equal(Enumerable.Range(0, 12), s.CharacterIDs.Select(c => c.CharacterID));
        Assert.Equal(2, s.CharacterIDs[3].UpgradeID);
        Assert.Equal(0, s.CharacterIDs[11].UpgradeID);
        // Old epic entries keep the positions they were recorded with; the new one is at 14.
        Assert.Equal(new[] { (10, false), (11, true), (14, false) }, s.EpicCharacters.Select(e => (e.CharacterID, e.Unlock)));
        Assert.Equal(12, ((JsonArray)JsonNode.Parse(folder.ReadSave())!["CharacterIDs"]!).Count);
    }

    [Fact]
    public void IsUpgradeAvailableOnlyBelowTheTopLevelOfAnOwnedType()
    {
        using var folder = new TempSaveFolder();
        // Three ordinary types and one epic, with 4, 4, 1 and 2 levels in catalog order. UpgradeID
        // counts from zero, so the top of four levels is 3.
        TestCatalog.Use(3, 1, 4, 4, 1, 2);
        var ids = SaveData.Instance.CharacterIDs;
        ids.AddRange(new CharacterIdentification[] { new(0, 3), new(1, 2), new(2, 0) });

        Assert.False(GameMeta.IsUpgradeAvailable(0)); // at the top of 4 levels
        Assert.True(GameMeta.IsUpgradeAvailable(1)); // one below the top
        Assert.False(GameMeta.IsUpgradeAvailable(2)); // a single level: nothing to upgrade to
        Assert.False(GameMeta.IsUpgradeAvailable(3)); // in the catalog but not owned
        Assert.False(GameMeta.IsUpgradeAvailable(-1));
        ids.Add(new CharacterIdentification(7, 0));
        Assert.False(GameMeta.IsUpgradeAvailable(7)); // owned but outside the catalog

        // With duplicates, the last entry decides.
        ids.Add(new CharacterIdentification(0, 1));
        // Type 0 is first listed at its top level, 3. The later entry at level 1 opens the
        // upgrade, and another at 3 closes it again.
        Assert.True(GameMeta.IsUpgradeAvailable(0));
        ids.Add(new CharacterIdentification(0, 3));
        Assert.False(GameMeta.IsUpgradeAvailable(0));
    }

    [Fact]
    public void AddOperationsAppendEntries()
    {
        using var folder = new TempSaveFolder();
        GameMeta.AddCharacterToSaveData(4);
        GameMeta.AddEpicCharacterToSaveData(9, true);
        // Assert.Single also relies on the record's lists being empty when the test begins.
        var c = Assert.Single(SaveData.Instance.CharacterIDs);
        Assert.Equal((4, 0), (c.CharacterID, c.UpgradeID));
        var e = Assert.Single(SaveData.Instance.EpicCharacters);
        Assert.Equal((9, true), (e.CharacterID, e.Unlock));
    }
}
