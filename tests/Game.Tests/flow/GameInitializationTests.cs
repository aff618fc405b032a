using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Game.Tests.Support;

namespace BattleSim.Game.Tests.flow;

public class GameInitializationTests
{
    [Fact]
    public void TheFirstScreenLoadsTheSaveOnceAndLaterScreensKeepTheRecord()
    {
        using var folder = new TempSaveFolder();
        SaveData.Instance = new SaveData { Level = 4, Gems = 50 };
        Rally_SaveLoad.SaveProgress();
        SaveData.Instance = new SaveData();

        Assert.True(GameInitialization.EnsureInitialized());
        Assert.True(GameManager.Instance.Initialized);
        Assert.Equal((4, 50), (SaveData.Instance.Level, SaveData.Instance.Gems));

        // A battle's reward not saved yet must survive the next screen's start-up.
        var record = SaveData.Instance;
        record.Gems = 60;
        Assert.False(GameInitialization.EnsureInitialized());
        Assert.False(GameInitialization.EnsureInitializedAndSynchronised(true));
        Assert.Same(record, SaveData.Instance);
        Assert.Equal(60, SaveData.Instance.Gems);
    }

    [Fact]
    public void SplashStartOnAFirstRunCreatesAndSynchronisesTheRecord()
    {
        using var folder = new TempSaveFolder();
        TestCatalog.Use(4, 2);
        SaveData.Instance.Gems = 999; // whatever was in memory before the run is not the save

        Assert.True(GameInitialization.EnsureInitializedAndSynchronised(true));

        var s = SaveData.Instance;
        Assert.Equal((1, 0, 2), (s.Level, s.Gems, s.qualitysetting));
        Assert.Equal(new[] { 0, 1, 2, 3 }, s.CharacterIDs.Select(c => c.CharacterID));
        Assert.All(s.CharacterIDs, c => Assert.Equal(0, c.UpgradeID));
        Assert.Equal(new[] { (4, true), (5, true) }, s.EpicCharacters.Select(e => (e.CharacterID, e.Unlock)));
        Assert.True(File.Exists(folder.SaveFile));

        // The next run, with the flag cleared, keeps the unlocked epics.
        GameManager.Reset();
        Assert.True(GameInitialization.EnsureInitializedAndSynchronised(false));
        Assert.All(SaveData.Instance.EpicCharacters, e => Assert.True(e.Unlock));
        Assert.Equal(2, SaveData.Instance.EpicCharacters.Count);
    }
    [Fact]
    public void A_run_begun_at_the_main_menu_fills_the_record_when_the_battle_scene_opens()
    {
        using var folder = new TempSaveFolder();
        TestCatalog.Use(4, 2);

        // The main menu loads the record only: a first run has no unit types in it yet.
        Assert.True(GameInitialization.EnsureInitialized());
        Assert.Empty(SaveData.Instance.CharacterIDs);
        Assert.True(GameInitialization.IsShortOfCatalog());

        var record = SaveData.Instance;
        Assert.False(GameInitialization.EnsureInitializedAndSynchronised(false));
        Assert.Same(record, SaveData.Instance);
        Assert.Equal(new[] { 0, 1, 2, 3 }, record.CharacterIDs.Select(c => c.CharacterID));
        Assert.Equal(new[] { (4, false), (5, false) }, record.EpicCharacters.Select(e => (e.CharacterID, e.Unlock)));
        Assert.False(GameInitialization.IsShortOfCatalog());

        // In step, a later scene leaves the record as it is.
        record.CharacterIDs[1] = new CharacterIdentification(1, 2);
        GameInitialization.EnsureInitializedAndSynchronised(false);
        Assert.Equal((4, 2), (record.CharacterIDs.Count, record.CharacterIDs[1].UpgradeID));
    }
}
