namespace BattleSim.Game.catalog;

/// <summary>Currency class of a unit type. Carried in the catalog; nothing reads it.</summary>
public enum PurchaseTypes
{
    None = 0,
    Coins = 1,
    Gems = 2,
    Both = 3,
}
