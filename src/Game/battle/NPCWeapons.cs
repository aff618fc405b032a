namespace BattleSim.Game.battle;

/// <summary>Firing mode of a unit's weapon.</summary>
public enum NPCWeapons
{
    MELEE = 0,
    PROJECTILE = 1,
    SEQUENCIAL = 2,
    HEALER = 3,
}
