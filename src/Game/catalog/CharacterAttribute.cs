namespace BattleSim.Game.catalog;

/// <summary>Stats and prices of one upgrade level of a unit type.</summary>
public sealed class CharacterAttribute
{
    public UpgradeLevels UpgradeLevel;

    /// <summary>Base hit points; a unit in battle starts with 2.5 times this.</summary>
    public float Health;

    public float Damage;

    public float Speed;

    /// <summary>Compared with squared distances.</summary>
    public float AttackRange;

    public float AttackDelay;

    /// <summary>Battle cash one placed unit of this level costs.</summary>
    public int CoinsPrice;

    /// <summary>Gems paid to reach this level; for an epic type, level 0 is its unlock price.</summary>
    public int GemsPrice;
}
