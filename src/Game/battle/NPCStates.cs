namespace BattleSim.Game.battle;

/// <summary>State of a unit's state machine. Unit templates store these numbers.</summary>
public enum NPCStates
{
    Idle = 0,
    Search = 1,
    Chase = 2,
    Strafe = 3,
    Attack = 4,
    Dead = 5,
    Retreat = 6,
    FlyUp = 7,
    FlyDown = 8,
}
