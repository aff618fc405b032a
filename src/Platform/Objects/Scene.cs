using BattleSim.Platform.Hosting;

namespace BattleSim.Platform.Objects;

/// <summary>A loaded scene: its objects and its per-scene systems (physics world, render lists, pools).</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly List<GameObject> all = new();
    private readonly List<SceneSystem> systems = new();
    private int gone;

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Every live object of the scene in creation order.</summary>
    public IReadOnlyList<GameObject> AllObjects
    {
        get
        {
            CompactNow();
            return all;
        }
    }

    public IReadOnlyList<SceneSystem> Systems => systems;

    /// <summary>The scene's system of this kind, made on first use.</summary>
    public T GetSystem<T>()
        where T : SceneSystem, new()
    {
        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        var made = new T { Scene = this };
        systems.Add(made);
        made.Attached();
        return made;
    }

    public T? FindSystem<T>()
        where T : SceneSystem
    {
        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    public GameObject? Find(Func<GameObject, bool> match)
    {
        foreach (var o in all)
        {
            if (!o.IsDestroyed && o.Scene == this && match(o))
            {
                return o;
            }
        }

        return null;
    }

    public List<GameObject> FindAll(Func<GameObject, bool> match)
    {
        var list = new List<GameObject>();
        foreach (var o in all)
        {
            if (!o.IsDestroyed && o.Scene == this && match(o))
            {
                list.Add(o);
            }
        }

        return list;
    }

    public override string ToString() => Name;

    internal int RootIndex(GameObject o) => roots.IndexOf(o);

    internal void AddRoot(GameObject o)
    {
        if (!o.IsDestroyed && !o.InRootList)
        {
            o.InRootList = true;
            roots.Add(o);
        }
    }

    internal void RemoveRoot(GameObject o)
    {
        if (o.InRootList)
        {
            o.InRootList = false;
            // Newest roots are at the end; search from there.
            var i = roots.LastIndexOf(o);
            if (i >= 0)
            {
                roots.RemoveAt(i);
            }
        }
    }

    internal void Register(GameObject o) => all.Add(o);

    internal void Unregister(GameObject o)
    {
        _ = o;
        gone++;
    }

    /// <summary>
    /// Drops the objects gone since the last time once they are a sixteenth of the list: a battle loses a
    /// few effects every frame, and a scan of tens of thousands of objects for them cost more than the rest
    /// of the frame's bookkeeping. Readers of the whole list get it compacted first.
    /// </summary>
    internal void Compact()
    {
        if (gone * 16 >= all.Count)
        {
            CompactNow();
        }
    }

    private void CompactNow()
    {
        if (gone == 0)
        {
            return;
        }

        gone = 0;
        all.RemoveAll(o => o.IsDestroyed || o.Scene != this);
    }

    internal void Unload()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            GameObject.DestroyImmediate(roots[i]);
        }

        foreach (var s in systems)
        {
            s.Detached();
        }

        systems.Clear();
        all.Clear();
        gone = 0;
        IsLoaded = false;
    }

    internal void ForEachSystem(Action<SceneSystem> action)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            action(systems[i]);
        }
    }

    internal Runtime Runtime => Runtime.Current;
}
