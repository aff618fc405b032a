namespace BattleSim.Game.persistence;

/// <summary>One owned ordinary unit type of the save record: its catalog position and upgrade level.</summary>
public sealed class CharacterIdentification
{
    public int CharacterID;
    public int UpgradeID;

    public CharacterIdentification()
    {
    }

    public CharacterIdentification(int characterID, int upgradeID)
    {
        CharacterID = characterID;
        UpgradeID = upgradeID;
    }
}
