using System.Diagnostics;
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BattleSim.Bench;

/// <summary>
/// Upright capsule units (radius 0.4, height 1.8, mass 1) crowding toward the field's centre on the
/// ground, 600 steps of 0.02 s, through our physics layer (components, moves, sync, contacts) and through
/// a bare Jitter2 world with the same bodies and settings, once as it comes and once with the contacts our
/// layer finds itself for standing capsules. Prints ms per step for each and the worst ratios.
/// </summary>
public static class PhysicsBench
{
    private const int Steps = 600;
    private const float Speed = 3f;
    private const float Spacing = 1.5f;

    public static int Run(string[] args)
    {
        var multiThreaded = !args.Contains("--single-thread");
        var counts = new[] { 1000, 4000 };
        Console.WriteLine($"# {Steps} steps, {(multiThreaded ? $"{Jitter2.Parallelization.ThreadPool.Instance.ThreadCount} threads" : "one thread")}");

        // Warm up both paths so the timed runs do not pay for compilation.
        Ours(200, 60, multiThreaded);
        Raw(200, 60, multiThreaded, uprightContacts: false);
        Raw(200, 60, multiThreaded, uprightContacts: true);

        var worst = 0.0;
        var worstSame = 0.0;
        foreach (var n in counts)
        {
            var raw = Raw(n, Steps, multiThreaded, uprightContacts: false);
            var same = Raw(n, Steps, multiThreaded, uprightContacts: true);
            var ours = Ours(n, Steps, multiThreaded);
            Console.WriteLine($"physics-ms-per-step-{n}: {ours.Ms:F2}");
            Console.WriteLine($"physics-raw-ms-per-step-{n}: {raw.Ms:F2}");
            Console.WriteLine($"# {n}: bare Jitter2 with our upright contacts {same.Ms:F2} ms per step");
            Console.WriteLine($"# {n}: mean distance to centre {ours.Spread:F2} (raw {raw.Spread:F2}, raw with our contacts {same.Spread:F2}), highest unit {ours.Top:F3} (raw {raw.Top:F3}, raw with our contacts {same.Top:F3})");
            worst = Math.Max(worst, ours.Ms / raw.Ms);
            worstSame = Math.Max(worstSame, ours.Ms / same.Ms);
        }

        // Our layer finds the units' contacts itself, faster than bare Jitter2: the second ratio compares
        // like with like and so shows what the layer's bookkeeping costs.
        Console.WriteLine($"# overhead against bare Jitter2 with the same contacts: {worstSame:F2}");
        Console.WriteLine($"physics-overhead: {worst:F2}");
        return 0;
    }

    private static Vector3 Start(int i, int n)
    {
        var side = (int)Math.Ceiling(Math.Sqrt(n));
        return new Vector3(((i % side) - (side / 2f)) * Spacing, 0f, ((i / side) - (side / 2f)) * Spacing);
    }

    private static (double Ms, double Spread, float Top) Ours(int n, int steps, bool multiThreaded)
    {
        using var host = new HeadlessHost();
        host.NewScene("PhysicsBench");
        BattleSim.Platform.Physics.Physics.MultiThreaded = multiThreaded;
        var ground = new GameObject("Ground") { Layer = Layers.Ground };
        var g = ground.AddComponent<BoxCollider>();
        g.Size = new Vector3(400f, 1f, 400f);
        g.Center = new Vector3(0f, -0.5f, 0f);
        var units = new List<Transform>(n);
        for (var i = 0; i < n; i++)
        {
            var go = new GameObject("Unit") { Layer = Layers.TeamA };
            go.Transform.Position = Start(i, n);
            var rb = go.AddComponent<Rigidbody>();
            rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            var cap = go.AddComponent<CapsuleCollider>();
            cap.Radius = 0.4f;
            cap.Height = 1.8f;
            cap.Center = new Vector3(0f, 0.9f, 0f);
            go.AddComponent<Crowder>();
            units.Add(go.Transform);
        }

        host.RunFrames(1);
        var sw = Stopwatch.StartNew();
        host.RunFrames(steps);
        var ms = sw.Elapsed.TotalMilliseconds / steps;
        return (ms, units.Average(t => Flat(t.Position).Length()), units.Max(t => t.Position.Y));
    }

    private static (double Ms, double Spread, float Top) Raw(int n, int steps, bool multiThreaded, bool uprightContacts)
    {
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = PhysicsWorld.Substeps,
            EnableAuxiliaryContactPoints = false,
        };
        if (uprightContacts)
        {
            world.BroadPhaseFilter = new UprightFilter(world);
        }

        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(400f, 1f, 400f), MassInertiaUpdateMode.Preserve);
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        var bodies = new List<RigidBody>(n);
        for (var i = 0; i < n; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new CapsuleShape(0.4f, 1.0f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
            b.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
            b.Position = Start(i, n) + new Vector3(0f, 0.9f, 0f);
            bodies.Add(b);
        }

        world.Step(0.02f, multiThreaded);
        var sw = Stopwatch.StartNew();
        for (var s = 0; s < steps; s++)
        {
            foreach (var b in bodies)
            {
                var want = Toward((Vector3)b.Position);
                b.Velocity = new JVector(want.X, b.Velocity.Y, want.Z);
                b.SetActivationState(true);
            }

            world.Step(0.02f, multiThreaded);
        }

        var ms = sw.Elapsed.TotalMilliseconds / steps;
        var result = (ms, bodies.Average(b => Flat(b.Position).Length()), bodies.Max(b => b.Position.Y - 0.9f));
        world.Dispose();
        return result;
    }

    /// <summary>Velocity toward the centre; a unit that has arrived stands.</summary>
    private static Vector3 Toward(Vector3 position)
    {
        var d = -Flat(position);
        var len = d.Length();
        return len > 0.5f ? d * (Speed / len) : Vector3.Zero;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The contacts our layer finds itself, for a bare world.</summary>
    private sealed class UprightFilter(World world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            => proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || !UprightContacts.TryCollide(world, a, b);
    }

    /// <summary>Walks its unit toward the centre at every physics step, as unit movement does.</summary>
    private sealed class Crowder : Component
    {
        private Rigidbody rb = null!;

        protected override void Awake() => rb = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            var p = Transform.Position;
            rb.MovePosition(p + (Toward(p) * BattleSim.Platform.Timing.Time.FixedDeltaTime));
        }
    }
}
