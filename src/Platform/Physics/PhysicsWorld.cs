using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BattleSim.Platform.Physics;

/// <summary>
/// The physics of one scene: a Jitter2 world in deterministic mode, kept in step with the scene's rigid
/// bodies and colliders. Each fixed step it applies what game code asked for (teleports, layer changes,
/// forces, moves, wheels), steps the world, writes the bodies back to their transforms and then reports
/// the contacts that began, in a stable order.
/// </summary>
public sealed class PhysicsWorld : SceneSystem
{
    /// <summary>Substeps per fixed step: Jitter2 wants steps of at most 1/60 s, ours are 1/50.</summary>
    public const int Substeps = 2;

    /// <summary>Squared distance under which a teleport counts as a turn on the spot (a tenth of a millimetre).</summary>
    private const float TurnInPlaceSlack = 1e-8f;

    /// <summary>
    /// Fewer bodies than this step on the calling thread alone: handing a small world's work to the workers
    /// and waiting for them costs more than it saves. Since the crowd pass shares its sweeps out too, a
    /// 1000-unit battle in the window gains from the workers (39-41 against 34-36 fps); the results are the
    /// same either way.
    /// </summary>
    internal static int ThreadedFromBodies { get; set; } = 700;

    /// <summary>Bodies from which the workers, still awake after a threaded step, share out the write-back.</summary>
    private const int ParallelWritesFrom = 256;

    private readonly List<Rigidbody> bodies = new();
    private readonly CrowdSeparation crowd = new();
    private readonly List<Collider> attached = new();
    private readonly List<Collider> pending = new();
    private readonly List<Rigidbody> massDirty = new();
    private readonly List<ConstantForce> forces = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly Dictionary<ulong, ColliderShape> shapes = new();
    private readonly List<Rigidbody> writeOrder = new();
    private readonly List<ContactBegin> begins = new();
    private readonly HashSet<(long, long)> beginKeys = new();
    private (long, long)[] beginSortKeys = Array.Empty<(long, long)>();
    private ContactBegin[] beginSorted = Array.Empty<ContactBegin>();
    private readonly List<Arbiter> arbiterScratch = new();
    private readonly List<IDynamicTreeProxy> proxyScratch = new();
    private readonly List<Component> componentScratch = new();
    private readonly List<TriggerPair> triggerEntries = new();
    private Dictionary<(long, long), TriggerPair> triggerPairs = new();
    private Dictionary<(long, long), TriggerPair> nextTriggerPairs = new();
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> writeBatch;
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> checkColliders;
    private bool[] colliderBusy = Array.Empty<bool>();
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private PhysicsSettings settings = null!;
    private LayerFilter layerFilter = null!;
    private TriggerFilter triggerFilter = null!;
    private World? world;
    private int seenMatrixVersion;
    private bool writeOrderDirty = true;
    private bool hasNestedBodies;
    private bool crowdWorld;

    /// <summary>Set when the tree's list of pairs may lack pairs that now collide; rebuilt before the next step.</summary>
    private bool rebuildPairs;

    // Ray-cast filter state; queries run on the main thread only.
    private int queryMask;
    private bool queryTriggers;
    private RigidBody? queryExcludeBody;
    private uint queryLayerRow = uint.MaxValue;

    public PhysicsWorld()
    {
        onBeginCollide = OnBeginCollide;
        writeBatch = WriteBatch;
        checkColliders = CheckColliders;
        rayPre = RayPre;
        rayPost = static r => r.Normal != JVector.Zero;
    }

    /// <summary>The Jitter2 world, for diagnostics and benchmarks.</summary>
    internal World Jitter => world ?? throw new InvalidOperationException("The physics world is gone with its scene.");

    internal int BodyCount => bodies.Count;

    internal int ColliderCount => attached.Count;

    /// <summary>Steps whose crowd sweeps ran on the workers group by group.</summary>
    internal int CrowdSharedSweeps => crowd.SharedSweeps;

    internal Vector3 Gravity => settings.Gravity;

    /// <summary>Whether the last and next steps use Jitter2's worker threads.</summary>
    public bool MultiThreaded => settings.MultiThreaded;

    protected internal override void Attached()
    {
        settings = PhysicsSettings.For(Runtime.Current);
        seenMatrixVersion = settings.MatrixVersion;
        layerFilter = new LayerFilter(settings.Collides);
        triggerFilter = new TriggerFilter();
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = Substeps,

            // The extra points Jitter2 adds between flat faces push a body sideways along a wall it is
            // driven into (a capsule slides off the wall's end within seconds); stacks rest well without.
            EnableAuxiliaryContactPoints = false,
            Gravity = settings.Gravity,
            BroadPhaseFilter = layerFilter,
            NarrowPhaseFilter = triggerFilter,
        };
        layerFilter.World = world;
        layerFilter.Triggers = triggerFilter;
        world.DynamicTree.Filter = layerFilter.TreePair;
    }

    protected internal override void Detached()
    {
        world?.Dispose();
        world = null;
        bodies.Clear();
        attached.Clear();
        pending.Clear();
        shapes.Clear();
        forces.Clear();
        wheels.Clear();
        triggerPairs.Clear();
    }

    // ---- the fixed step -----------------------------------------------------------------------

    protected internal override void PhysicsStep(float dt)
    {
        if (world == null)
        {
            return;
        }

        world.Gravity = settings.Gravity;

        // A crowd of hundreds in contact is one island that the solver works through on one thread; a
        // skirmish keeps Jitter2's own contacts between units and its narrow phase for triggers. A big
        // battle worn down below that size stays a crowd while its units still press on each other: the
        // crowd pass is the cheaper of the two, and no pair in contact changes hands mid-step.
        var wasCrowdWorld = crowdWorld;
        crowdWorld = Physics.FastPaths
            && (bodies.Count >= settings.CrowdFromBodies || (wasCrowdWorld && crowd.PairCount > 0));
        rebuildPairs |= wasCrowdWorld && !crowdWorld;
        layerFilter.QuickTriggers = Physics.FastPaths;
        var t0 = FramePhases.Start();

        // A step big enough for the workers wakes them now: the scene's changes are brought in with their help.
        var awake = settings.MultiThreaded && Physics.FastPaths && bodies.Count >= ThreadedFromBodies;
        if (awake)
        {
            Jitter2.Parallelization.ThreadPool.Instance.ResumeWorkers();
        }

        SyncFromScene(awake);
        FramePhases.Stop("  physics: sync", t0);
        t0 = FramePhases.Start();

        for (var i = 0; i < forces.Count; i++)
        {
            forces[i].Apply();
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].HasPending)
            {
                ApplyPending(bodies[i], dt);
            }
        }

        if (wheels.Count > 0)
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                if (bodies[i].Wheels.Count > 0)
                {
                    WheelCollider.SolveBody(this, bodies[i], dt);
                }
            }
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.HasMovePosition || rb.HasMoveRotation)
            {
                ApplyMove(rb, dt);
            }

            rb.AwakeBeforeStep = rb.Body!.IsActive;
        }

        rebuildPairs |= crowd.Prepare(bodies, crowdWorld, awake);
        if (rebuildPairs)
        {
            // A fresh delegate: the tree rebuilds its pairs when its test changes.
            rebuildPairs = false;
            var tr = FramePhases.Start();
            world.DynamicTree.Filter = layerFilter.TreePair;
            FramePhases.Stop("  physics: pair rebuilds", tr);
        }

        for (var i = 0; i < crowd.Fresh.Count; i++)
        {
            HandOverGround(crowd.Fresh[i]);
        }

        triggerFilter.Touching.Clear();
        FramePhases.Stop("  physics: moves", t0);
        t0 = FramePhases.Start();
        var threaded = settings.MultiThreaded && (!Physics.FastPaths || bodies.Count >= ThreadedFromBodies);
        layerFilter.Threaded = threaded;
        world.Step(dt, threaded);
        if (FramePhases.Enabled)
        {
            // Jitter2's own stages and sizes, to see which of them a crowd makes dear.
            var tm = world.DebugTimings;
            for (var k = 0; k < (int)World.Timings.Last; k++)
            {
                FramePhases.Add("    jitter " + ((World.Timings)k), tm[k]);
            }

            var tt = world.DynamicTree.DebugTimings;
            for (var k = 0; k < (int)Jitter2.Collision.DynamicTree.Timings.Last; k++)
            {
                FramePhases.Add("    tree " + ((Jitter2.Collision.DynamicTree.Timings)k), tt[k]);
            }

            FramePhases.Add("    pairs (count)", world.DynamicTree.HashSetInfo.Item2);
            FramePhases.Add("    contacts (count)", world.RawData.ActiveContacts.Length);
            FramePhases.Add("    moved proxies (count)", world.DynamicTree.UpdatedProxyCount);
        }

        FramePhases.Stop("  physics: solver", t0);
        t0 = FramePhases.Start();
        crowd.Separate(settings.Collides, dt, threaded && Physics.FastPaths);
        crowd.Ground(threaded && Physics.FastPaths);
        AddCrowdBegins();
        FramePhases.Stop("  physics: crowd", t0);
        t0 = FramePhases.Start();
        WriteBack(threaded && Physics.FastPaths);
        if ((threaded && Physics.FastPaths) || awake)
        {
            // Idle workers would spin until the next step, against the frame loop and other processes;
            // when the animators will hand out their poses soon, they stay awake for that instead.
            var poses = Runtime.Current.Poses;
            if (poses.WillUseWorkers)
            {
                poses.AdoptAwakeWorkers();
            }
            else
            {
                Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
            }
        }

        FramePhases.Stop("  physics: write back", t0);
        t0 = FramePhases.Start();
        UpdateTriggers();
        FramePhases.Stop("  physics: triggers", t0);
    }

    protected internal override void AfterPhysicsStep()
    {
        DeliverContacts();
    }

    /// <summary>Brings pending attachments, teleports and layer changes into the world; queries call it too.</summary>
    internal void SyncFromScene() => SyncFromScene(workersAwake: false);

    private void SyncFromScene(bool workersAwake)
    {
        if (world == null)
        {
            return;
        }

        Flush();
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var tr = rb.Transform;
            if (tr.Version != rb.SyncedVersion)
            {
                var scale = tr.LossyScale;
                if (scale != rb.BuiltScale)
                {
                    rb.BuiltScale = scale;
                    for (var c = 0; c < rb.Colliders.Count; c++)
                    {
                        MarkShapeDirty(rb.Colliders[c]);
                    }

                    MarkMassDirty(rb);
                }

                Teleport(rb);
            }
        }

        if (workersAwake && attached.Count >= ParallelWritesFrom)
        {
            // Most colliders are a unit's own capsule, moved with its body above: the workers pick out
            // the rest (and any whose layer changed) for this thread to bring in, in the same order.
            var n = attached.Count;
            if (colliderBusy.Length < n)
            {
                colliderBusy = new bool[Math.Max(n, colliderBusy.Length * 2)];
            }

            Jitter2.Parallelization.Parallel.ForBatch(0, n, Math.Min(32, (n / 64) + 1), checkColliders, execute: true);
            for (var i = 0; i < n; i++)
            {
                if (colliderBusy[i])
                {
                    SyncCollider(attached[i]);
                }
            }
        }
        else
        {
            for (var i = 0; i < attached.Count; i++)
            {
                // A unit's own capsule moved with its body above: as the workers' check, nothing to bring in.
                var c = attached[i];
                var owner = c.Owner;
                if (owner != null && owner.GameObject == c.GameObject && c.GameObject.LayerVersion == c.SyncedLayerVersion)
                {
                    continue;
                }

                SyncCollider(c);
            }
        }

        if (settings.MatrixVersion != seenMatrixVersion)
        {
            seenMatrixVersion = settings.MatrixVersion;
            rebuildPairs = true;
            for (var i = 0; i < attached.Count; i++)
            {
                DropForbiddenContacts(attached[i].Shape!);
            }
        }

        Flush();
    }

    private void SyncCollider(Collider c)
    {
        var go = c.GameObject;
        if (go.LayerVersion != c.SyncedLayerVersion)
        {
            c.SyncedLayerVersion = go.LayerVersion;
            rebuildPairs |= (settings.Collides[go.Layer] & ~settings.Collides[c.Shape!.Layer]) != 0;
            c.Shape!.Layer = go.Layer;
            DropForbiddenContacts(c.Shape);
        }

        var tr = c.Transform;
        if (tr.Version == c.SyncedVersion)
        {
            return;
        }

        c.SyncedVersion = tr.Version;
        var owner = c.Owner;
        if (owner != null && owner.GameObject == go)
        {
            return;
        }

        if (c.ShapeScale() != c.BuiltScale)
        {
            MarkShapeDirty(c);
            return;
        }

        if (owner == null)
        {
            var sb = c.StaticBody!;
            sb.Position = tr.Position;
            sb.Orientation = tr.Rotation;
        }
        else
        {
            UpdateCompoundPose(c, owner);
        }
    }

    /// <summary>Marks the colliders of a share that have something to bring into the world; reads only.</summary>
    private void CheckColliders(Jitter2.Parallelization.Parallel.Batch batch)
    {
        var list = attached;
        var busy = colliderBusy;
        for (var i = batch.Start; i < batch.End; i++)
        {
            var c = list[i];
            var go = c.GameObject;
            var owner = c.Owner;
            busy[i] = go.LayerVersion != c.SyncedLayerVersion || owner == null || owner.GameObject != go;
        }
    }

    /// <summary>Applies pending attachments and mass changes now.</summary>
    internal void Flush()
    {
        if (pending.Count == 0 && massDirty.Count == 0)
        {
            return;
        }

        for (var i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            c.Pending = false;
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                Detach(c);
                continue;
            }

            var owner = ResolveOwner(c);
            if (c.Attached && c.Owner == owner && !c.ShapeDirty)
            {
                // Same owner after a move inside its tree: only the pose in the body changed.
                if (owner != null && owner.GameObject != c.GameObject && c.Shape != null)
                {
                    UpdateCompoundPose(c, owner);
                }

                continue;
            }

            Detach(c);
            Attach(c, owner);
        }

        pending.Clear();
        for (var i = 0; i < massDirty.Count; i++)
        {
            var rb = massDirty[i];
            rb.MassDirty = false;
            RebuildMass(rb);
        }

        massDirty.Clear();
    }

    // ---- bodies -------------------------------------------------------------------------------

    internal void RegisterBody(Rigidbody rb)
    {
        if (rb.Registered || world == null)
        {
            return;
        }

        if (rb.Body == null)
        {
            var b = world.CreateRigidBody();
            b.Tag = rb;
            b.BeginCollide += onBeginCollide;
            rb.Body = b;
        }

        rb.ApplySettings();
        rb.Registered = true;
        rb.Index = bodies.Count;
        bodies.Add(rb);
        rb.BuiltScale = rb.Transform.LossyScale;
        Teleport(rb);
        if (!rb.IsKinematic)
        {
            rb.Body.Velocity = rb.SavedVelocity;
            rb.Body.AngularVelocity = rb.SavedAngularVelocity;
        }

        rb.Body.SetActivationState(true);
        rb.Depth = BodyDepth(rb);
        writeOrderDirty = true;
        MarkMassDirty(rb);
        MarkSubtree(rb.GameObject);
    }

    /// <summary>Parks the body: out of the simulation (static, no shapes), velocities kept for its return.</summary>
    internal void UnregisterBody(Rigidbody rb)
    {
        if (!rb.Registered)
        {
            return;
        }

        var b = rb.Body!;
        rb.SavedVelocity = b.Velocity;
        rb.SavedAngularVelocity = b.AngularVelocity;
        rb.Registered = false;
        RemoveAt(bodies, rb.Index, static (x, i) => x.Index = i);
        rb.Index = -1;
        writeOrderDirty = true;
        rb.ClearPending();

        for (var i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            Detach(c);
            if (c.IsActiveAndEnabled && c.GameObject.ActiveInHierarchy)
            {
                MarkPending(c);
            }
        }

        b.MotionType = MotionType.Static;
    }

    internal void DestroyBody(Rigidbody rb)
    {
        UnregisterBody(rb);
        if (rb.Body != null && world != null)
        {
            rb.Body.BeginCollide -= onBeginCollide;
            world.Remove(rb.Body);
        }

        rb.Body = null;
    }

    internal void BodyReparented(Rigidbody rb)
    {
        if (!rb.Registered)
        {
            return;
        }

        rb.Depth = BodyDepth(rb);
        writeOrderDirty = true;
        MarkSubtree(rb.GameObject);
    }

    internal void MarkMassDirty(Rigidbody rb)
    {
        if (!rb.MassDirty && rb.Registered)
        {
            rb.MassDirty = true;
            massDirty.Add(rb);
        }
    }

    private void Teleport(Rigidbody rb)
    {
        var tr = rb.Transform;
        var rot = tr.Rotation;
        var b = rb.Body!;
        JVector position = tr.Position + Vector3.Transform(rb.ComOffset, rot);
        ref var data = ref b.Data;
        if (crowdWorld && data.IsActive && data.MotionType != MotionType.Static
            && (position - data.Position).LengthSquared() < TurnInPlaceSlack)
        {
            // A unit turning on the spot: its shapes' bounds are refreshed by the step itself (it is
            // awake), so moving it through the broad phase now, and dropping its contacts, buys nothing.
            data.Position = position;
            data.Orientation = rot;
        }
        else if (data.MotionType == MotionType.Static || b.EnableCcd)
        {
            // Each of Jitter2's pose setters moves the body through the broad phase; the orientation's
            // does it once with both in place.
            data.Position = position;
            b.Orientation = rot;
        }
        else
        {
            // What Jitter2's setters do, but a shape still inside its slack box in the broad phase stays put there.
            data.Position = position;
            data.Orientation = rot;
            JitterInternals.UpdateWorldInertia(b);
            b.ClearContactCache();
            b.SetActivationState(true);
            var tree = world!.DynamicTree;
            for (var i = 0; i < b.Shapes.Count; i++)
            {
                MoveInTree(tree, b.Shapes[i]);
            }
        }

        rb.WrittenPosition = b.Position;
        rb.WrittenOrientation = b.Orientation;
        rb.SyncedVersion = tr.Version;
    }

    private static int BodyDepth(Rigidbody rb)
    {
        var depth = 0;
        for (var t = rb.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody>() != null)
            {
                depth++;
            }
        }

        return depth;
    }

    /// <summary>Centre of mass, shape placement and mass properties of a body after its colliders or settings changed.</summary>
    private void RebuildMass(Rigidbody rb)
    {
        if (!rb.IsLive)
        {
            return;
        }

        var b = rb.Body!;
        Vector3 com;
        if (rb.CenterOfMassSet)
        {
            com = rb.Transform.LossyScale * rb.ExplicitCenterOfMass;
        }
        else
        {
            var sum = Vector3.Zero;
            var volume = 0f;
            foreach (var c in rb.Colliders)
            {
                if (c.Shape != null && !c.IsTrigger)
                {
                    sum += c.FramePosition * c.Volume;
                    volume += c.Volume;
                }
            }

            com = volume > 0f ? sum / volume : Vector3.Zero;
        }

        if (com != rb.ComOffset)
        {
            rb.ComOffset = com;
            foreach (var c in rb.Colliders)
            {
                if (c.Shape != null)
                {
                    c.Shape.Translation = c.FramePosition - com;
                    RefreshBounds(c.Shape);
                }
            }

            Teleport(rb);
        }

        var inertia = JSymmetricMatrix.Zero;
        var total = 0f;
        foreach (var c in rb.Colliders)
        {
            if (c.Shape != null && !c.IsTrigger)
            {
                c.Shape.CalculateMassInertia(out var i, out _, out var m);
                inertia = JSymmetricMatrix.Add(in inertia, in i);
                total += m;
            }
        }

        var identity = JSymmetricMatrix.Identity;
        inertia = total > 0f
            ? JSymmetricMatrix.Multiply(in inertia, rb.Mass / total)
            : JSymmetricMatrix.Multiply(in identity, rb.Mass);
        b.SetMassInertia(in inertia, rb.Mass);
    }

    // ---- colliders ----------------------------------------------------------------------------

    internal void ColliderEnabled(Collider c)
    {
        if (c is WheelCollider w && w.WheelIndex < 0)
        {
            w.WheelIndex = wheels.Count;
            wheels.Add(w);
        }

        MarkPending(c);
    }

    internal void ColliderDisabled(Collider c)
    {
        Detach(c);
        if (c is WheelCollider w && w.WheelIndex >= 0)
        {
            RemoveAt(wheels, w.WheelIndex, static (x, i) => x.WheelIndex = i);
            w.WheelIndex = -1;
        }
    }

    internal void ColliderDestroyed(Collider c)
    {
        ColliderDisabled(c);
        if (c.StaticBody != null && world != null)
        {
            world.Remove(c.StaticBody);
        }

        c.StaticBody = null;
    }

    internal void ColliderShapeChanged(Collider c) => MarkShapeDirty(c);

    internal void ColliderTriggerChanged(Collider c)
    {
        if (c.Shape == null)
        {
            return;
        }

        c.Shape.IsTrigger = c.IsTrigger;
        if (c.Owner != null)
        {
            c.Owner.ShapesVersion++;
        }
        if (c.IsTrigger)
        {
            DropContacts(c.Shape, all: true);
        }

        if (c.Owner != null)
        {
            MarkMassDirty(c.Owner);
        }
    }

    internal void MarkPending(Collider c)
    {
        if (!c.Pending)
        {
            c.Pending = true;
            pending.Add(c);
        }
    }

    private void MarkShapeDirty(Collider c)
    {
        if (c.Attached || c.Pending)
        {
            c.ShapeDirty = true;
            MarkPending(c);
        }
    }

    private void MarkSubtree(GameObject root)
    {
        // A pooled projectile comes back many times a second: the scratch list keeps that free of garbage.
        var list = subtreeScratch;
        list.Clear();
        root.GetComponentsInChildren(list);
        foreach (var c in list)
        {
            if (c.IsActiveAndEnabled)
            {
                MarkPending(c);
            }
        }

        list.Clear();
    }

    /// <summary>The nearest registered rigid body on the collider's object or above it.</summary>
    private static Rigidbody? ResolveOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.Registered && !rb.IsDestroyed)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    private readonly List<Collider> subtreeScratch = new();

    private void Attach(Collider c, Rigidbody? owner)
    {
        var reshaped = c.ShapeDirty;
        c.ShapeDirty = false;
        c.Owner = owner;
        c.Attached = true;
        c.Generation++;
        c.SyncedVersion = c.Transform.Version;
        c.SyncedLayerVersion = c.GameObject.LayerVersion;
        var scale = c.ShapeScale();
        var spare = c.SpareShape;
        c.SpareShape = null;
        if (spare != null && (reshaped || scale != c.BuiltScale || spare.RigidBody != null))
        {
            spare = null;
        }

        c.BuiltScale = scale;
        var inner = spare?.OriginalShape ?? c.CreateShape(scale);
        if (inner == null)
        {
            if (owner != null && c is WheelCollider wheel)
            {
                owner.Colliders.Add(c);
                owner.ShapesVersion++;
                owner.Wheels.Add(wheel);
            }

            return;
        }

        RigidBody host;
        JVector translation;
        if (owner == null)
        {
            c.RelativePosition = Vector3.Zero;
            c.RelativeRotation = Quaternion.Identity;
            c.FramePosition = scale * c.Center;
            c.FrameRotation = c.AxisRotation;
            if (c.StaticBody == null)
            {
                c.StaticBody = world!.CreateRigidBody();
                c.StaticBody.Tag = c;
                c.StaticBody.MotionType = MotionType.Static;
            }

            host = c.StaticBody;
            host.Position = c.Transform.Position;
            host.Orientation = c.Transform.Rotation;
            translation = c.FramePosition;
        }
        else
        {
            RelativePose(c, owner);
            host = owner.Body!;
            translation = c.FramePosition - owner.ComOffset;
        }

        ColliderShape shape;
        if (spare != null)
        {
            // The same collider back on its body (a pooled object shown again): its old shape is reused.
            shape = spare;
            shape.Translation = translation;
            shape.Transformation = JMatrix.CreateFromQuaternion(c.FrameRotation);
            shape.IsTrigger = c.IsTrigger;
            shape.Layer = c.GameObject.Layer;
        }
        else
        {
            inner.CalculateMassInertia(out _, out _, out var volume);
            c.Volume = volume;
            shape = new ColliderShape(c, inner, translation, JMatrix.CreateFromQuaternion(c.FrameRotation));
        }

        host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        shapes[shape.ShapeId] = shape;
        c.AttachedIndex = attached.Count;
        attached.Add(c);
        if (owner != null)
        {
            owner.Colliders.Add(c);
            owner.ShapesVersion++;
            MarkMassDirty(owner);
            host.SetActivationState(true);
        }
    }

    private void Detach(Collider c)
    {
        if (c.Pending && !c.IsActiveAndEnabled)
        {
            c.Pending = false;
            pending.Remove(c);
        }

        if (!c.Attached)
        {
            return;
        }

        c.Attached = false;
        var owner = c.Owner;
        c.Owner = null;
        var shape = c.Shape;
        c.Shape = null;
        if (owner != null)
        {
            owner.Colliders.Remove(c);
            owner.ShapesVersion++;
            if (c is WheelCollider wheel)
            {
                owner.Wheels.Remove(wheel);
            }

            MarkMassDirty(owner);
        }

        if (shape == null)
        {
            return;
        }

        shapes.Remove(shape.ShapeId);
        RemoveAt(attached, c.AttachedIndex, static (x, i) => x.AttachedIndex = i);
        c.AttachedIndex = -1;
        var wasOnBody = owner != null && shape.RigidBody == owner.Body;
        shape.RigidBody?.RemoveShape(shape, MassInertiaUpdateMode.Preserve);

        // Kept for the next attach of this collider to the same body with the same size.
        c.SpareShape = wasOnBody ? shape : null;
    }

    /// <summary>Pose of a collider's object in its owner's frame, and the shape's place there.</summary>
    private static void RelativePose(Collider c, Rigidbody owner)
    {
        var scale = c.ShapeScale();
        if (owner.GameObject == c.GameObject)
        {
            c.RelativePosition = Vector3.Zero;
            c.RelativeRotation = Quaternion.Identity;
        }
        else
        {
            var inv = Quaternion.Inverse(owner.Transform.Rotation);
            c.RelativeRotation = Quaternion.Normalize(inv * c.Transform.Rotation);
            c.RelativePosition = Vector3.Transform(c.Transform.Position - owner.Transform.Position, inv);
        }

        c.FramePosition = c.RelativePosition + Vector3.Transform(scale * c.Center, c.RelativeRotation);
        c.FrameRotation = c.RelativeRotation * c.AxisRotation;
    }

    /// <summary>A collider below its body moved relative to it (an animated part): move its shape in place, keeping contacts.</summary>
    private void UpdateCompoundPose(Collider c, Rigidbody owner)
    {
        var oldPos = c.FramePosition;
        var oldRot = c.FrameRotation;
        RelativePose(c, owner);
        if (NearlyEqual(oldPos, c.FramePosition) && NearlyEqual(oldRot, c.FrameRotation))
        {
            c.FramePosition = oldPos;
            c.FrameRotation = oldRot;
            return;
        }

        var shape = c.Shape!;
        shape.Translation = c.FramePosition - owner.ComOffset;
        shape.Transformation = JMatrix.CreateFromQuaternion(c.FrameRotation);
        RefreshBounds(shape);

        // A resting body is not tested for contacts: a part that moves on it must wake it.
        owner.Body!.SetActivationState(true);
        if (!c.IsTrigger && (c.FramePosition - oldPos).LengthSquared() > 1e-8f)
        {
            MarkMassDirty(owner);
        }
    }

    private void RefreshBounds(ColliderShape shape) => MoveInTree(world!.DynamicTree, shape);

    /// <summary>
    /// Brings a shape's new bounds into the broad phase. While they stay inside the slack box the tree keeps
    /// for it, its pairs in the tree stay right as they are, and the step's own broad phase refits it later.
    /// </summary>
    private static void MoveInTree(DynamicTree tree, RigidBodyShape shape)
    {
        shape.UpdateWorldBoundingBox();
        var node = ((IDynamicTreeProxy)shape).NodePtr;
        if (node >= 0 && tree.Nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox))
        {
            return;
        }

        tree.Update(shape);
    }

    private static bool NearlyEqual(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-12f;

    private static bool NearlyEqual(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    /// <summary>Removes contacts of the shape that the layer matrix (or, with <paramref name="all"/>, anything) no longer allows.</summary>
    private void DropForbiddenContacts(ColliderShape shape) => DropContacts(shape, all: false);

    /// <summary>
    /// A new crowd member's contacts with the static level boxes it stands on go: the crowd pass holds it
    /// up from now on. What it stood on counts as touched already, so standing on does not begin again.
    /// </summary>
    private void HandOverGround(ColliderShape shape)
    {
        var body = shape.RigidBody;
        if (body == null || world == null || body.Contacts.Count == 0)
        {
            return;
        }

        arbiterScratch.Clear();
        foreach (var arb in body.Contacts)
        {
            ref var cd = ref arb.Handle.Data;
            var other = cd.Key.Key1 == shape.ShapeId ? cd.Key.Key2 : cd.Key.Key2 == shape.ShapeId ? cd.Key.Key1 : 0UL;
            if (other == 0UL || !shapes.TryGetValue(other, out var o) || o.RigidBody == null || o.RigidBody.MotionType != MotionType.Static
                || o.IsTrigger || UprightContacts.GroundTop(shape, o, CrowdSeparation.GroundMargin, out _) == UprightPair.NotOurs)
            {
                continue;
            }

            arbiterScratch.Add(arb);
            if (!shape.Grounds!.Contains(o.Collider))
            {
                shape.Grounds.Add(o.Collider);
            }
        }

        foreach (var arb in arbiterScratch)
        {
            world.Remove(arb);
        }

        arbiterScratch.Clear();
    }

    private void DropContacts(ColliderShape shape, bool all)
    {
        var body = shape.RigidBody;
        if (body == null || world == null)
        {
            return;
        }

        arbiterScratch.Clear();
        foreach (var arb in body.Contacts)
        {
            ref var cd = ref arb.Handle.Data;
            ulong other;
            if (cd.Key.Key1 == shape.ShapeId)
            {
                other = cd.Key.Key2;
            }
            else if (cd.Key.Key2 == shape.ShapeId)
            {
                other = cd.Key.Key1;
            }
            else
            {
                continue;
            }

            if (all || !shapes.TryGetValue(other, out var o) || !layerFilter.Allows(shape, o))
            {
                arbiterScratch.Add(arb);
            }
        }

        foreach (var arb in arbiterScratch)
        {
            world.Remove(arb);
        }

        arbiterScratch.Clear();
    }

    // ---- forces, moves, wheels ----------------------------------------------------------------

    internal void AddForceComponent(ConstantForce f)
    {
        f.Index = forces.Count;
        forces.Add(f);
    }

    internal void RemoveForceComponent(ConstantForce f)
    {
        if (f.Index >= 0)
        {
            RemoveAt(forces, f.Index, static (x, i) => x.Index = i);
            f.Index = -1;
        }
    }

    private static void ApplyPending(Rigidbody rb, float dt)
    {
        rb.HasPending = false;
        var b = rb.Body!;
        var dv = rb.PendingAcceleration * dt;
        if (dv != Vector3.Zero)
        {
            rb.ApplyLinearImpulse(dv * rb.Mass);
        }

        var dw = rb.PendingAngularAcceleration * dt;
        if (rb.PendingTorque != Vector3.Zero)
        {
            dw += InverseInertiaWorldOf(b, rb.PendingTorque * dt);
        }

        rb.ApplyAngularVelocityChange(dw);
        rb.PendingAcceleration = Vector3.Zero;
        rb.PendingTorque = Vector3.Zero;
        rb.PendingAngularAcceleration = Vector3.Zero;
    }

    /// <summary>
    /// A move within the step is a velocity that carries the body to the target in one step; the solver
    /// sees it, so the body pushes and is blocked like any moving body. The velocity is taken off again after.
    /// </summary>
    private static void ApplyMove(Rigidbody rb, float dt)
    {
        var b = rb.Body!;
        var tr = rb.Transform;
        var rot = rb.HasMoveRotation ? rb.MoveTargetRotation : tr.Rotation;
        var v = Vector3.Zero;
        var w = Vector3.Zero;
        if (rb.HasMovePosition)
        {
            var target = rb.MoveTargetPosition + Vector3.Transform(rb.ComOffset, rot);
            v = (target - (Vector3)b.Position) / dt;
        }

        if (rb.HasMoveRotation)
        {
            var delta = Quaternion.Normalize(rot * Quaternion.Inverse(b.Orientation));
            if (delta.W < 0f)
            {
                delta = -delta;
            }

            var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
            if (sinHalf > 1e-9f)
            {
                var angle = 2f * MathF.Atan2(sinHalf, delta.W);
                w = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
            }
        }

        rb.HasMovePosition = false;
        rb.HasMoveRotation = false;
        rb.VelocityBeforeMove = b.Velocity;
        rb.AngularVelocityBeforeMove = b.AngularVelocity;
        if (rb.IsKinematic)
        {
            b.Velocity = v;
            b.AngularVelocity = w;
        }
        else
        {
            b.Velocity = (Vector3)b.Velocity + v;
            b.AngularVelocity = (Vector3)b.AngularVelocity + rb.MaskRotation(w);
        }

        rb.AppliedMoveVelocity = v;
        rb.AppliedMoveAngularVelocity = w;
        rb.MoveApplied = true;
        b.SetActivationState(true);
    }

    /// <summary>
    /// Takes the move velocity off again. What the solver removed of it (a blocked move) stays removed, and
    /// the move leaves no new sideways speed or spin: pressing into a wall or a crowd must not slide or roll
    /// the body along it faster at every step. Falling and landing (the gravity axis) are kept as solved.
    /// </summary>
    private void RemoveMove(Rigidbody rb, Vector3 up)
    {
        rb.MoveApplied = false;
        var b = rb.Body!;
        if (rb.IsKinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            return;
        }

        var move = rb.AppliedMoveVelocity;
        var v = Consume(b.Velocity, move);
        var flat = move - (up * Vector3.Dot(move, up));
        if (flat.LengthSquared() > 1e-12f)
        {
            var side = Vector3.Normalize(Vector3.Cross(up, flat));
            var before = Vector3.Dot(rb.VelocityBeforeMove, side);
            var after = Vector3.Dot(v, side);
            var kept = Math.Clamp(after, MathF.Min(0f, before), MathF.Max(0f, before));
            v += side * (kept - after);
        }

        b.Velocity = v;
        if (rb.AppliedMoveAngularVelocity == Vector3.Zero)
        {
            b.AngularVelocity = rb.AngularVelocityBeforeMove;
        }
        else
        {
            b.AngularVelocity = Consume(b.AngularVelocity, rb.MaskRotation(rb.AppliedMoveAngularVelocity));
        }
    }

    private static Vector3 Consume(Vector3 velocity, Vector3 applied)
    {
        var m = applied.Length();
        if (m < 1e-12f)
        {
            return velocity;
        }

        var u = applied / m;
        var along = Vector3.Dot(velocity, u);
        var taken = Math.Clamp(along, 0f, m);
        return velocity - (u * taken);
    }

    /// <summary>World inverse inertia times a vector, with frozen rotation axes left out.</summary>
    internal static Vector3 InverseInertiaWorldOf(RigidBody b, Vector3 l)
    {
        var q = (Quaternion)b.Orientation;
        var local = Vector3.Transform(l, Quaternion.Inverse(q));
        var ii = b.InverseInertia;
        var wl = new Vector3(
            (ii.M11 * local.X) + (ii.M12 * local.Y) + (ii.M13 * local.Z),
            (ii.M12 * local.X) + (ii.M22 * local.Y) + (ii.M23 * local.Z),
            (ii.M13 * local.X) + (ii.M23 * local.Y) + (ii.M33 * local.Z));
        return Vector3.Transform(wl, q);
    }

    internal Vector3 InverseInertiaWorld(Rigidbody rb, Vector3 l) => rb.MaskRotation(InverseInertiaWorldOf(rb.Body!, l));

    /// <summary>Inverse of the mass a push along <paramref name="dir"/> at <paramref name="point"/> meets.</summary>
    internal static float InverseMassAt(Rigidbody rb, Vector3 point, Vector3 dir)
    {
        var b = rb.Body!;
        var r = point - (Vector3)b.Position;
        var rxd = Vector3.Cross(r, dir);
        var ang = rb.MaskRotation(InverseInertiaWorldOf(b, rxd));
        var lin = dir;
        var c = rb.Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            lin.X = 0;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            lin.Y = 0;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            lin.Z = 0;
        }

        return (Vector3.Dot(lin, dir) / rb.Mass) + Vector3.Dot(rxd, ang);
    }

    /// <summary>Velocity of a body's material point in world space.</summary>
    internal static Vector3 PointVelocity(RigidBody b, Vector3 point)
    {
        if (b.MotionType == MotionType.Static)
        {
            return Vector3.Zero;
        }

        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, point - (Vector3)b.Position);
    }

    // ---- after the step -----------------------------------------------------------------------

    private void WriteBack(bool parallelWrites)
    {
        var list = bodies;

        // Up against gravity, for taking the moves off: the same for every body of the step.
        var g = settings.Gravity;
        var up = g.LengthSquared() > 1e-12f ? -Vector3.Normalize(g) : Vector3.UnitY;
        if (hasNestedBodies || writeOrderDirty)
        {
            if (writeOrderDirty)
            {
                writeOrderDirty = false;
                writeOrder.Clear();
                writeOrder.AddRange(bodies);
                hasNestedBodies = false;
                foreach (var rb in writeOrder)
                {
                    hasNestedBodies |= rb.Depth > 0;
                }

                if (hasNestedBodies)
                {
                    // Parents first: writing a parent moves its children's transforms.
                    var order = writeOrder.Select((rb, i) => (rb, i)).OrderBy(x => x.rb.Depth).ThenBy(x => x.i).Select(x => x.rb).ToList();
                    writeOrder.Clear();
                    writeOrder.AddRange(order);
                }
            }

            if (hasNestedBodies)
            {
                list = writeOrder;
            }
        }

        if (parallelWrites && !hasNestedBodies && list.Count >= ParallelWritesFrom)
        {
            // Taking the moves off touches the world's wake-up lists, so it stays on this thread; what is
            // left writes each body's own transform, which the workers share out. Same values either way.
            // The transforms the bodies hang under (no body is among them) are brought up to date here, so
            // the workers only read them.
            for (var i = 0; i < list.Count; i++)
            {
                var rb = list[i];
                rb.MovedThisStep = rb.MoveApplied;
                if (rb.MovedThisStep)
                {
                    RemoveMove(rb, up);
                }

                rb.Transform.Parent?.PrepareForReaders();
            }

            Jitter2.Parallelization.Parallel.ForBatch(0, list.Count, Math.Min(32, (list.Count / 64) + 1), writeBatch, execute: true);
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var rb = list[i];
            var moved = rb.MoveApplied;
            if (moved)
            {
                RemoveMove(rb, up);
            }

            WriteBody(rb, moved);
        }
    }

    /// <summary>Write-back of a share of the bodies on a worker.</summary>
    private void WriteBatch(Jitter2.Parallelization.Parallel.Batch batch)
    {
        var list = bodies;
        for (var i = batch.Start; i < batch.End; i++)
        {
            var rb = list[i];
            WriteBody(rb, rb.MovedThisStep);
        }
    }

    private static void WriteBody(Rigidbody rb, bool moved)
    {
        var b = rb.Body!;
        if (!b.IsActive && !moved)
        {
            return;
        }

        var p = b.Position;
        var q = b.Orientation;
        if (p == rb.WrittenPosition && q == rb.WrittenOrientation)
        {
            return;
        }

        rb.WrittenPosition = p;
        rb.WrittenOrientation = q;
        var rot = Quaternion.Normalize(q);
        var tr = rb.Transform;
        tr.SetPositionAndRotation((Vector3)p - Vector3.Transform(rb.ComOffset, rot), rot);
        rb.SyncedVersion = tr.Version;
    }

    private void AddCrowdBegins()
    {
        foreach (var (a, b, point, normal) in crowd.Began)
        {
            if (!beginKeys.Add(PairKey(a, b)))
            {
                continue;
            }

            // In Jitter2's order, as the other begins: by shape id, the normal from the first to the second.
            var (first, second, n) = a.Shape!.ShapeId < b.Shape!.ShapeId ? (a, b, normal) : (b, a, -normal);
            begins.Add(new ContactBegin(
                first,
                second,
                first.Generation,
                second.Generation,
                point,
                n,
                PointVelocity(first.Shape!.RigidBody, point),
                PointVelocity(second.Shape!.RigidBody, point)));
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!shapes.TryGetValue(cd.Key.Key1, out var s1) || !shapes.TryGetValue(cd.Key.Key2, out var s2))
        {
            return;
        }

        if (s1.RigidBody != arbiter.Body1)
        {
            (s1, s2) = (s2, s1);
        }

        var key = PairKey(s1.Collider, s2.Collider);
        if (!beginKeys.Add(key))
        {
            return;
        }

        ref var contact = ref cd.Contact0;
        if ((cd.UsageMask & ContactData.MaskContact0) == 0)
        {
            if ((cd.UsageMask & ContactData.MaskContact1) != 0)
            {
                contact = ref cd.Contact1;
            }
            else if ((cd.UsageMask & ContactData.MaskContact2) != 0)
            {
                contact = ref cd.Contact2;
            }
            else if ((cd.UsageMask & ContactData.MaskContact3) != 0)
            {
                contact = ref cd.Contact3;
            }
        }

        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        // Jitter2's normal points from body 1 toward body 2.
        var point = (Vector3)b1.Position + (Vector3)contact.RelativePosition1;
        begins.Add(new ContactBegin(
            s1.Collider,
            s2.Collider,
            s1.Collider.Generation,
            s2.Collider.Generation,
            point,
            contact.Normal,
            PointVelocity(b1, point),
            PointVelocity(b2, point)));
    }

    private void UpdateTriggers()
    {
        nextTriggerPairs.Clear();
        var touching = triggerFilter.Touching;
        for (var i = 0; i < touching.Count; i++)
        {
            var (a, b) = touching[i];
            var ca = a.Collider;
            var cb = b.Collider;
            if (ca.Shape != a || cb.Shape != b)
            {
                continue;
            }

            var key = PairKey(ca, cb);
            if (!nextTriggerPairs.ContainsKey(key))
            {
                nextTriggerPairs[key] = ca.Order < cb.Order
                    ? new TriggerPair(ca, cb, ca.Generation, cb.Generation)
                    : new TriggerPair(cb, ca, cb.Generation, ca.Generation);
            }
        }

        touching.Clear();
        foreach (var (key, pair) in triggerPairs)
        {
            if (nextTriggerPairs.ContainsKey(key) || !pair.IsCurrent)
            {
                continue;
            }

            // Pairs of resting bodies are not tested, and a body that just woke may miss a test while the
            // broad phase catches up: only a pair missing twice from tests of an awake body has ended.
            if (!WasTested(pair.A) && !WasTested(pair.B))
            {
                nextTriggerPairs[key] = pair;
            }
            else if (pair.Missed == 0)
            {
                nextTriggerPairs[key] = pair with { Missed = 1 };
            }
        }

        triggerEntries.Clear();
        foreach (var (key, pair) in nextTriggerPairs)
        {
            if (!triggerPairs.TryGetValue(key, out var before) || before.GenerationA != pair.GenerationA || before.GenerationB != pair.GenerationB)
            {
                triggerEntries.Add(pair);
            }
        }

        (triggerPairs, nextTriggerPairs) = (nextTriggerPairs, triggerPairs);
        triggerEntries.Sort(static (x, y) => x.A.Order != y.A.Order ? x.A.Order.CompareTo(y.A.Order) : x.B.Order.CompareTo(y.B.Order));
    }

    /// <summary>Whether the world tested this collider's pairs in the step: its body was awake before and after.</summary>
    private static bool WasTested(Collider c)
    {
        var b = c.Shape?.RigidBody;
        return b != null && b.MotionType != MotionType.Static && b.IsActive && c.Owner is { AwakeBeforeStep: true };
    }

    private void DeliverContacts()
    {
        if (begins.Count > 0)
        {
            // In pair order (each pair begins once a step, so the order is whole): the keys are sorted and
            // the begins follow them, into arrays kept from step to step unless a handler steps again.
            var n = begins.Count;
            var keys = beginSortKeys;
            var list = beginSorted;
            beginSortKeys = Array.Empty<(long, long)>();
            beginSorted = Array.Empty<ContactBegin>();
            if (keys.Length < n)
            {
                keys = new (long, long)[Math.Max(n, keys.Length * 2)];
                list = new ContactBegin[keys.Length];
            }

            for (var i = 0; i < n; i++)
            {
                var e = begins[i];
                keys[i] = PairKey(e.A, e.B);
                list[i] = e;
            }

            Array.Sort(keys, list, 0, n);
            begins.Clear();
            beginKeys.Clear();
            for (var i = 0; i < n; i++)
            {
                var e = list[i];
                if (!Alive(e.A, e.GenerationA) || !Alive(e.B, e.GenerationB))
                {
                    continue;
                }

                Send(e.A, new Collision(Reported(e.B), e.B, e.Point, -e.Normal, e.VelocityB - e.VelocityA));
                if (!Alive(e.A, e.GenerationA) || !Alive(e.B, e.GenerationB))
                {
                    continue;
                }

                Send(e.B, new Collision(Reported(e.A), e.A, e.Point, e.Normal, e.VelocityA - e.VelocityB));
            }

            Array.Clear(list, 0, n);
            beginSortKeys = keys;
            beginSorted = list;
        }

        if (triggerEntries.Count > 0)
        {
            var list = triggerEntries.ToArray();
            triggerEntries.Clear();
            foreach (var t in list)
            {
                if (!Alive(t.A, t.GenerationA) || !Alive(t.B, t.GenerationB))
                {
                    continue;
                }

                SendTrigger(t.A, t.B);
                if (!Alive(t.A, t.GenerationA) || !Alive(t.B, t.GenerationB))
                {
                    continue;
                }

                SendTrigger(t.B, t.A);
            }
        }
    }

    private static bool Alive(Collider c, int generation)
        => !c.IsDestroyed && c.Attached && c.Generation == generation && c.IsActiveAndEnabled && c.GameObject.ActiveInHierarchy;

    private static GameObject Reported(Collider c) => c.Owner?.GameObject ?? c.GameObject;

    private void Send(Collider self, Collision collision)
    {
        var go = self.GameObject;
        var owner = self.Owner;
        SendTo(go, collision, null);
        if (owner != null && owner.GameObject != go && !owner.IsDestroyed)
        {
            SendTo(owner.GameObject, collision, null);
        }
    }

    private void SendTrigger(Collider self, Collider other)
    {
        var go = self.GameObject;
        var owner = self.Owner;
        SendTo(go, null, other);
        if (owner != null && owner.GameObject != go && !owner.IsDestroyed)
        {
            SendTo(owner.GameObject, null, other);
        }
    }

    private void SendTo(GameObject go, Collision? collision, Collider? trigger)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return;
        }

        // Most components of a unit have no handler; a crowd brushing past itself would call them all.
        if (!go.HasContactHandler(collision != null, HandlerCheck))
        {
            return;
        }

        var all = go.Components;
        componentScratch.Clear();
        componentScratch.AddRange(all);
        var rt = Runtime.Current;
        foreach (var c in componentScratch)
        {
            if (c.IsDestroyed || !c.Awoken || !go.ActiveInHierarchy || !Listens(c.GetType(), collision != null))
            {
                continue;
            }

            try
            {
                if (collision != null)
                {
                    c.CallOnCollisionEnter(collision);
                }
                else
                {
                    c.CallOnTriggerEnter(trigger!);
                }
            }
            catch (Exception e)
            {
                rt.Report(e, c);
            }
        }

        componentScratch.Clear();
    }

    /// <summary>Whether a component type has its own collision (or trigger) handler; the base ones do nothing.</summary>
    private static bool Listens(Type type, bool collision)
    {
        var (onCollision, onTrigger) = Handlers.GetOrAdd(type, static t => (
            Declares(t, "OnCollisionEnter", typeof(Collision)),
            Declares(t, "OnTriggerEnter", typeof(Collider))));
        return collision ? onCollision : onTrigger;
    }

    private static bool Declares(Type type, string name, Type argument)
        => type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, new[] { argument }, null)?.DeclaringType != typeof(Component);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool OnCollision, bool OnTrigger)> Handlers = new();

    private static readonly Func<Type, bool, bool> HandlerCheck = Listens;

    private static (long, long) PairKey(Collider a, Collider b) => a.Order < b.Order ? (a.Order, b.Order) : (b.Order, a.Order);

    // ---- queries ------------------------------------------------------------------------------

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        SyncFromScene();
        return CastRay(origin, direction, maxDistance, layerMask, hitTriggers, null, uint.MaxValue, out hit);
    }

    /// <summary>A ray for a wheel: skips its own body and triggers, and what its layer does not collide with.</summary>
    internal bool CastWheelRay(Vector3 origin, Vector3 direction, float maxDistance, RigidBody own, int layer, out RaycastHit hit)
        => CastRay(origin, direction, maxDistance, -1, false, own, settings.Collides[layer], out hit);

    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, RigidBody? exclude, uint layerRow, out RaycastHit hit)
    {
        hit = default;
        if (world == null || !(maxDistance > 0f))
        {
            return false;
        }

        var len = direction.Length();
        if (!(len > 1e-12f))
        {
            return false;
        }

        JVector o = origin;
        JVector d = direction / len;
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        queryExcludeBody = exclude;
        queryLayerRow = layerRow;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
        {
            found = world.DynamicTree.RayCast(o, d, rayPre, rayPost, out proxy, out normal, out lambda);
        }
        else
        {
            found = world.DynamicTree.RayCast(o, d, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        }

        queryExcludeBody = null;
        if (!found || proxy is not ColliderShape s)
        {
            return false;
        }

        hit = new RaycastHit(s.Collider, origin + ((Vector3)d * lambda), normal, lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
        => proxy is ColliderShape s
            && ((queryMask >> s.Layer) & 1) != 0
            && ((queryLayerRow >> s.Layer) & 1) != 0
            && (queryTriggers || !s.IsTrigger)
            && s.RigidBody != queryExcludeBody;

    internal void OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers, List<Collider> results)
    {
        results.Clear();
        SyncFromScene();
        if (world == null || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return;
        }

        var r = new JVector(radius);
        JVector c = center;
        var box = new JBoundingBox(c - r, c + r);
        proxyScratch.Clear();
        world.DynamicTree.Query(proxyScratch, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        foreach (var proxy in proxyScratch)
        {
            if (proxy is not ColliderShape s || ((layerMask >> s.Layer) & 1) == 0 || (!hitTriggers && s.IsTrigger))
            {
                continue;
            }

            var body = s.RigidBody;
            if (body == null)
            {
                continue;
            }

            var ori = body.Orientation;
            var pos = body.Position;
            if (NarrowPhase.Overlap(in sphere, in s, in identity, in ori, in c, in pos))
            {
                results.Add(s.Collider);
            }
        }

        proxyScratch.Clear();
        results.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    // ---- helpers ------------------------------------------------------------------------------

    /// <summary>Swap-remove that keeps each element's stored index right.</summary>
    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count)
        {
            return;
        }

        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }

        list.RemoveAt(last);
    }

    private readonly record struct ContactBegin(
        Collider A,
        Collider B,
        int GenerationA,
        int GenerationB,
        Vector3 Point,
        Vector3 Normal,
        Vector3 VelocityA,
        Vector3 VelocityB);

    private readonly record struct TriggerPair(Collider A, Collider B, int GenerationA, int GenerationB, int Missed = 0)
    {
        public bool IsCurrent => A.Attached && B.Attached && A.Generation == GenerationA && B.Generation == GenerationB;
    }
}
