/*
 * Creates a scene's spawn pools on demand and drives their delayed returns. Update passes the
 * current game time to each pool, which takes back the objects that are due. Detached clears the
 * pools and then forgets them, so a later Get of the same name makes a new pool.
 */
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Services;

/// <summary>The named pools of one scene. They end with the scene: loading another empties them.</summary>
public sealed class ObjectPools : SceneSystem
{
    /// <summary>
    /// Holds the same pools as byName, in order of creation; both must change together.
    /// </summary>
    private readonly List<SpawnPool> pools = new();
    private readonly Dictionary<string, SpawnPool> byName = new(StringComparer.Ordinal);

    /// <summary>The pool of this name, made on first use.</summary>
    public SpawnPool this[string name] => Get(name);

    public IReadOnlyList<SpawnPool> All => pools;

    public SpawnPool Get(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!byName.TryGetValue(name, out var pool))
        {
            pool = new SpawnPool(name, Scene);
            byName[name] = pool;
            pools.Add(pool);
        }

        return pool;
    }

    public bool TryGet(string name, out SpawnPool pool) => byName.TryGetValue(name, out pool!);

    public bool Contains(string name) => byName.ContainsKey(name);

    protected internal override void Update()
    {
        var now = Hosting.Runtime.Current.Clock.GameTime;
        // Indexed rather than foreach, because a component told of its return may ask for a new
        // pool and so lengthen the list.
        for (var i = 0; i < pools.Count; i++)
        {
            pools[i].ProcessDue(now);
        }
    }

    protected internal override void Detached()
    {
        foreach (var p in pools)
        {
            p.Clear();
        }

        pools.Clear();
        byName.Clear();
    }
}
