/*
 * Points the game's persistent data at a new temporary directory and clears the static state that
 * tests share. The override comes before Reset both on entry and on dispose, so Prefs.Reload runs
 * with the right folder in force. Create it before changing any save, preference or game state,
 * because Reset would wipe those changes.
 */
using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Tests.Scenes;

/// <summary>A fresh data folder, save record, game state and settings for one test; undone on dispose.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = Directory.CreateTempSubdirectory("battlesim-flow").FullName;
        PersistentData.Override(Path);
        Reset();
    }

    public string Path { get; }

    public string AnalyticsLog => System.IO.Path.Combine(Path, FileAnalytics.FileName);

    public string SaveFile => System.IO.Path.Combine(Path, Rally_SaveLoad.SaveFileName);

    public void Dispose()
    {
        PersistentData.Override(null);
        Reset();
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }

    private static void Reset()
    {
        SaveData.Instance = new SaveData();
        GameManager.Reset();
        GameMeta.Unload();
        Prefs.Reload();
        // Global switches a scene may have changed, put back to off.
        AudioGroups.Music.Mute = false;
        RenderSettings.PostProcessing = false;
    }
}
