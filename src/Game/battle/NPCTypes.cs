namespace BattleSim.Game.battle;

/// <summary>Movement and behaviour family of a unit; selects its behaviour loop.</summary>
public enum NPCTypes
{
    Melee = 0,
    Ranged = 1,
    Cavalry = 2,
    AirWithContinueFire = 3,
    AirWithStaticFire = 4,
    Cars = 5,
    Ships = 6,
}
