using System.Text.Json;
using BattleSim.Platform.Services;

namespace BattleSim.Game.catalog;

/// <summary>
/// The catalog's single point of access. Loaded by name on first use and kept; read-only after.
/// The save-game synchronisation lives in the other part of this class.
/// </summary>
public static partial class GameMeta
{
    public const string DatabaseAssetName = "GameMeta";
    public const string DatabaseAssetExtension = ".asset";
    public const string DatabaseAssetPath = "ExternalAssets/GameMetaSystem/Resources";
    public const string DatabaseAssetBackupPath = "ExternalAssets/GameMetaSystem/Backup";

    private static GameMetaAsset? instance;
    private static bool loadFailureLogged;

    /// <summary>The catalog, or null when the asset is missing or is not a catalog.</summary>
    public static GameMetaAsset? Instance => instance ??= Load();

    /// <summary>The catalog's own entry list (empty when there is no catalog).</summary>
    public static List<GameMetaData> GetMetaList() => Instance?.MetaData ?? new List<GameMetaData>();

    /// <summary>A new view of type <paramref name="charID"/> at level <paramref name="upgradeID"/>, or null outside the catalog.</summary>
    public static CharacterMeta? GetCharacterMeta(int charID, int upgradeID)
    {
        var list = Instance?.MetaData;
        if (list == null || (uint)charID >= (uint)list.Count)
        {
            return null;
        }

        var e = list[charID];
        if ((uint)upgradeID >= (uint)e.CharacterAttributes.Count)
        {
            return null;
        }

        return new CharacterMeta(e.CharacterName, e.CharacterType, e.PurchaseType, e.RequiredRank, e.TeamA, e.TeamB, e.CharacterAttributes[upgradeID], e.Icon, e.Prefab);
    }

    /// <summary>The catalog's own row for that type and level, or null outside the catalog.</summary>
    public static CharacterAttribute? GetUpgradeMeta(int CharacterID, int UpgradeID)
    {
        var list = Instance?.MetaData;
        if (list == null || (uint)CharacterID >= (uint)list.Count)
        {
            return null;
        }

        var rows = list[CharacterID].CharacterAttributes;
        return (uint)UpgradeID < (uint)rows.Count ? rows[UpgradeID] : null;
    }

    /// <summary>Forgets the loaded catalog; the next use loads it again.</summary>
    public static void Unload()
    {
        instance = null;
        loadFailureLogged = false;
    }

    private static GameMetaAsset? Load()
    {
        // A catalog registered in code (tests, tools) comes first; else the shipped JSON file.
        var registered = Assets.Load<object>(DatabaseAssetName);
        if (registered != null)
        {
            return registered as GameMetaAsset;
        }

        var text = Assets.LoadText(DatabaseAssetName);
        if (text == null)
        {
            ReportLoadFailure("The unit catalog asset \"" + DatabaseAssetName + "\" was not found.");
            return null;
        }

        try
        {
            return GameMetaAsset.FromJson(text);
        }
        catch (JsonException e)
        {
            ReportLoadFailure("The unit catalog asset \"" + DatabaseAssetName + "\" could not be read: " + e.Message);
            return null;
        }
    }

    // Lookups run every frame during placement; say it once, not every frame.
    private static void ReportLoadFailure(string message)
    {
        if (!loadFailureLogged)
        {
            loadFailureLogged = true;
            Log.Error(message);
        }
    }
}
