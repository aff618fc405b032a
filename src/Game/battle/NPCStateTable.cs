/*
 * Holds the state machine as data: LoopFor maps a unit's family, air tier and weapon to a loop,
 * and Operation maps that loop and the current state to the operation to run. Both enums serve as
 * array indexes, so the row order must match NPCLoop and the column order must match the numbers
 * of NPCStates. Inside the table the bare names are NPCOperation members, brought in by the static
 * using.
 */
using static BattleSim.Game.battle.NPCOperation;

namespace BattleSim.Game.battle;

/// <summary>Which loop a family runs, and which operation each loop runs in each state.</summary>
internal static class NPCStateTable
{
    // Rows: loops in NPCLoop order (None first); columns: states Idle..FlyDown.
    private static readonly NPCOperation[][] Table =
    {
        new[] { None, None, None, None, None, None, None, None, None },
        new[] { Idle, Search, Chase, Strafe, Attack, Dead, None, None, None },
        new[] { Idle, Search, Chase, Strafe, AttackRanged, Dead, None, None, None },
        new[] { Idle, Search, ChaseCavalry, None, AttackCavalry, Dead, RetreatForwardCavalry, None, None },
        new[] { Idle, SearchAir, ChaseAir, StrafeAir, AttackAir, DeadAir, RetreatForward, Fly, None },
        new[] { Idle, SearchAir, ChaseAir, StrafeAir, AttackAir, DeadAir, RetreatForwardGoesDown, Fly, FlyDown },
        new[] { Idle, Search, Chase, Strafe, AttackRanged, DeadAir, None, Fly, None },
        new[] { Idle, Search, ChaseCars, None, AttackCars, DeadCar, RetreatBackward, None, None },
        new[] { Idle, Search, ChaseCars, Strafe, AttackRanged, DeadCar, None, None, None },
    };

    /// <summary>
    /// The loop picks the row and the state the column: FSMCavalry with Chase (2) gives
    /// ChaseCavalry, and with Strafe (3) gives None.
    /// </summary>
    public static NPCOperation Operation(NPCLoop loop, NPCStates state)
    {
        var row = Table[(int)loop];
        var s = (int)state;
        // A state outside 0 to 8 yields None instead of an index error; the loop index has no such
        // guard.
        return s >= 0 && s < row.Length ? row[s] : None;
    }

    /// <summary>
    /// Hands out the whole row in state order, so None entries and repeats are included.
    /// </summary>
    public static IEnumerable<NPCOperation> Operations(NPCLoop loop) => Table[(int)loop];

    /// <summary>The loop a unit of this family runs; None when no loop starts.</summary>
    public static NPCLoop LoopFor(NPCTypes type, AirForceTier tier, NPCWeapons weapon) => type switch
    {
        NPCTypes.Melee => NPCLoop.FSMMelee,
        NPCTypes.Ranged => NPCLoop.FSMRanged,
        NPCTypes.Cavalry => NPCLoop.FSMCavalry,
        NPCTypes.AirWithContinueFire => tier switch
        {
            AirForceTier.PatrolingAttack => NPCLoop.FSMAirFlyAndDown,
            AirForceTier.StayInAir => NPCLoop.FSMAir,
            _ => NPCLoop.None,
        },
        NPCTypes.AirWithStaticFire => NPCLoop.FSMAirWithStaticFire,
        NPCTypes.Cars => weapon switch
        {
            NPCWeapons.MELEE => NPCLoop.FSMCarsMelee,
            NPCWeapons.PROJECTILE or NPCWeapons.SEQUENCIAL or NPCWeapons.HEALER => NPCLoop.FSMCarsRanged,
            _ => NPCLoop.None,
        },
        NPCTypes.Ships => NPCLoop.FSMRanged,
        _ => NPCLoop.None,
    };
}
