/*
 * Pins down the table that drives unit behaviour: which loop a unit gets from its type, air tier
 * and weapon, and which operation that loop runs in each state. The expected operations are
 * written as one text row per loop and compared with a row built from NPCStateTable.Operation. The
 * last test fixes the names and numbers of the enumerations, on whose order those rows depend.
 */
using BattleSim.Game.battle;

namespace BattleSim.Game.Tests.battle;

public class StateTableTests
{
    // The design's table, one column per loop, states in order Idle..FlyDown ("-": nothing).
    private static readonly Dictionary<string, string> Columns = new()
    {
        ["FSMMelee"] = "Idle Search Chase Strafe Attack Dead - - -",
        ["FSMRanged"] = "Idle Search Chase Strafe AttackRanged Dead - - -",
        ["FSMCavalry"] = "Idle Search ChaseCavalry - AttackCavalry Dead RetreatForwardCavalry - -",
        ["FSMAir"] = "Idle SearchAir ChaseAir StrafeAir AttackAir DeadAir RetreatForward Fly -",
        ["FSMAirFlyAndDown"] = "Idle SearchAir ChaseAir StrafeAir AttackAir DeadAir RetreatForwardGoesDown Fly FlyDown",
        ["FSMAirWithStaticFire"] = "Idle Search Chase Strafe AttackRanged DeadAir - Fly -",
        ["FSMCarsMelee"] = "Idle Search ChaseCars - AttackCars DeadCar RetreatBackward - -",
        ["FSMCarsRanged"] = "Idle Search ChaseCars Strafe AttackRanged DeadCar - - -",
    };

    [Fact]
    public void EveryLoopRunsTheOperationOfItsState()
    {
        // Walks the expected rows, not the NPCLoop enumeration, so a new loop is checked here only
        // once it has an entry in Columns.
        foreach (var (loopName, column) in Columns)
        {
            var loop = Enum.Parse<NPCLoop>(loopName);
            // GetValues returns the states in ascending numeric order, so word n of the row
            // belongs to state n. FSMMelee, for instance, has no operation for states 6 to 8 and
            // ends in "- - -". Renumbering the states would shift the words and fail the
            // comparison.
            var actual = string.Join(" ", Enum.GetValues<NPCStates>().Select(s => NPCStateTable.Operation(loop, s) switch
            {
                NPCOperation.None => "-",
                var op => op.ToString(),
            }));
            Assert.Equal(column, actual);
        }
    }

    /// <summary>
    /// The rows show what decides each case: a melee unit keeps FSMMelee even with HEALER, the tier
    /// matters for AirWithContinueFire, and the weapon splits cars into melee and ranged loops.
    /// Ships share FSMRanged. The casts 7 and 9 lie outside the named values and must give None
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(NPCTypes.Melee, AirForceTier.None, NPCWeapons.HEALER, "FSMMelee")]
    [InlineData(NPCTypes.Ranged, AirForceTier.None, NPCWeapons.MELEE, "FSMRanged")]
    [InlineData(NPCTypes.Cavalry, AirForceTier.None, NPCWeapons.MELEE, "FSMCavalry")]
    [InlineData(NPCTypes.AirWithContinueFire, AirForceTier.PatrolingAttack, NPCWeapons.PROJECTILE, "FSMAirFlyAndDown")]
    [InlineData(NPCTypes.AirWithContinueFire, AirForceTier.StayInAir, NPCWeapons.PROJECTILE, "FSMAir")]
    [InlineData(NPCTypes.AirWithContinueFire, AirForceTier.None, NPCWeapons.PROJECTILE, "None")]
    [InlineData(NPCTypes.AirWithStaticFire, AirForceTier.None, NPCWeapons.PROJECTILE, "FSMAirWithStaticFire")]
    [InlineData(NPCTypes.Cars, AirForceTier.None, NPCWeapons.MELEE, "FSMCarsMelee")]
    [InlineData(NPCTypes.Cars, AirForceTier.None, NPCWeapons.SEQUENCIAL, "FSMCarsRanged")]
    [InlineData(NPCTypes.Cars, AirForceTier.None, (NPCWeapons)7, "None")]
    [InlineData(NPCTypes.Ships, AirForceTier.None, NPCWeapons.PROJECTILE, "FSMRanged")]
    [InlineData((NPCTypes)9, AirForceTier.None, NPCWeapons.MELEE, "None")]
    public void FamiliesChooseTheirLoop(NPCTypes type, AirForceTier tier, NPCWeapons weapon, string loop) =>
        Assert.Equal(loop, NPCStateTable.LoopFor(type, tier, weapon).ToString());

    [Fact]
    public void EnumerationsKeepTheirStoredNumbers()
    {
        // Checked as numbers as well as names, because the name list alone would not reveal a gap:
        // values 0, 1, 5 would produce the same text as 0, 1, 2.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, Enum.GetValues<NPCStates>().Select(v => (int)v));
        Assert.Equal("Idle Search Chase Strafe Attack Dead Retreat FlyUp FlyDown", string.Join(" ", Enum.GetNames<NPCStates>()));
        Assert.Equal("Melee Ranged Cavalry AirWithContinueFire AirWithStaticFire Cars Ships", string.Join(" ", Enum.GetNames<NPCTypes>()));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, Enum.GetValues<NPCTypes>().Select(v => (int)v));
        Assert.Equal((0, 1), ((int)NPCTeams.TeamA, (int)NPCTeams.TeamB));
        // GetNames orders by value, so this text fixes the relative order of the members as well
        // as their spelling. A renamed, added or moved member fails here.
        Assert.Equal("MELEE PROJECTILE SEQUENCIAL HEALER", string.Join(" ", Enum.GetNames<NPCWeapons>()));
        Assert.Equal("None Giant Kamikaze FireThrower", string.Join(" ", Enum.GetNames<NPCEra>()));
        Assert.Equal("ByAnimation ByRagdoll ByThrowingChild ByReplacingObject", string.Join(" ", Enum.GetNames<DeadType>()));
        Assert.Equal("None PatrolingAttack StayInAir", string.Join(" ", Enum.GetNames<AirForceTier>()));
    }
}
