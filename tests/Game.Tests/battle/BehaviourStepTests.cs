/*
 * Calls one unit's behaviour operations directly, so each assertion reads the state left by a
 * known number of steps. Duel sets up two registered opponents with one aimed at the other; a test
 * then moves, kills or retunes them and calls the next operation. Its single opening frame is the
 * last one run in a duel, so the step length stays at 0.02 s throughout. A blow is recognised by
 * AttackTime being back at 0, and ranges are squared distances.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.Tests.battle;

/// <summary>One behaviour operation at a time, driven by hand.</summary>
public class BehaviourStepTests
{
    /// <summary>
    /// Only Unit gets a target; Enemy is registered on the other team but left without one, so
    /// whatever it does never interferes with the unit under test.
    /// </summary>
    private static (NPCBehaviour Unit, NPCBehaviour Enemy) Duel(Vector3 enemyAt)
    {
        var host = new HeadlessHost();
        host.RunFrames(1); // a frame of 0.02 s, so turns complete at once
        var m = Units.Manager();
        var unit = Units.Register(m, NPCTeams.TeamA, Vector3.Zero);
        var enemy = Units.Register(m, NPCTeams.TeamB, enemyAt);
        unit.TargetAI_T = enemy.Transform;
        unit.TargetAI_B = enemy;
        // A full timer lets the first aligned Attack strike at once. Without it a test that
        // expects AttackTime to be 0 after one call would first have to wait out the delay.
        unit.AttackTime = unit.AttackDelay;
        return (unit, enemy);
    }

    private static NPCStates State(NPCBehaviour b) => b.NPC_State!.State;

    /// <summary>
    /// One unit goes through all three spells on purpose: the lengths 1, 5, 5 only appear if what
    /// Idle remembers outlives the state change. A new unit per round would give its first length
    /// every time.
    /// </summary>
    [Fact]
    public void FirstIdleLastsOneStepEveryLaterOneFive()
    {
        var (unit, _) = Duel(new Vector3(0, 0, 5));
        var lengths = new List<int>();
        for (var idle = 0; idle < 3; idle++)
        {
            unit.NPC_State!.ChangeNPCState(NPCStates.Idle);
            var steps = 0;
            // The call that leaves Idle is counted too, so the shortest possible spell has length
            // 1.
            do
            {
                unit.Idle();
                steps++;
            }
            while (State(unit) == NPCStates.Idle);

            Assert.Equal(NPCStates.Search, State(unit));
            Assert.Null(unit.TargetAI_B);
            lengths.Add(steps);
        }

        Assert.Equal(new[] { 1, 5, 5 }, lengths);
    }

    /// <summary>
    /// An ordinary unit's first idle step ends in Search, so each row is an exception to that. A
    /// healer needs no menu flag, a menu unit goes to Attack only when it has a target, and without
    /// one it stays in Idle rather than searching.
    /// </summary>
    [Theory]
    [InlineData(NPCWeapons.HEALER, false, true, NPCStates.Attack)]
    [InlineData(NPCWeapons.MELEE, true, true, NPCStates.Attack)]
    [InlineData(NPCWeapons.MELEE, true, false, NPCStates.Idle)]
    public void IdleLeadsHealersAndDemonstrationUnitsStraightToAttack(NPCWeapons weapon, bool mainMenu, bool hasTarget, NPCStates next)
    {
        var (unit, _) = Duel(new Vector3(0, 0, 5));
        unit.NPC_Weapon!.Weapon = weapon;
        unit.IsForMainMenu = mainMenu;
        if (!hasTarget)
        {
            unit.TargetAI_T = null;
            unit.TargetAI_B = null;
        }

        using var log = BattleSim.Platform.Services.Log.Capture();
        unit.Idle();
        Assert.Equal(next, State(unit));
        // The healer also reaches Attack but must not write this message, so it tells apart the
        // two ways into that state.
        Assert.Equal(mainMenu && hasTarget, log.Contains(BattleSim.Platform.Services.LogLevel.Info, "here"));
    }

    /// <summary>
    /// Blows are 20 steps apart, which is about 0.4 s at 0.02 s a step. The first falls on step 1
    /// because Duel fills the timer, and 61 steps are just enough for the fourth: 1 + 3 * 20.
    /// </summary>
    [Fact]
    public void MeleeBlowsFallOnTheFirstAlignedStepThenEveryAttackDelay()
    {
        var (unit, _) = Duel(new Vector3(0, 0, 5));
        unit.NPC_State!.ChangeNPCState(NPCStates.Attack);
        var blows = new List<int>();
        for (var step = 1; step <= 61; step++)
        {
            unit.Attack();
            if (unit.AttackTime == 0f)
            {
                blows.Add(step);
            }
        }

        Assert.Equal(new[] { 1, 21, 41, 61 }, blows);
        Assert.False(unit.updateTargetBool);
        Assert.Equal(NPCStates.Attack, State(unit));
    }

    /// <summary>
    /// The limit is at least 49 and below 50.41, so AttackRange holds a squared length. A range of
    /// 50 reaches about 7.07, not 50.
    /// </summary>
    [Theory]
    [InlineData(7f, NPCStates.Attack)]    // squared 49
    [InlineData(7.1f, NPCStates.Chase)]   // squared 50.41
    public void AttackRangeIsComparedWithTheSquaredDistance(float distance, NPCStates next)
    {
        var (unit, enemy) = Duel(new Vector3(0, 0, distance));
        unit.NPC_State!.ChangeNPCState(NPCStates.Attack);
        unit.Attack();
        Assert.Equal(next, State(unit));
        Assert.Equal(next == NPCStates.Chase, unit.NPC_Mover!.CanMove);
        // In the Attack row the mover keeps no target although the unit itself has one; the target
        // is handed over only when the chase begins.
        Assert.Equal(next == NPCStates.Chase ? enemy.Transform : null, unit.NPC_Mover.target);
    }

    [Theory]
    [InlineData(0.6f, false)] // facing equal to the angle does not strike
    [InlineData(0.59f, true)]
    public void FacingMustExceedTheAttackerAngle(float attackerAngle, bool strikes)
    {
        // Seen from the unit the target lies at (0.8, 0, 0.6); with no turn the facing is exactly 0.6.
        var (unit, _) = Duel(new Vector3(4, 0, 3));
        // At normal speed the turn would finish within the step and bring the facing close to 1,
        // hiding the comparison. The target is 5 away, squared 25, so range does not decide the
        // outcome.
        unit.lookAtSpeed = 0f;
        unit.AttackerAngle = attackerAngle;
        unit.Attack();
        // The equality is exact because the first row uses the same float as its limit; a facing
        // even slightly above 0.6 would strike there.
        Assert.Equal(0.6f, unit.angleToTarget);
        Assert.Equal(strikes, unit.AttackTime == 0f);
    }

    /// <summary>
    /// Facing has to be judged by heading alone. Measured against the full direction, the first row
    /// could reach no more than 1 / √37, about 0.16, however far the unit turned.
    /// </summary>
    [Theory]
    [InlineData(1f, 6f, 0f)] // an aircraft almost straight overhead
    [InlineData(0f, 6f, 0f)] // exactly overhead: no heading to turn to
    [InlineData(-1f, -6f, 1f)] // a unit steeply below
    public void ATargetSteeplyAboveOrBelowIsFacedAndStruck(float x, float y, float z)
    {
        // Within range, but well over 60° up or down: the turn can only change the heading.
        var (unit, _) = Duel(new Vector3(x, y, z));
        // The squared distances are 37, 36 and 38, so a range of 50 covers all three rows.
        unit.AttackRange = 50f;
        unit.Attack();
        Assert.True(unit.angleToTarget > unit.AttackerAngle, $"facing {unit.angleToTarget}");
        Assert.Equal(0f, unit.AttackTime);
    }

    /// <summary>
    /// The target lies at a heading of about 166°, so nearly a half turn has to fit into one 0.02 s
    /// step, with the blow following in the same call.
    /// </summary>
    [Fact]
    public void ATargetBehindIsFacedInOneStepAndStruckAtOnce()
    {
        var (unit, _) = Duel(new Vector3(0.5f, 0, -2));
        unit.Attack();
        Assert.True(unit.angleToTarget > 0.99f);
        Assert.Equal(0f, unit.AttackTime);
        Assert.Equal(0f, unit.Transform.EulerAngles.X);
    }

    /// <summary>
    /// Each position picks one band of squared distance: 400 is beyond the strafe range of 100, 81
    /// is inside it but out of attack range, and 36 is close enough to attack.
    /// </summary>
    [Fact]
    public void ChaseStrafeAttackFollowTheRanges()
    {
        var (unit, enemy) = Duel(new Vector3(0, 0, 20));
        unit.NPC_Mover!.MoveSpeed = 4f;
        // Chase speed and strafe speed differ, so the later reading of 2 can only come from Strafe
        // having changed the mover.
        unit.speed = 4f;
        unit.strafespeed = 2f;
        unit.StrafeRange = 100f;
        unit.NPC_State!.ChangeNPCState(NPCStates.Search);
        unit.Search();
        Assert.Equal(NPCStates.Chase, State(unit));
        Assert.True(unit.NPC_Mover.CanMove);

        unit.Chase();
        Assert.Equal(NPCStates.Chase, State(unit));
        enemy.Transform.Position = new Vector3(0, 0, 9); // squared 81: inside the strafe range
        unit.Chase();
        Assert.Equal(NPCStates.Strafe, State(unit));
        unit.Strafe();
        Assert.Equal(2f, unit.NPC_Mover.MoveSpeed);
        Assert.True(unit.NPC_Mover.CanMove);
        enemy.Transform.Position = new Vector3(0, 0, 6);
        unit.Strafe();
        Assert.Equal(NPCStates.Attack, State(unit));
        Assert.False(unit.NPC_Mover.CanMove);

        // The target dies: its behaviour reads as gone and the unit searches again.
        GameObject.DestroyImmediate(enemy);
        // No frame runs after the destruction, so Attack itself has to notice that its target is
        // gone.
        unit.Attack();
        Assert.Equal(NPCStates.Search, State(unit));
    }

    /// <summary>
    /// Health runs 100, 70, 40, 10, and the fourth hit would give -20 but is held at 0. Hits that
    /// the unit survives must leave its state alone.
    /// </summary>
    [Fact]
    public void DamageNeverGoesBelowZeroAndAKillOnlyMarksTheUnitDead()
    {
        var (unit, _) = Duel(new Vector3(0, 0, 5));
        var hits = 0;
        unit.NPC_Events!.OnRecieveDamage += () => hits++;
        var seen = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            unit.ReceiveDamage(30f);
            seen.Add(unit.Health);
            Assert.Equal(NPCStates.Idle, State(unit));
        }

        unit.ReceiveDamage(30f);
        Assert.Equal(new[] { 70f, 40f, 10f }, seen);
        Assert.Equal(0f, unit.Health);
        Assert.Equal(NPCStates.Dead, State(unit));

        // Forcing the state back to Idle leaves health at 0, so the next hit has to mark the unit
        // dead again.
        unit.NPC_State!.ChangeNPCState(NPCStates.Idle);
        unit.ReceiveDamage(1f);
        Assert.Equal(NPCStates.Dead, State(unit));
        // Three survived hits, the killing one and the one at zero health: the event is raised for
        // each of them.
        Assert.Equal(5, hits);
    }

    [Fact]
    public void AHitOfExactlyTheRemainingHealthKills()
    {
        var (unit, _) = Duel(new Vector3(0, 0, 5));
        unit.Health = 25f;
        unit.ReceiveDamage(25f);
        Assert.Equal(0f, unit.Health);
        Assert.Equal(NPCStates.Dead, State(unit));
    }

    /// <summary>
    /// Reaching the total exactly is allowed: 100 + 100 = 200. But 120 + 100 = 220 exceeds it, and
    /// health then stays at 120 instead of being capped at 200.
    /// </summary>
    [Theory]
    [InlineData(90f, 190f)]
    [InlineData(100f, 200f)]
    [InlineData(120f, 120f)] // would overshoot: dropped whole
    public void HealsThatWouldOvershootAreDropped(float health, float after)
    {
        var (unit, _) = Duel(new Vector3(0, 0, 5));
        unit.TotalHealth = 200f;
        unit.Health = health;
        unit.ReceiveHeal(100f, null);
        Assert.Equal(after, unit.Health);
    }

    [Fact]
    public void UnregisteringAnUnknownUnitChangesNothing()
    {
        _ = new HeadlessHost();
        var m = Units.Manager();
        var a = Units.Register(m, NPCTeams.TeamB, Vector3.Zero);
        var b = Units.Register(m, NPCTeams.TeamB, Vector3.One);
        var stranger = Units.Make(NPCTeams.TeamB, Vector3.Zero);

        // The stranger shares both team and position with the first unit, so only its identity can
        // keep that unit from being removed in its place.
        m.RemoveFromNPCList(NPCTeams.TeamB, stranger, stranger.Transform);
        Assert.Equal(2, m.TeamBCount);

        // A null transform is enough here, because the entry is found by its behaviour.
        m.RemoveFromNPCList(NPCTeams.TeamB, a, null);
        Assert.Equal(1, m.TeamBCount);
        Assert.Same(b, m.TeamB_NPC.Single().AI);
        // The unit list and the state list must lose the same entry, or they would no longer
        // describe the same units.
        Assert.Same(b.NPC_State, m.TeamB_NPCManager.Single());
    }

    [Fact]
    public void ATurnWhileMovingKeepsThePitchAndRollTheUnitHasNow()
    {
        var (unit, enemy) = Duel(new Vector3(5, 0, 5));
        unit.LookAtCustom(1000f, enemy.Transform);
        var first = unit.Transform.EulerAngles;
        Assert.Equal(45f, first.Y, 3);

        // Something else tips the unit between two steps: the next turn starts from the new angles.
        unit.Transform.Rotation = Rotations.Euler(10f, 300f, 5f);
        var tipped = unit.Transform.EulerAngles;
        unit.LookAtCustom(1000f, enemy.Transform);
        // The expected rotation is built from the angles read back, not from 10, 300, 5, so any
        // rounding in the conversion falls on both sides of this exact comparison.
        Assert.Equal(Rotations.Euler(tipped.X, first.Y, tipped.Z), unit.Transform.Rotation);

        // And back upright: not the tipped angles of before.
        unit.Transform.Rotation = Rotations.Euler(0f, 200f, 0f);
        unit.LookAtCustom(1000f, enemy.Transform);
        Assert.Equal(Rotations.Euler(0f, first.Y, 0f), unit.Transform.Rotation);
    }

    /// <summary>
    /// Three entries go in, since assigning the same attacker twice is not filtered out. One
    /// removal leaves two, and CurrentAttackers has to agree with the list.
    /// </summary>
    [Fact]
    public void BookkeepingRemovesEveryEntryOfTheGoneUnit()
    {
        var (unit, enemy) = Duel(new Vector3(0, 0, 5));
        unit.AssignAttacker(enemy.Transform, enemy);
        unit.AssignAttacker(enemy.Transform, enemy);
        unit.AssignAttacker(unit.Transform, unit);
        unit.RemoveAttacker(enemy);

        // Removal walks on after each hit, so the second of two neighbours survives.
        Assert.Equal(2, unit.NPCAttackers.Count);
        Assert.Equal(2, unit.CurrentAttackers);
    }
}
