/*
 * Drives unit state loops by hand to check ranged attacks, the cavalry charge and the retreats.
 * Duel sets up a manager and two registered enemies, with the first already aimed at the second
 * and ready to strike. Step then looks up the operation for a loop and the unit's current state in
 * NPCStateTable and runs it once; some tests call AttackRanged directly instead. No frames run
 * after Duel, so each change of state, timer or marker comes from the steps the test takes. State
 * is read again before each Step, which is how one step's outcome selects the next operation.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.Tests.battle;

/// <summary>The ranged attack, the cavalry charge and the retreats, one step at a time.</summary>
public class RangedAndCavalryStepTests
{
    private static (NPCBehaviour Unit, NPCBehaviour Enemy, NPCManager Manager) Duel(Vector3 enemyAt, NPCTypes type, NPCWeapons weapon = NPCWeapons.MELEE)
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        var m = Units.Manager();
        var unit = Units.Register(m, NPCTeams.TeamA, Vector3.Zero, type, weapon);
        var enemy = Units.Register(m, NPCTeams.TeamB, enemyAt);
        // Both target fields are filled in by hand, so the unit can start in Chase or Attack
        // without a search step.
        unit.TargetAI_T = enemy.Transform;
        unit.TargetAI_B = enemy;
        // A full timer makes the first attack due at once; firing sets it back to 0.
        unit.AttackTime = unit.AttackDelay;
        return (unit, enemy, m);
    }

    private static NPCStates State(NPCBehaviour b) => b.NPC_State!.State;

    /// <summary>One step of the unit's loop, as the state machine would run it.</summary>
    private static void Step(NPCBehaviour b, NPCLoop loop) => b.Run(NPCStateTable.Operation(loop, State(b)));

    /// <summary>
    /// The loop is named by a string that Enum.Parse turns into the value, so a name missing from
    /// NPCLoop throws and fails the test as well.
    /// </summary>
    [Theory]
    [InlineData("FSMRanged")]
    [InlineData("FSMCavalry")]
    public void TheRangedAndCavalryLoopsHaveEveryOperation(string loop) => Assert.True(NPCBehaviour.CanRun(Enum.Parse<NPCLoop>(loop)));

    /// <summary>
    /// Each step counts 0.1 toward the delay, so a delay of 1.5 puts the shots 15 steps apart: 1,
    /// 16, 31 and 46.
    /// </summary>
    [Fact]
    public void ARangedUnitFiresAtItsFirstAlignedStepThenEveryFifteenWithAnAnimationEachTime()
    {
        var (unit, _, _) = Duel(new Vector3(0f, 0f, 5f), NPCTypes.Ranged);
        unit.AttackDelay = 1.5f;
        // Duel filled the timer with the earlier delay, so it is filled again after AttackDelay
        // changes; otherwise the first shot might not fall on step 1.
        unit.AttackTime = unit.AttackDelay;
        unit.NPC_State!.ChangeNPCState(NPCStates.Attack);
        var c = new BattleSim.Platform.Animation.AnimatorController("Shooter");
        foreach (var name in new[] { "Idle", "Attack", "Attack2" })
        {
            c.AddState(name, new BattleSim.Platform.Animation.AnimationClip(name, 1f, loop: true));
        }

        var animator = unit.GameObject.AddComponent<BattleSim.Platform.Animation.Animator>();
        animator.Controller = c;
        unit.NPC_Anim!.Init();
        var animations = 0;
        var shots = new List<int>();
        for (var step = 1; step <= 46; step++)
        {
            // Back to Idle before each step, so an attack animation found afterwards must have
            // been started by that step.
            animator.Play("Idle");
            unit.AttackRanged();
            // AttackTime reads exactly 0 just after a shot and has grown again by the next step,
            // which makes it the sign of a shot.
            if (unit.AttackTime == 0f)
            {
                shots.Add(step);
            }

            // Either attack animation counts, so the test does not depend on which of the two is
            // played.
            animations += animator.IsPlaying("Attack") || animator.IsPlaying("Attack2") ? 1 : 0;
        }

        Assert.Equal(new[] { 1, 16, 31, 46 }, shots);
        Assert.Equal(4, animations);
        Assert.Equal(NPCStates.Attack, State(unit));
    }

    /// <summary>
    /// AttackRange is compared with the squared distance: at 5 the square is 25, within 100, while
    /// at 50 it is 2500, far outside, even though 50 itself is below 100.
    /// </summary>
    [Theory]
    [InlineData(5f, false, NPCStates.Attack)] // in range: stays and shoots
    [InlineData(50f, false, NPCStates.Chase)] // out of range: back to the chase
    [InlineData(5f, true, NPCStates.Search)] // the target is gone
    public void ARangedUnitChasesOrSearchesWhenItCannotShoot(float distance, bool targetDead, NPCStates next)
    {
        var (unit, enemy, _) = Duel(new Vector3(0f, 0f, distance), NPCTypes.Ranged);
        unit.AttackRange = 100f;
        unit.NPC_State!.ChangeNPCState(NPCStates.Attack);
        if (targetDead)
        {
            // Destroys the behaviour component and not the whole body, which is enough for the
            // unit to treat its target as gone.
            GameObject.DestroyImmediate(enemy);
        }

        unit.AttackRanged();
        Assert.Equal(next, State(unit));
    }

    /// <summary>
    /// The first step fires and leaves the state at Dead. The second step therefore picks the
    /// operation for Dead, which ends the unit and takes it off the manager's count. Health of 1000
    /// shows that the death does not wait for damage.
    /// </summary>
    [Fact]
    public void AKamikazeFiresOnceAndDiesAtItsNextStepWhateverItsHealth()
    {
        var (unit, _, m) = Duel(new Vector3(0f, 0f, 2f), NPCTypes.Ranged);
        unit.NPC_BehaviourType!.Era = NPCEra.Kamikaze;
        unit.Health = 1000f;
        unit.NPC_State!.ChangeNPCState(NPCStates.Attack);
        Step(unit, NPCLoop.FSMRanged);
        Assert.Equal((NPCStates.Dead, 0f), (State(unit), unit.AttackTime));
        Step(unit, NPCLoop.FSMRanged);
        Assert.False(unit.NPC_State.IsAlive);
        Assert.Equal(0, m.TeamACount);
    }

    /// <summary>
    /// At 50 units the squared distance of 2500 is well past the range of 100, which sends another
    /// ranged unit into the chase; the healer stays put with movement switched off.
    /// </summary>
    [Fact]
    public void AHealerStaysInAttackWhenItsTargetLeavesOrDiesAndKeepsRaisingTheHook()
    {
        var (unit, enemy, _) = Duel(new Vector3(0f, 0f, 50f), NPCTypes.Ranged, NPCWeapons.HEALER);
        var raised = 0;
        unit.NPC_Events!.OnStartAttacking += () => raised++;
        unit.AttackRange = 100f;
        unit.NPC_State!.ChangeNPCState(NPCStates.Attack);
        unit.AttackRanged();
        Assert.Equal((NPCStates.Attack, false), (State(unit), unit.NPC_Mover!.CanMove));

        GameObject.Destroy(enemy); // the body stays, the behaviour goes
        unit.AttackRanged();
        unit.AttackRanged();
        // Three calls, three events: the hook is raised with the target out of range and also with
        // no target left.
        Assert.Equal((NPCStates.Attack, 3), (State(unit), raised));
    }

    /// <summary>
    /// Follows one full charge: chase, attack, back to chase when too far, attack again, the blow,
    /// then the retreat. AttackRange 50 is held against squared distances, so 6 units (36) is in
    /// range and 16 units (256) is not.
    /// </summary>
    [Fact]
    public void AHorsemanRidesInStrikesOnceRidesOnFiftyOneStepsAndSearchesAgain()
    {
        var (unit, enemy, _) = Duel(new Vector3(0f, 0f, 6f), NPCTypes.Cavalry);
        unit.AttackRange = 50f;
        unit.speed = 7f;
        // Set apart from speed 7 on purpose of the check below: the chase step itself has to bring
        // MoveSpeed up to speed.
        unit.NPC_Mover!.MoveSpeed = 1f;
        unit.NPC_State!.ChangeNPCState(NPCStates.Chase);
        var type = unit.NPC_BehaviourType!;

        Step(unit, NPCLoop.FSMCavalry); // squared distance 36 is within 50 at once
        Assert.Equal(NPCStates.Attack, State(unit));
        unit.Transform.Position = new Vector3(0f, 0f, -10f); // fell back: chase again, at full speed
        Step(unit, NPCLoop.FSMCavalry);
        Assert.Equal(NPCStates.Chase, State(unit));
        // The step before only switched the state to Chase; this one runs the chase and sets the
        // speed.
        Step(unit, NPCLoop.FSMCavalry);
        Assert.Equal((NPCStates.Chase, 7f), (State(unit), unit.NPC_Mover.MoveSpeed));
        unit.Transform.Position = Vector3.Zero;
        Step(unit, NPCLoop.FSMCavalry);
        Assert.Equal(NPCStates.Attack, State(unit));

        Step(unit, NPCLoop.FSMCavalry); // the blow
        Assert.Equal((NPCStates.Retreat, 0f), (State(unit), unit.AttackTime));
        var marker = type.RetreatPoint!;
        Assert.Same(unit.Transform, marker.Parent); // left attached until the retreat starts
        // The marker lies 20 units straight ahead of the horseman, so he rides on past his victim.
        Assert.Equal(new Vector3(0f, 0f, 20f), marker.Position);

        var retreat = 0;
        while (State(unit) == NPCStates.Retreat)
        {
            Step(unit, NPCLoop.FSMCavalry);
            retreat++;
            // Stops the loop with a failure if the retreat does not end by itself.
            Assert.True(retreat <= 60);
            // The marker checks are skipped after the last step, because the step that ends the
            // retreat also destroys the marker.
            if (State(unit) == NPCStates.Retreat)
            {
                Assert.Same(marker, type.RetreatPoint); // one marker for the whole retreat, detached
                Assert.Null(marker.Parent);
                Assert.Same(marker, unit.NPC_Mover.target);
                Assert.Null(unit.TargetAI_B);
            }
        }

        Assert.Equal((51, NPCStates.Search), (retreat, State(unit)));
        Assert.True(marker.GameObject.IsDestroyed);
        Assert.Null(type.RetreatPoint);
        // The count is back at 0, so a later retreat gets its full length.
        Assert.Equal(0f, type.cooldown);
        _ = enemy;
    }

    /// <summary>
    /// 153 steps are three retreats of 51, hence three markers. Unlike the horseman, the aircraft
    /// goes on in Retreat when a marker runs out.
    /// </summary>
    [Fact]
    public void AnAircraftRetreatingForwardMakesANewMarkerEveryFiftyOneStepsAndStaysInRetreat()
    {
        var (unit, _, _) = Duel(new Vector3(0f, 0f, 6f), NPCTypes.AirWithContinueFire);
        unit.NPC_BehaviourType!.rotatespeed = 33f;
        unit.NPC_State!.ChangeNPCState(NPCStates.Retreat);
        var markers = new List<Transform>();
        for (var step = 0; step < 153; step++)
        {
            Step(unit, NPCLoop.FSMAir);
            // The pattern skips steps that leave no marker, and Contains keeps a marker that lasts
            // many steps from being counted twice.
            if (unit.NPC_BehaviourType.RetreatPoint is { } p && !markers.Contains(p))
            {
                markers.Add(p);
            }

            // Markers are counted by their DestroyObject component: the old one must be gone
            // whenever a new one is out.
            Assert.True(GameObject.FindObjectsOfType<DestroyObject>().Count <= 1);
        }

        Assert.Equal(3, markers.Count);
        Assert.Equal(NPCStates.Retreat, State(unit));
        // The retreat passes rotatespeed on to the mover and lets it turn, where a backing vehicle
        // has turning switched off.
        Assert.Equal(33f, unit.NPC_Mover!.RotateSpeed);
        Assert.True(unit.NPC_Mover.canRotate);
    }

    [Fact]
    public void AVehicleBacksAwayFiftyOneStepsTowardAMarkerBehindThenSearches()
    {
        var (unit, _, _) = Duel(new Vector3(0f, 0f, 6f), NPCTypes.Cars);
        // Away from the origin, the unit's position shows up twice in the marker's: once as the
        // parent's place and once in the local offset. That gives (14, 0, -14); from the origin
        // the doubling would not be visible.
        unit.Transform.Position = new Vector3(2f, 0f, 3f);
        unit.NPC_State!.ChangeNPCState(NPCStates.Retreat);
        Step(unit, NPCLoop.FSMCarsMelee);
        var marker = unit.NPC_BehaviourType!.RetreatPoint!;

        // Behind: the unit's own local position moved 10 across and RetreatPointOffset back, under the unit.
        Assert.Equal(new Vector3(2f + 12f, 0f, 3f + 3f - 20f), marker.Position);
        Assert.False(unit.NPC_Mover!.canRotate);
        // Starts at 1 because the step that made the marker already belongs to the 51.
        var steps = 1;
        while (State(unit) == NPCStates.Retreat)
        {
            Step(unit, NPCLoop.FSMCarsMelee);
            steps++;
        }

        Assert.Equal(51, steps);
        Assert.Equal(NPCStates.Search, State(unit));
        Assert.Empty(GameObject.FindObjectsOfType<DestroyObject>());
    }

    /// <summary>
    /// A retreat that runs its course destroys its marker, but death cuts it short: Dead leaves the
    /// marker object in the scene.
    /// </summary>
    [Fact]
    public void AUnitThatDiesRetreatingLeavesItsMarkerBehind()
    {
        var (unit, _, _) = Duel(new Vector3(0f, 0f, 6f), NPCTypes.Cars);
        unit.NPC_State!.ChangeNPCState(NPCStates.Retreat);
        Step(unit, NPCLoop.FSMCarsMelee);
        var marker = unit.NPC_BehaviourType!.RetreatPoint!;
        unit.NPC_State.ChangeNPCState(NPCStates.Dead);
        unit.Dead();
        Assert.False(marker.GameObject.IsDestroyed);
    }
}
