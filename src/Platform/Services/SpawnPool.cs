using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Services;

/// <summary>
/// A named pool of reusable objects (projectiles, effects). Spawning takes an idle instance of the
/// template, or makes one; returning hides it and parks it under the pool's group object. Every
/// component of the instance's tree hears <c>OnSpawned</c> after it is shown and <c>OnDespawned</c>
/// before it is hidden. Once the pool holds enough instances, spawning and returning allocate nothing.
/// </summary>
public sealed class SpawnPool
{
    private readonly Dictionary<Template, TemplatePool> byTemplate = new();
    private readonly List<PooledObject> spawned = new();
    private readonly List<PendingReturn> pending = new();
    private GameObject? group;

    internal SpawnPool(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
    }

    public string Name { get; }

    public Scene Scene { get; }

    /// <summary>The object idle instances are parked under (and spawned ones without a parent live under).</summary>
    public Transform Group
    {
        get
        {
            if (group == null || group.IsDestroyed)
            {
                group = new GameObject(Name, Scene, placeholder: true);
            }

            return group.Transform;
        }
    }

    /// <summary>Instances out of the pool now.</summary>
    public int SpawnedCount => spawned.Count;

    /// <summary>Idle instances waiting in the pool.</summary>
    public int DespawnedCount
    {
        get
        {
            var n = 0;
            foreach (var tp in byTemplate.Values)
            {
                n += tp.FreeCount;
            }

            return n;
        }
    }

    /// <summary>Every live instance the pool made from <paramref name="template"/>, out or idle.</summary>
    public int CountOf(Template template) => byTemplate.TryGetValue(template, out var tp) ? tp.Total : 0;

    public Transform Spawn(string templateName, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Spawn(Templates.Get(templateName), position, rotation, parent);

    /// <summary>Takes an instance of <paramref name="template"/>, places it (under <paramref name="parent"/> if given), shows it and tells its components.</summary>
    public Transform Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var tp = PoolOf(template);
        var po = tp.Pop();
        if (po == null)
        {
            po = Create(tp, position, rotation, parent);
        }
        else
        {
            var t = po.Transform;
            var home = parent ?? Group;
            if (t.Parent != home)
            {
                t.SetParent(home, false);
            }

            t.SetPositionAndRotation(position, rotation);
            po.GameObject.SetActive(true);
        }

        po.IsSpawned = true;
        po.Generation++;
        po.SpawnedIndex = spawned.Count;
        spawned.Add(po);
        Notify(po, spawning: true);
        return po.Transform;
    }

    public Transform Spawn(Template template) => Spawn(template, Vector3.Zero, Quaternion.Identity);

    public void Despawn(GameObject? instance, float delay = 0f)
    {
        if (instance != null)
        {
            Despawn(instance.Transform, delay);
        }
    }

    /// <summary>
    /// Returns an instance now, or after <paramref name="delay"/> seconds of game time. A delayed
    /// return applies only to the spawn it was asked for: if the object came back and went out
    /// again meanwhile, the old request lapses.
    /// </summary>
    public void Despawn(Transform? instance, float delay = 0f)
    {
        if (instance == null || instance.GameObject.IsDestroyed)
        {
            return;
        }

        var po = instance.GameObject.GetComponent<PooledObject>();
        if (po == null || po.Pool == null)
        {
            Log.Warning($"'{instance.GameObject.Name}' does not belong to the pool '{Name}'.");
            return;
        }

        if (po.Pool != this)
        {
            po.Pool.Despawn(instance, delay);
            return;
        }

        if (!po.IsSpawned)
        {
            return;
        }

        if (delay > 0f)
        {
            pending.Add(new PendingReturn(po, po.Generation, Runtime.Current.Clock.GameTime + delay));
            return;
        }

        DespawnNow(po);
    }

    public bool IsSpawned(Transform? instance)
    {
        var po = instance?.GameObject.GetComponent<PooledObject>();
        return po != null && po.Pool == this && po.IsSpawned;
    }

    /// <summary>Makes idle instances ahead of need, so the first spawns of a fight allocate nothing.</summary>
    public void Preload(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        var tp = PoolOf(template);
        for (var i = tp.Total; i < count; i++)
        {
            var po = Create(tp, Vector3.Zero, Quaternion.Identity, null);
            po.GameObject.SetActive(false);
            tp.Push(po);
        }
    }

    /// <summary>Returns every instance that is out.</summary>
    public void DespawnAll()
    {
        while (spawned.Count > 0)
        {
            var po = spawned[^1];
            if (po.IsDestroyed || po.GameObject.IsDestroyed)
            {
                RemoveSpawned(po);
                continue;
            }

            DespawnNow(po);
        }
    }

    public override string ToString() => Name;

    internal void ProcessDue(double now)
    {
        for (var i = 0; i < pending.Count;)
        {
            var p = pending[i];
            if (p.Due > now + Clock.TimeEpsilon)
            {
                i++;
                continue;
            }

            pending[i] = pending[^1];
            pending.RemoveAt(pending.Count - 1);
            var po = p.Object;
            if (po.Pool == this && po.IsSpawned && po.Generation == p.Generation && !po.GameObject.IsDestroyed)
            {
                DespawnNow(po);
            }
        }
    }

    /// <summary>A pooled object was destroyed: it leaves the pool.</summary>
    internal void Forget(PooledObject po)
    {
        if (po.Pool != this)
        {
            return;
        }

        if (po.IsSpawned)
        {
            RemoveSpawned(po);
        }
        else if (byTemplate.TryGetValue(po.Template, out var tp))
        {
            tp.Remove(po);
        }

        if (byTemplate.TryGetValue(po.Template, out var owner))
        {
            owner.Total--;
        }

        po.Pool = null;
    }

    /// <summary>The scene is unloading: its objects are gone, so is everything here.</summary>
    internal void Clear()
    {
        foreach (var po in spawned)
        {
            po.Pool = null;
        }

        spawned.Clear();
        pending.Clear();
        byTemplate.Clear();
        group = null;
    }

    private TemplatePool PoolOf(Template template)
    {
        if (!byTemplate.TryGetValue(template, out var tp))
        {
            tp = new TemplatePool(template);
            byTemplate[template] = tp;
        }

        return tp;
    }

    private PooledObject Create(TemplatePool tp, Vector3 position, Quaternion rotation, Transform? parent)
    {
        // Add the marker inside the build, so the template's own components see it when created.
        var rt = Runtime.Current;
        rt.BeginBuild();
        PooledObject po;
        try
        {
            var go = tp.Template.Instantiate(position, rotation, parent ?? Group);
            po = go.GetComponent<PooledObject>() ?? go.AddComponent<PooledObject>();
            po.Pool = this;
            po.Template = tp.Template;
        }
        catch
        {
            rt.AbortBuild();
            throw;
        }

        rt.EndBuild();
        tp.Total++;
        return po;
    }

    private void DespawnNow(PooledObject po)
    {
        po.IsSpawned = false;
        RemoveSpawned(po);
        Notify(po, spawning: false);
        if (po.GameObject.IsDestroyed || po.Pool != this)
        {
            return;
        }

        po.GameObject.SetActive(false);
        var t = po.Transform;
        var home = Group;
        if (t.Parent != home)
        {
            t.SetParent(home, false);
        }

        if (byTemplate.TryGetValue(po.Template, out var tp))
        {
            tp.Push(po);
        }
    }

    private void RemoveSpawned(PooledObject po)
    {
        var i = po.SpawnedIndex;
        if (i < 0 || i >= spawned.Count || spawned[i] != po)
        {
            return;
        }

        var last = spawned.Count - 1;
        var moved = spawned[last];
        spawned[i] = moved;
        moved.SpawnedIndex = i;
        spawned.RemoveAt(last);
        po.SpawnedIndex = -1;
    }

    private static void Notify(PooledObject po, bool spawning)
    {
        var buffer = po.NotifyBuffer;
        buffer.Clear();
        Collect(po.Transform, buffer);
        for (var i = 0; i < buffer.Count; i++)
        {
            var c = buffer[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (spawning)
            {
                c.RaiseSpawned();
            }
            else
            {
                c.RaiseDespawned();
            }
        }

        buffer.Clear();
    }

    private static void Collect(Transform t, List<Component> into)
    {
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            into.Add(components[i]);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), into);
        }
    }

    private readonly record struct PendingReturn(PooledObject Object, int Generation, double Due);
}
