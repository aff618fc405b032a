namespace BattleSim.Game.persistence;

/// <summary>
/// The player's progress. Field order is the order of the members in the save file, and the digest
/// is taken over that serialisation, so fields are never reordered or renamed.
/// </summary>
public sealed class SaveData
{
    public int Level = 1;
    public int Coins;
    public int Gems;
    public bool Sound = true;
    public int qualitysetting = 2;
    public bool Postprocessing;
    public List<CharacterIdentification> CharacterIDs = new();
    public List<EpicCharacterInfo> EpicCharacters = new();
    public string hashOfSaveData = string.Empty;

    /// <summary>A new game.</summary>
    public SaveData()
    {
    }

    /// <summary>The digest copy: only what the digest guards is taken over; the unit list is shared, not copied.</summary>
    public SaveData(int levels, int coins, List<CharacterIdentification> unitList, int gems, bool sound)
    {
        Level = levels;
        Coins = coins;
        CharacterIDs = unitList;
        Gems = gems;
        Sound = sound;
    }

    /// <summary>The record of this process; the screen that starts the game sets it and loads it.</summary>
    public static SaveData Instance { get; set; } = new();
}
