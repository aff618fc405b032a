namespace BattleSim.Game.tools;

/// <summary>One row of the catalog table: one unit type at one upgrade level.</summary>
public sealed class MetaInfo
{
    /// <summary>Counted from 1; rows with the same number belong to one unit type.</summary>
    public int CharacterID;

    public string Name = string.Empty;

    /// <summary>Class name, matched exactly: "Ranged", "Melee", "Cavalry", "Heavy", "Healer", "Special", "Epic".</summary>
    public string Type = string.Empty;

    /// <summary>Level number 1 to 4.</summary>
    public int Upgrades;

    public float Health;

    public float Damage;

    public float Speed;

    public float Range;

    public float AttackDelay;

    public int Coins;

    public int Gems;
}
