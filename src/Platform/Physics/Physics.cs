using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Physics;

/// <summary>
/// Physics of the active scene as game code sees it: gravity, the layer collision matrix, ray casts and
/// sphere overlaps. Settings belong to the runtime; a new runtime starts from the defaults.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (2): what a ray hits when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    private static PhysicsSettings Settings => PhysicsSettings.For(Runtime.Current);

    public static Vector3 Gravity
    {
        get => Settings.Gravity;
        set => Settings.Gravity = value;
    }

    /// <summary>Whether queries report triggers when they do not say.</summary>
    public static bool QueriesHitTriggers
    {
        get => Settings.QueriesHitTriggers;
        set => Settings.QueriesHitTriggers = value;
    }

    /// <summary>
    /// Step the world on Jitter2's worker threads. The results are the same as single-threaded (the
    /// solver runs in deterministic mode); on by default in the window host, off in the headless one.
    /// </summary>
    public static bool MultiThreaded
    {
        get => Settings.MultiThreaded;
        set => Settings.MultiThreaded = value;
    }

    /// <summary>
    /// Worker threads Jitter2 steps on, for the whole process. Idle workers spin between tasks, so past a
    /// handful they take more time from the frame loop than they save.
    /// </summary>
    public static int WorkerThreads
    {
        get => Jitter2.Parallelization.ThreadPool.Instance.ThreadCount;
        set => Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(Math.Max(1, value));
    }

    /// <summary>
    /// The quicker paths for big battles, for the whole process: in worlds of hundreds of bodies standing
    /// units are kept apart by our crowd pass and a turn on the spot skips the broad phase; threads only for
    /// worlds big enough to gain from them, workers asleep between steps; triggers test overlap only. Off
    /// gives the older, slower stepping; benchmarks compare the two in one run.
    /// </summary>
    public static bool FastPaths { get; set; } = true;

    /// <summary>Bodies in a world from which the crowd pass keeps standing units apart (this runtime only).</summary>
    internal static int CrowdPassFromBodies
    {
        get => Settings.CrowdFromBodies;
        set => Settings.CrowdFromBodies = Math.Max(0, value);
    }

    /// <summary>Stops (or restores) contacts between two layers, from the next physics step on.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        Settings.SetCollides(layer1, layer2, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (Settings.Collides[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>The nearest collider on the ray within <paramref name="maxDistance"/> (unlimited by default) on a layer of the mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var w = ActiveWorld();
        return w != null && w.Raycast(origin, direction, maxDistance, layerMask, HitsTriggers(triggers), out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider touching or inside the sphere on a layer of the mask, in creation order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapSphere(position, radius, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, QueryTriggerInteraction)"/>, into a list it clears first; returns the count.</summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        ActiveWorld()?.OverlapSphere(position, radius, layerMask, HitsTriggers(triggers), results);
        return results.Count;
    }

    /// <summary>Brings transform changes made since the last step into the world now (queries do this themselves).</summary>
    public static void SyncTransforms() => ActiveWorld()?.SyncFromScene();

    private static PhysicsWorld? ActiveWorld() => Runtime.Current.ActiveScene.FindSystem<PhysicsWorld>();

    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => Settings.QueriesHitTriggers,
    };

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(name, layer, "A layer is a number from 0 to 31.");
        }
    }
}
