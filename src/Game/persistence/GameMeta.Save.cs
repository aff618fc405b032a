using BattleSim.Game.persistence;

// Same namespace as the catalog: this is the other half of its partial class.
namespace BattleSim.Game.catalog;

/// <summary>Keeps the save record's unit lists in step with the catalog.</summary>
public static partial class GameMeta
{
    /// <summary>
    /// Appends every catalog unit type the record does not hold yet (ordinary ones at level 0, epic
    /// ones unlocked when <paramref name="IsActive"/> is set), then saves. Existing entries are never
    /// touched. Relies on the catalog listing ordinary types before epic ones.
    /// </summary>
    public static void InitializeMetaList(bool IsActive)
    {
        var save = SaveData.Instance;
        var c = save.CharacterIDs;
        var e = save.EpicCharacters;
        var m = GetMetaList();

        if (c.Count == 0)
        {
            for (var i = 0; i < m.Count; i++)
            {
                if (m[i].CharacterType != CharacterTypes.Epic)
                {
                    AddCharacterToSaveData(i);
                }
            }
        }
        else if (c.Count != m.Count)
        {
            // c grows inside the loop, so each new type is appended at its own position.
            for (var i = 0; i < m.Count; i++)
            {
                if (m[i].CharacterType != CharacterTypes.Epic && i >= c.Count)
                {
                    AddCharacterToSaveData(i);
                }
            }
        }

        if (e.Count == 0)
        {
            for (var i = 0; i < m.Count; i++)
            {
                if (m[i].CharacterType == CharacterTypes.Epic)
                {
                    AddEpicCharacterToSaveData(i, IsActive);
                }
            }
        }
        else if (e.Count != m.Count - c.Count)
        {
            for (var j = 0; j < m.Count - c.Count; j++)
            {
                var i = c.Count + j;
                if (m[i].CharacterType == CharacterTypes.Epic && j >= e.Count)
                {
                    AddEpicCharacterToSaveData(i, IsActive);
                }
            }
        }

        Rally_SaveLoad.SaveProgress();
    }

    public static void AddCharacterToSaveData(int charID) =>
        SaveData.Instance.CharacterIDs.Add(new CharacterIdentification(charID, 0));

    public static void AddEpicCharacterToSaveData(int charID, bool check) =>
        SaveData.Instance.EpicCharacters.Add(new EpicCharacterInfo(charID, check));

    /// <summary>Whether the owned type is below its top level; the last matching record entry decides.</summary>
    public static bool IsUpgradeAvailable(int charID)
    {
        var m = GetMetaList();
        var available = false;
        foreach (var entry in SaveData.Instance.CharacterIDs)
        {
            if (entry.CharacterID == charID && charID >= 0 && charID < m.Count)
            {
                available = entry.UpgradeID < m[charID].CharacterAttributes.Count - 1;
            }
        }

        return available;
    }
}
