namespace BattleSim.Game.persistence;

/// <summary>One epic unit type of the save record: its catalog position and whether it is unlocked.</summary>
public sealed class EpicCharacterInfo
{
    public int CharacterID;
    public bool Unlock;

    public EpicCharacterInfo()
    {
    }

    public EpicCharacterInfo(int characterID, bool unlock)
    {
        CharacterID = characterID;
        Unlock = unlock;
    }
}
