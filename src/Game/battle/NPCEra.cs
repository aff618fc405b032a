namespace BattleSim.Game.battle;

/// <summary>A special kind laid over the family.</summary>
public enum NPCEra
{
    None = 0,
    Giant = 1,
    Kamikaze = 2,
    FireThrower = 3,
}
