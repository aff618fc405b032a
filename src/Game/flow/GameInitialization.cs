using BattleSim.Game.catalog;
using BattleSim.Game.persistence;

namespace BattleSim.Game.flow;

/// <summary>
/// The start-up step of every screen that can be the first of a run: load the save record once per
/// process. The splash screen and the battle scene also bring the record in step with the catalog.
/// </summary>
public static class GameInitialization
{
    /// <summary>A fresh record, the saved progress loaded into it, and the game marked initialised.</summary>
    public static void InitializeGame()
    {
        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
        // The player's graphics choices hold from the first screen on, not only once the panel opens.
        GraphicsSettings.ApplySaved();
    }

    /// <summary>Runs <see cref="InitializeGame"/> unless this process already did; true if it ran.</summary>
    public static bool EnsureInitialized()
    {
        if (GameManager.Instance.Initialized)
        {
            return false;
        }

        InitializeGame();
        return true;
    }

    /// <summary>
    /// As <see cref="EnsureInitialized()"/>, followed by the catalog synchronisation when it ran or the record is short of the catalog;
    /// new epic unit types enter the record unlocked when <paramref name="unLockEpicForTesting"/> is set.
    /// </summary>
    public static bool EnsureInitializedAndSynchronised(bool unLockEpicForTesting)
    {
        if (!EnsureInitialized())
        {
            // A run that started past the splash (the main menu, the level selection) loaded the
            // record without filling it: the picker would have no unit types to show.
            if (IsShortOfCatalog())
            {
                GameMeta.InitializeMetaList(unLockEpicForTesting);
            }

            return false;
        }

        GameMeta.InitializeMetaList(unLockEpicForTesting);
        return true;
    }

    /// <summary>Whether the record lists fewer unit types than the catalog holds.</summary>
    public static bool IsShortOfCatalog()
    {
        var save = SaveData.Instance;
        return save.CharacterIDs.Count + save.EpicCharacters.Count < GameMeta.GetMetaList().Count;
    }
}
