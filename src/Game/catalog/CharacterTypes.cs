namespace BattleSim.Game.catalog;

/// <summary>Unit class. Stored in the catalog asset; the values never change.</summary>
public enum CharacterTypes
{
    Ranged = 0,
    Melee = 1,
    Cavalry = 2,
    Heavy = 3,
    Healer = 4,
    Special = 5,
    Epic = 6,
}
