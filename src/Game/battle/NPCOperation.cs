/*
 * Keeps general, cavalry, air and car variants of the loop operations in one enum, where None is
 * zero and thus an unset field's value.
 */
namespace BattleSim.Game.battle;

/// <summary>The behaviour operations a loop step can run.</summary>
internal enum NPCOperation
{
    None,
    Idle,
    Search,
    Chase,
    Strafe,
    Attack,
    Dead,
    AttackRanged,
    ChaseCavalry,
    AttackCavalry,
    RetreatForwardCavalry,
    RetreatForward,
    RetreatBackward,
    SearchAir,
    ChaseAir,
    StrafeAir,
    AttackAir,
    Fly,
    FlyDown,
    RetreatForwardGoesDown,
    DeadAir,
    ChaseCars,
    AttackCars,
    DeadCar,
}
