namespace BattleSim.Game.battle;

/// <summary>How the body is handled at death.</summary>
public enum DeadType
{
    ByAnimation = 0,
    ByRagdoll = 1,
    ByThrowingChild = 2,
    ByReplacingObject = 3,
}
