/*
 * Checks aircraft behaviour by putting a unit into one state, calling that state's step method
 * directly and reading the state it moves to. The shared helper builds and registers the aircraft;
 * most tests then add an enemy or a landing point by hand. The short tests call the step with
 * little or no simulated time, while the parking and carrier tests advance the host so that
 * triggers and delays can run. A HeadlessHost is created before any game object in each test.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.battle;

/// <summary>Aircraft: take-off, the attack pass, the way home, parking spots and a sinking carrier.</summary>
public class AirTests
{
    /// <summary>
    /// Builds a flying unit and registers it with the manager. Gravity is off so the physics step
    /// does not pull it down, and the collider is there for parking triggers to meet. Tests that
    /// rely on names, such as those for parking spots and warnings, pass their own.
    /// </summary>
    private static NPCBehaviour Plane(NPCManager m, NPCTeams team, Vector3 at, AirForceTier tier = AirForceTier.PatrolingAttack, string name = "plane")
    {
        var b = Units.Make(team, at, NPCTypes.AirWithContinueFire, NPCWeapons.PROJECTILE, name);
        b.NPC_BehaviourType!.Tier = tier;
        var rb = b.GameObject.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        b.GameObject.AddComponent<SphereCollider>();
        b.NPC_Mover!.Init();
        m.AddToNPCList(team, b, b.Transform);
        return b;
    }

    private static NPCStates State(NPCBehaviour b) => b.NPC_State!.State;

    /// <summary>
    /// Each step counts for a tenth of a second, so a climb time of 2 takes 20 steps and 0.5 takes
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(2f, 20)]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 5)]
    public void ATakeOffClimbsForMoveUpTimeInTenthsThenIdles(float moveUpTime, int steps)
    {
        _ = new HeadlessHost();
        var m = Units.Manager();
        var plane = Plane(m, NPCTeams.TeamA, Vector3.Zero);
        var enemy = Units.Register(m, NPCTeams.TeamB, new Vector3(0, 0, 50));
        plane.TargetAI_T = enemy.Transform;
        plane.NPC_BehaviourType!.moveUpTime = moveUpTime;
        plane.NPC_State!.ChangeNPCState(NPCStates.FlyUp);
        var n = 0;
        // The cap of 100 turns a climb that never ends into a failed step count instead of a hung
        // test.
        while (State(plane) == NPCStates.FlyUp && n < 100)
        {
            plane.Fly();
            n++;
            Assert.True(plane.NPC_BehaviourType.InAir);
            Assert.True(plane.NPC_Mover!.moveUp);
            Assert.False(plane.NPC_Mover.canRotate);
        }

        Assert.Equal(steps, n);
        Assert.Equal(NPCStates.Idle, State(plane));
        // The climb timer must be back at zero, or the next take-off would be cut short.
        Assert.Equal(0f, plane.moveUptime);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true, NPCStates.Retreat)] // ahead, in range: fires once and breaks off
    [InlineData(180f, 0f, 10f, false, NPCStates.Attack)] // facing away: keeps turning, holds fire
    [InlineData(0f, 0f, 40f, false, NPCStates.Chase)] // out of range: back to the chase
    public void APassFiresOnceWhenInRangeAndFacing(float heading, float x, float z, bool fires, NPCStates next)
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        var m = Units.Manager();
        var plane = Plane(m, NPCTeams.TeamA, Vector3.Zero);
        // The range is a squared distance: a target 10 away gives 100, inside 400, while one 40
        // away gives 1600 and is out of range.
        plane.AttackRange = 400f;
        plane.lookAtSpeed = 1f; // a slow attack turn, so facing away stays away for this step
        plane.Transform.Rotation = Rotations.Euler(0f, heading, 0f);
        var enemy = Units.Register(m, NPCTeams.TeamB, new Vector3(x, 0, z));
        plane.TargetAI_T = enemy.Transform;
        plane.TargetAI_B = enemy;
        // Fills the attack timer so that a shot is due on the very first step.
        plane.AttackTime = plane.AttackDelay;
        var shots = 0;
        plane.NPC_Events!.OnStartAttacking += () => { };
        plane.NPC_State!.ChangeNPCState(NPCStates.Attack);
        var before = plane.AttackTime;
        plane.AttackAir();
        // A shot is recognised by its side effect: the timer, non-zero before the step, is back at
        // exactly zero.
        shots += plane.AttackTime == 0f && before != 0f ? 1 : 0;
        Assert.Equal(fires ? 1 : 0, shots);
        Assert.Equal(next, State(plane));
        Assert.False(plane.updateTargetBool);
    }

    [Fact]
    public void APassOverATargetThatDiedGivesItUpEvenWhenNotFacingIt()
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        var m = Units.Manager();
        var plane = Plane(m, NPCTeams.TeamA, new Vector3(0, 25, 0));
        // The target is in range even with height counted: 0.25 + 625 + 0.25 = 625.5, below 900.
        // Only the missing behaviour is left as a reason to give up.
        plane.AttackRange = 900f;
        var enemy = Units.Register(m, NPCTeams.TeamB, new Vector3(0.5f, 0, 0.5f)); // almost straight below
        plane.TargetAI_T = enemy.Transform;
        plane.TargetAI_B = null; // its behaviour is gone: it died
        plane.NPC_State!.ChangeNPCState(NPCStates.Attack);
        plane.AttackAir();
        Assert.Equal(NPCStates.Search, State(plane));
    }

    [Fact]
    public void ASearchThatFindsNobodyFliesOnAlongItsCourse()
    {
        _ = new HeadlessHost();
        var m = Units.Manager();
        var plane = Plane(m, NPCTeams.TeamA, Vector3.Zero);
        var marker = new GameObject("course").Transform;
        // Gives the mover a course before the search. With no enemy registered, the search must
        // leave both the target and the movement as they were.
        plane.NPC_Mover!.StartMovement(marker, true, false, false);
        plane.NPC_State!.ChangeNPCState(NPCStates.Search);
        plane.SearchAir();
        Assert.Equal(NPCStates.Search, State(plane));
        Assert.True(plane.NPC_Mover.CanMove);
        Assert.Same(marker, plane.NPC_Mover.target);
    }

    /// <summary>
    /// The offsets place the landing point relative to the aircraft at x 10, z 10. An offset of -5
    /// in x puts it at x 5, already passed, so it lands; +5 puts it at 15, still ahead. The third
    /// row has passed it in x but is 5 off in z. Height plays no part, as the aircraft is 20 up in
    /// all rows.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, true)] // behind it in x, level in z: lands at once
    [InlineData(5f, 0f, false)]
    [InlineData(-5f, 5f, false)]
    [InlineData(0.1f, 0.1f, true)] // inside the window
    public void TheWayHomeLandsOnceAtOrPastTheLandingPoint(float dx, float dz, bool lands)
    {
        _ = new HeadlessHost();
        var m = Units.Manager();
        var plane = Plane(m, NPCTeams.TeamA, new Vector3(10, 20, 10));
        var enemy = Units.Register(m, NPCTeams.TeamB, new Vector3(0, 0, 50));
        plane.TargetAI_T = enemy.Transform;
        plane.TargetAI_B = enemy;
        plane.NPC_BehaviourType!.LandingPoint = new GameObject("landing") { Transform = { Position = new Vector3(10 + dx, 0, 10 + dz) } }.Transform;
        plane.NPC_BehaviourType.rotatespeed = 3f;
        plane.NPC_State!.ChangeNPCState(NPCStates.Retreat);
        plane.RetreatForwardGoesDown();
        // The target is dropped and the turn rate taken over on every row, whether or not the
        // aircraft lands on this step.
        Assert.Null(plane.TargetAI_T);
        Assert.Equal(0, plane.CurrentAttackers);
        Assert.Equal(3f, plane.NPC_Mover!.RotateSpeed);
        Assert.Same(plane.NPC_BehaviourType.LandingPoint, plane.NPC_Mover.target);
        Assert.Equal(lands ? NPCStates.FlyDown : NPCStates.Retreat, State(plane));
    }

    [Fact]
    public void WithoutALandingPointTheWayHomeWarnsOnceAndKeepsFlying()
    {
        _ = new HeadlessHost();
        var m = Units.Manager();
        var plane = Plane(m, NPCTeams.TeamA, Vector3.Zero, name: "Lost");
        var old = new GameObject("old").Transform;
        plane.NPC_Mover!.StartMovement(old, true, false, false);
        plane.NPC_State!.ChangeNPCState(NPCStates.Retreat);
        using var log = Log.Capture();
        // Repeats the step as a running battle would, so a warning raised on each call would be
        // counted 30 times.
        for (var i = 0; i < 30; i++)
        {
            plane.RetreatForwardGoesDown();
        }

        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Lost", StringComparison.Ordinal)));
        Assert.Equal(NPCStates.Retreat, State(plane));
        Assert.True(plane.NPC_Mover.CanMove);
    }

    [Fact]
    public void ALandedAircraftIdlesOnItsSpotThenTakesOffAgain()
    {
        // Needed because the test sets BattleStarted on the static GameManager, which disposing
        // this resets.
        using var save = new TempSaveFolder();
        var host = new HeadlessHost();
        var m = Units.Manager();
        var plane = Plane(m, NPCTeams.TeamA, new Vector3(0, 3, 0), name: "Fighter 1");
        var type = plane.NPC_BehaviourType!;
        var spotGo = new GameObject("Spot");
        spotGo.Transform.Position = Vector3.Zero;
        var trigger = spotGo.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(6, 2, 6);
        var spot = spotGo.AddComponent<PlaneParking>();
        spot.PlaneToPark = plane.Transform;
        spot.PlaneToParkBehaviour = plane;
        type.LandingPoint = spotGo.Transform;
        type.InAir = true;
        plane.speed = 2f;
        plane.NPC_Mover!.MoveSpeed = 2f;
        plane.NPC_State!.ChangeNPCState(NPCStates.FlyDown);
        host.RunFrames(1);
        BattleSim.Game.flow.GameManager.Instance.BattleStarted = true;

        // Descending on the landing point: the spot catches it and sends it up two seconds later.
        var steps = 0;
        // Each round makes one descent step and then lets 0.1 seconds pass, so movement, the
        // trigger and its delay advance together. The cap of 200 rounds equals 20 seconds.
        while (State(plane) == NPCStates.FlyDown && steps < 200)
        {
            plane.FlyDown();
            host.RunSeconds(0.1f);
            steps++;
        }

        Assert.False(type.InAir);
        Assert.Equal(NPCStates.FlyUp, State(plane));
        // The lower bound is the two-second wait on the spot; the rest leaves time to descend from
        // height 3.
        Assert.InRange(steps * 0.1f, 2f, 6f);

        // The take-off climbs even though the pass dropped its target.
        var y = plane.Transform.Position.Y;
        // Twenty steps of a tenth make two seconds, by which time the climb must be over and the
        // state Idle.
        for (var i = 0; i < 20; i++)
        {
            plane.Fly();
            host.RunSeconds(0.1f);
        }

        Assert.True(type.InAir);
        Assert.Equal(NPCStates.Idle, State(plane));
        Assert.True(plane.Transform.Position.Y > y + 5f);
    }

    [Fact]
    public void AParkingSpotIgnoresCollidersNamedOtherwise()
    {
        var host = new HeadlessHost();
        var m = Units.Manager();
        var plane = Plane(m, NPCTeams.TeamA, new Vector3(100, 0, 0), name: "Fighter 1");
        var spotGo = new GameObject("Spot");
        var trigger = spotGo.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(6, 2, 6);
        var spot = spotGo.AddComponent<PlaneParking>();
        spot.PlaneToPark = plane.Transform;
        spot.PlaneToParkBehaviour = plane;
        // The stranger stays at the default position, on the spot, while the assigned aircraft
        // waits 100 units away. It has a body and a collider like a real one, so its name is what
        // sets it apart.
        var stranger = new GameObject("Fighter 2");
        stranger.AddComponent<Rigidbody>().UseGravity = false;
        stranger.AddComponent<SphereCollider>();
        plane.NPC_State!.ChangeNPCState(NPCStates.FlyDown);
        // Longer than the two-second wait, so a wrongly accepted collider would have launched the
        // aircraft by now.
        host.RunSeconds(3f);
        Assert.Equal(NPCStates.FlyDown, State(plane));
    }

    [Fact]
    public void ASinkingCarrierSendsItsAircraftUpToStayInTheAir()
    {
        using var save = new TempSaveFolder();
        var host = new HeadlessHost();
        var m = Units.Manager();
        var ship = Units.Register(m, NPCTeams.TeamA, Vector3.Zero, NPCTypes.Ships, NPCWeapons.PROJECTILE);
        ship.NPC_State!.UpdateDelay = 0.1f;
        var parked = Plane(m, NPCTeams.TeamA, new Vector3(0, 1, 0), name: "parked");
        var flying = Plane(m, NPCTeams.TeamA, new Vector3(0, 30, 0), name: "flying");
        flying.NPC_BehaviourType!.InAir = true;
        flying.NPC_State!.ChangeNPCState(NPCStates.Chase);
        // Gives each aircraft a spot that is a child of the ship, which is how the ship comes to
        // list them in PlaneStoppingPoint once the battle starts.
        foreach (var p in new[] { parked, flying })
        {
            p.NPC_State!.NPCUpdateDelay = new BattleSim.Platform.Timing.WaitForSeconds(0.1f);
            var spot = new GameObject("Spot " + p.GameObject.Name, ship.Transform).AddComponent<PlaneParking>();
            spot.PlaneToPark = p.Transform;
            spot.PlaneToParkBehaviour = p;
        }

        _ = Units.Register(m, NPCTeams.TeamB, new Vector3(0, 0, 80));
        ship.NPC_State.StartBattle();
        host.RunSeconds(1.05f);
        Assert.Equal(new[] { parked, flying }, ship.PlaneStoppingPoint);

        ship.Dead();
        Assert.All(new[] { parked, flying }, p => Assert.Equal(AirForceTier.StayInAir, p.NPC_BehaviourType!.Tier));
        // The two waits bracket a delay of about one second after the sinking: still Idle at 0.9,
        // climbing by 1.1.
        host.RunSeconds(0.9f);
        Assert.Equal(NPCStates.Idle, State(parked)); // nothing restarted yet
        host.RunSeconds(0.2f);
        Assert.Equal(NPCStates.FlyUp, State(parked));
        // An aircraft already in the air changes its tier but is not put through a second
        // take-off.
        Assert.NotEqual(NPCStates.FlyUp, State(flying));
    }
}
