/*
 * Exercises vehicle units from the wheel rig up to their death. Car assembles the parts by hand
 * and leaves the unit's own set-up switched on, so a test runs one frame to have it registered and
 * its wheel spinners collected. After that the tests call the vehicle's state methods directly and
 * read the state, the spinners and the turret, without waiting for the state loop. The rig and
 * spinner tests need no battle and check those components by themselves.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Game.Tests.battle;

/// <summary>Vehicles: the wheel rig, spinning wheels, the turret and the ram-and-back-away cycle.</summary>
public class VehicleTests
{
    /// <summary>A car with four wheels (each with a spinner), a turret and its rig, set up as a unit.</summary>
    private static NPCBehaviour Car(NPCManager m, NPCTeams team, Vector3 at, bool turret = true)
    {
        var b = Units.Make(team, at, NPCTypes.Cars, NPCWeapons.MELEE, "car");
        var go = b.GameObject;
        go.AddComponent<Rigidbody>().UseGravity = false;
        var rig = go.AddComponent<CarCreating>();
        var wheels = new List<Transform>();
        foreach (var (name, x, z) in new[] { ("FL", -1f, 1f), ("FR", 1f, 1f), ("RL", -1f, -1f), ("RR", 1f, -1f) })
        {
            var w = new GameObject(name, go.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0.4f, z);
            // The spinner starts disabled on the next line, so one found running later was
            // switched on by the vehicle's own code.
            w.AddComponent<ObjectRotator>().RotarSpeed = 360f;
            w.GetComponent<ObjectRotator>()!.Enabled = false;
            wheels.Add(w.Transform);
        }

        // The wheels have to be assigned before the colliders are created, since these are made
        // from this array.
        rig.Wheels = wheels.ToArray();
        rig.CreateWheelColliders();
        if (turret)
        {
            b.NPC_BehaviourType!.ChildThrowing = new GameObject("Turret", go.Transform);
        }

        // Undoes the switch set by Units.Make, so the first frame performs the set-up and
        // registers the car. Units from Units.Register are entered by hand instead.
        b.NPC_State!.DontIntitiateBehaviour = false;
        b.NPC_State.UpdateDelay = 0.1f;
        _ = m;
        return b;
    }

    private static NPCStates State(NPCBehaviour b) => b.NPC_State!.State;

    [Fact]
    public void RebuildingTheRigLeavesOneColliderPerWheelNamedAndPlacedLikeIt()
    {
        _ = new HeadlessHost();
        var m = Units.Manager();
        var car = Car(m, NPCTeams.TeamA, new Vector3(3, 0, 7));
        var rig = car.GameObject.GetComponent<CarCreating>()!;
        // Car has already built the rig once, so this is a rebuild: finding 4 colliders and not 8
        // shows that the earlier ones were removed.
        rig.CreateWheelColliders();
        var holder = car.Transform.Find("Wheels")!;
        Assert.Equal(4, holder.ChildCount);
        Assert.Equal(4, car.GameObject.GetComponentsInChildren<WheelCollider>().Count);
        for (var i = 0; i < 4; i++)
        {
            // Index i must mean the same wheel in Wheels, in WheelCollider and among the holder's
            // children.
            Assert.Same(rig.WheelCollider[i], holder.GetChild(i).GameObject.GetComponent<WheelCollider>());
            Assert.Equal(rig.Wheels[i].GameObject.Name, holder.GetChild(i).GameObject.Name);
            Assert.True(Vector3.Distance(rig.Wheels[i].Position, holder.GetChild(i).Position) < 1e-4f);
            Assert.Equal(4.5f, rig.WheelCollider[i].Radius);
            Assert.Equal(new JointSpring(35000f, 3000f, 0.5f), rig.WheelCollider[i].SuspensionSpring);
        }
    }

    [Fact]
    public void TheCentreOfMassFollowsItsMarker()
    {
        var host = new HeadlessHost();
        var go = new GameObject("car");
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>();
        var rig = go.AddComponent<CarCreating>();
        var com = new GameObject("com", go.Transform).Transform;
        rig.rb = rb;
        rig.com = com;
        com.LocalPosition = new Vector3(0, -0.5f, 0.2f);
        host.RunFrames(2);
        Assert.True(Vector3.Distance(new Vector3(0, -0.5f, 0.2f), rb.CenterOfMass) < 1e-4f);
        // A second position proves that the marker is followed while running and not merely read
        // at the start.
        com.LocalPosition = new Vector3(0, -1f, 0);
        host.RunFrames(2);
        Assert.True(Vector3.Distance(new Vector3(0, -1f, 0), rb.CenterOfMass) < 1e-4f);
    }

    /// <summary>
    /// The expected angle is speed times time: 360 × 0.5 = 180, 90 × 0.5 = 45, and -90 × 0.5 = -45,
    /// written as 315. The two axes that do not turn keep their starting angles.
    /// </summary>
    [Theory]
    [InlineData(ObjectRotator.Axis.Y, 360f, 0.5f, 0f, 180f, 0f)]
    [InlineData(ObjectRotator.Axis.X, 90f, 0.5f, 45f, 30f, 0f)] // the initial x angle (20) is replaced
    [InlineData(ObjectRotator.Axis.Z, -90f, 0.5f, 20f, 30f, 315f)]
    public void ASpinnerTurnsAboutItsAxisFromItsFirstPose(ObjectRotator.Axis axis, float speed, float seconds, float ex, float ey, float ez)
    {
        var host = new HeadlessHost(0.02f);
        var go = new GameObject("wheel");
        go.Transform.LocalRotation = Rotations.Euler(axis == ObjectRotator.Axis.Y ? 0f : 20f, axis == ObjectRotator.Axis.Y ? 0f : 30f, 0f);
        var r = go.AddComponent<ObjectRotator>();
        r.RotateAxis = axis;
        r.RotarSpeed = speed;
        host.RunSeconds(seconds);
        var expected = Rotations.Euler(ex, ey, ez);
        // The tolerance of 1 degree absorbs rounding but not a missed step, which at 360 degrees
        // per second and 0.02 s would be 7.2 degrees.
        Assert.True(Rotations.Angle(expected, go.Transform.LocalRotation) < 1f, $"{go.Transform.LocalEulerAngles}");
        r.Enabled = false;
        var held = go.Transform.LocalRotation;
        host.RunSeconds(0.3f);
        Assert.Equal(held, go.Transform.LocalRotation);
    }

    [Fact]
    public void WheelsSpinOnlyWhileDrivingAndOnlyTheTurretTurnsInTheAttack()
    {
        using var save = new TempSaveFolder();
        var host = new HeadlessHost();
        var m = Units.Manager();
        var car = Car(m, NPCTeams.TeamA, Vector3.Zero);
        var enemy = Units.Register(m, NPCTeams.TeamB, new Vector3(20, 0, 20));
        // Set-up happens in this frame; the spinner array and the Car reference checked next are
        // filled by it.
        host.RunFrames(1);
        var spinners = car.NPC_BehaviourType!.WheelRotation;
        Assert.Equal(4, spinners.Length);
        Assert.Same(car.Car, car.GameObject.GetComponent<CarCreating>());
        // Compared with the squared distance, so 100 means a reach of 10 units.
        car.AttackRange = 100f;
        car.TargetAI_T = enemy.Transform;
        car.TargetAI_B = enemy;

        car.ChaseCars(); // out of range (800 > 100)
        Assert.Equal(NPCStates.Chase, State(car));
        Assert.All(spinners, s => Assert.True(s.Enabled));
        Assert.Same(car.Transform, car.Self);

        // Now 36 + 36 = 72, which is within 100, so the chase turns into an attack.
        enemy.Transform.Position = new Vector3(6, 0, 6);
        car.ChaseCars();
        Assert.Equal(NPCStates.Attack, State(car));
        Assert.All(spinners, s => Assert.False(s.Enabled));
        var turret = car.NPC_BehaviourType.ChildThrowing!;
        // Self is the transform that aims: the car's body while it drives, the turret while it
        // attacks. This is why the body can hold its heading in the next step.
        Assert.Same(turret.Transform, car.Self);

        var heading = car.Transform.EulerAngles.Y;
        car.AttackCars();
        Assert.Equal(heading, car.Transform.EulerAngles.Y, 3);
        // The enemy stands at equal x and z offsets, which is a heading of 45 degrees; the
        // precision of 0 compares whole degrees.
        Assert.Equal(45f, turret.Transform.EulerAngles.Y, 0);

        // Squared distance 900, well outside the range of 100.
        enemy.Transform.Position = new Vector3(0, 0, 30);
        car.AttackCars(); // moved out of range: chase again, wheels on
        Assert.Equal(NPCStates.Chase, State(car));
        Assert.All(spinners, s => Assert.True(s.Enabled));
        // Only the behaviour reference is cleared while the transform stays set; that alone must
        // send the car searching and stop its wheels.
        car.TargetAI_B = null;
        car.ChaseCars();
        Assert.Equal(NPCStates.Search, State(car));
        Assert.All(spinners, s => Assert.False(s.Enabled));
    }

    [Fact]
    public void AMeleeVehicleFiresFourTimesAndBacksAwayWithItsFourthShot()
    {
        using var save = new TempSaveFolder();
        var host = new HeadlessHost();
        var m = Units.Manager();
        var car = Car(m, NPCTeams.TeamA, Vector3.Zero, turret: false);
        var enemy = Units.Register(m, NPCTeams.TeamB, new Vector3(0, 0, 3));
        host.RunFrames(1);
        car.TargetAI_T = enemy.Transform;
        car.TargetAI_B = enemy;
        Assert.Equal(6f, car.retreatdelay);
        car.NPC_State!.ChangeNPCState(NPCStates.Attack);
        var shots = new List<int>();
        var step = 0;
        // No frame runs inside the loop, so time for the car advances by calls alone. The limit of
        // 100 ends the test if the car never leaves its attack.
        while (State(car) == NPCStates.Attack && step < 100)
        {
            step++;
            car.AttackCars();
            // Firing sets AttackTime back to zero, which marks the step of a shot. The check comes
            // after the call, so a shot that also changes the state is still recorded.
            if (car.AttackTime == 0f)
            {
                shots.Add(step);
            }
        }

        // The first call fires at once, then one shot follows every 20 calls. The fourth, at 61,
        // is the last before the car retreats.
        Assert.Equal(new[] { 1, 21, 41, 61 }, shots);
        Assert.Equal(NPCStates.Retreat, State(car));
        Assert.Equal(0f, car.retreatdelaycounter);
        Assert.All(car.NPC_BehaviourType!.WheelRotation, s => Assert.True(s.Enabled));
    }

    [Fact]
    public void ADeadVehicleShedsItsWheelsAndIsHiddenFiveSecondsLater()
    {
        using var save = new TempSaveFolder();
        var host = new HeadlessHost();
        var m = Units.Manager();
        var car = Car(m, NPCTeams.TeamA, Vector3.Zero);
        car.NPC_BehaviourType!.DeadEffect = DeadType.ByThrowingChild;
        _ = Units.Register(m, NPCTeams.TeamB, new Vector3(0, 0, 50));
        host.RunFrames(1);
        // The wheels and turret are fetched before the death, because the rig and the behaviour
        // that refer to them are removed by it.
        var wheels = car.GameObject.GetComponent<CarCreating>()!.Wheels;
        var turret = car.NPC_BehaviourType.ChildThrowing!;
        var go = car.GameObject;
        car.DeadCar();
        host.RunFrames(1);
        Assert.EndsWith("(DEAD)", go.Name);
        Assert.Null(go.Transform.Find("Wheels"));
        Assert.Null(go.GetComponent<CarCreating>());
        Assert.Null(go.GetComponent<NPCBehaviour>());
        Assert.NotNull(go.GetComponent<Rigidbody>());
        Assert.True(go.GetComponent<Rigidbody>()!.UseGravity);
        Assert.Null(turret.Transform.Parent);
        Assert.All(wheels, w =>
        {
            Assert.Null(w.Parent);
            Assert.False(w.GameObject.GetComponent<ObjectRotator>()!.Enabled);
            // Each wheel must be given a spin about x, with its z spin of the same sign.
            var spin = w.GameObject.GetComponent<Rigidbody>()!.AngularVelocity;
            Assert.True(MathF.Abs(spin.X) > 0f && MathF.Sign(spin.X) == MathF.Sign(spin.Z));
        });
        Assert.Equal(0, m.TeamACount);
        // With the frame already run this is just short of 2 s after death, so the wheels are
        // still visible. The next 0.2 s passes that mark and hides them, and 3 s more passes 5 s,
        // when the body is hidden.
        host.RunSeconds(1.9f);
        Assert.All(wheels, w => Assert.True(w.GameObject.ActiveSelf));
        host.RunSeconds(0.2f);
        Assert.All(wheels, w => Assert.False(w.GameObject.ActiveSelf));
        Assert.True(go.ActiveSelf);
        host.RunSeconds(3f);
        Assert.False(go.ActiveSelf);
        Assert.Null(go.GetComponent<destroyMe>());
    }
}
