/*
 * Isolates a test from the game's static state by pointing the persistent data path at a uniquely
 * named temp folder and resetting the statics around it. The constructor repeats the resets that
 * Dispose makes, so leftovers from an earlier test do no harm. Since that state is shared by the
 * process, two instances must not overlap.
 */
using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.Support;

/// <summary>
/// A fresh persistent data folder, a fresh save record and game state, and no catalog registered in
/// code; all undone on dispose.
/// </summary>
internal sealed class TempSaveFolder : IDisposable
{
    public TempSaveFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "battlesim-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        PersistentData.Override(Path);
        Rally_SaveLoad.ForgetTrouble();
        Notices.Clear();
        GameFiles.Fault = null;
        SaveData.Instance = new SaveData();
        GameManager.Reset();
        Assets.Unregister(GameMeta.DatabaseAssetName);
        GameMeta.Unload();
    }

    public string Path { get; }

    public string SaveFile => System.IO.Path.Combine(Path, Rally_SaveLoad.SaveFileName);

    public string ReadSave() => File.ReadAllText(SaveFile);

    public void WriteSave(string text) => File.WriteAllText(SaveFile, text);

    public string[] FileNames() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        PersistentData.Override(null);
        Rally_SaveLoad.ForgetTrouble();
        Notices.Clear();
        GameFiles.Fault = null;
        // Has to come before the delete, since a folder still read-only or immutable would refuse
        // to give up its files.
        FileFaults.Undo(Path);
        SaveData.Instance = new SaveData();
        GameManager.Reset();
        Assets.Unregister(GameMeta.DatabaseAssetName);
        GameMeta.Unload();
        try
        {
            // A folder that fails to go with an IOException is left behind instead of failing the
            // test.
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}
