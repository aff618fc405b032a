/*
 * Implements a scene tree node that owns its components, answers queries about them, and carries
 * active state, parent changes and destruction down its subtree. Creation ends in one private
 * constructor that enters the object in a scene as an active root. From then on RefreshActive is
 * the hub: SetActive, parent changes and destruction all go through it, and it wakes, enables or
 * disables components through the current Runtime. Because constructors and callbacks use
 * Runtime.Current, a runtime must exist first. Destroy defers to the runtime's schedule, while
 * DestroyImmediate tears the subtree down before it returns.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BattleSim.Platform.Hosting;

namespace BattleSim.Platform.Objects;

/// <summary>A node of the scene tree: name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject
{
    /// <summary>
    /// Attachment order decides which match GetComponent returns. Destroying the whole object
    /// leaves its components in this list, so queries test IsDestroyed instead of trusting
    /// membership.
    /// </summary>
    private readonly List<Component> components = new();

    // Whether any component has a contact handler, kept until the components change: a crowd brushing
    // past itself reports thousands of contacts a step to bodies that mostly have none.
    private int componentsVersion;
    /// <summary>
    /// The componentsVersion for which the two flags below were computed. It starts at -1 while the
    /// version starts at 0, so the first question forces a scan.
    /// </summary>
    private int handlersBuilt = -1;
    private bool collisionHandlers;
    private bool triggerHandlers;
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of activeSelf combined with the parent's own cached value, so reading it needs
    /// no walk up the tree. It must be recomputed from the parent downwards.
    /// </summary>
    private bool activeInHierarchy;
    private int layer;
    private string tag = "Untagged";

    /// <summary>Creates an empty object at the root of the scene being built, or of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, Runtime.Current.SceneForNewObjects)
    {
    }

    /// <summary>
    /// Takes the parent's scene up front, so the object is registered in the right scene before it
    /// is attached. A null parent leaves it a root of the scene used for new objects.
    /// </summary>
    public GameObject(string name, Transform? parent)
        : this(name, parent?.GameObject.Scene ?? Runtime.Current.SceneForNewObjects)
    {
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
    }

    /// <summary>
    /// The flag's value is ignored; it only gives this overload a signature different from the
    /// private constructor it calls.
    /// </summary>
    internal GameObject(string name, Scene scene, bool placeholder)
        : this(name, scene)
    {
        _ = placeholder;
    }

    /// <summary>
    /// The transform is made before the scene sees the object. The active flag is set directly
    /// instead of through RefreshActive because there are no components yet to wake or enable.
    /// </summary>
    private GameObject(string name, Scene scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        Id = Runtime.Current.NextObjectId();
        activeInHierarchy = true;
        scene.AddRoot(this);
        scene.Register(this);
    }

    public string Name { get; set; }

    /// <summary>Creation order; stable ordering key for queries and contacts.</summary>
    public long Id { get; }

    /// <summary>
    /// Null is stored as "Untagged", so tag comparisons never meet a null field.
    /// </summary>
    public string Tag
    {
        get => tag;
        set => tag = value ?? "Untagged";
    }

    /// <summary>Physics layer 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }

            // Writing the same layer again leaves LayerVersion alone, so it does not look like a
            // change to anything comparing versions.
            if (layer != value)
            {
                layer = value;
                LayerVersion++;
            }
        }
    }

    /// <summary>Bumped on every layer change so physics can re-filter at its next step.</summary>
    public int LayerVersion { get; private set; }

    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed { get; private set; }

    /// <summary>True once destruction at the end of the frame was requested.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>
    /// A live view of the list, not a copy; it can contain destroyed components.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    internal bool InRootList { get; set; }

    public override string ToString() => Name;

    public bool CompareTag(string value) => tag == value;

    /// <summary>
    /// Changes only this object's own flag. Switching on a child of an inactive parent delivers
    /// nothing yet; the child is enabled when the parent becomes active and RefreshActive reaches
    /// it.
    /// </summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        // The component's constructor runs before Attach sets its owner, so it cannot use
        // GameObject or Transform; such setup belongs in Awake.
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        // Needs a public parameterless constructor; without one CreateInstance throws, which the
        // check above does not cover.
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            // A component being removed is marked destroyed before OnDestroy runs but leaves the
            // list only afterwards, so a query made from that callback must skip it.
            if (!c.IsDestroyed && c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, which lets the subtree and scene searches
    /// gather into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (!c.IsDestroyed && c is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First match on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object makes its whole subtree inactive, so the search can stop here without
        // looking at the children.
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        // Indexed, not foreach: the children list is seen as a read-only list, whose enumerator would be boxed.
        var kids = Transform.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            var found = kids[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var kids = Transform.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            kids[i].GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.activeInHierarchy)
            {
                // Moves on instead of stopping, because an inactive object can still have active
                // ancestors.
                continue;
            }

            var c = t.GameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (includeInactive || t.GameObject.activeInHierarchy)
            {
                t.GameObject.GetComponents(list);
            }
        }

        return list;
    }

    // ---- creation and destruction -------------------------------------------------------------

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    public static GameObject Instantiate(string templateName, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Templates.Get(templateName).Instantiate(position, rotation, parent);

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        Runtime.Current.ScheduleDestroy(obj, null, delay);
    }

    /// <summary>Removes a component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        Runtime.Current.ScheduleDestroy(null, component, delay);
    }

    /// <summary>
    /// Runs the disable and destroy callbacks before returning, unlike Destroy, so the caller must
    /// not rely on the object afterwards.
    /// </summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        obj.DestroyNow();
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        component.GameObject.RemoveNow(component);
    }

    /// <summary>The first active object with this name in the active scene.</summary>
    public static GameObject? Find(string name) => Runtime.Current.ActiveScene.Find(o => o.activeInHierarchy && o.Name == name);

    /// <summary>The first active object with this tag in the active scene.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.ActiveScene.Find(o => o.activeInHierarchy && o.tag == tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => Runtime.Current.ActiveScene.FindAll(o => o.activeInHierarchy && o.tag == tag);

    /// <summary>The first enabled component of a type on an active object of the active scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var o in Runtime.Current.ActiveScene.AllObjects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.activeInHierarchy))
            {
                continue;
            }

            // Only the object's active state has been tested; a component whose Enabled is false
            // still matches.
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var o in Runtime.Current.ActiveScene.AllObjects)
        {
            if (!o.IsDestroyed && (includeInactive || o.activeInHierarchy))
            {
                o.GetComponents(list);
            }
        }

        return list;
    }

    // ---- internals ----------------------------------------------------------------------------

    internal void Attach(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'.");
        }

        // Owner and list are set before registration, so code run by RegisterComponent can already
        // reach the object and find the component on it.
        c.GameObject = this;
        components.Add(c);
        componentsVersion++;
        Runtime.Current.RegisterComponent(c);
    }

    internal void RemoveNow(Component c)
    {
        // Destroyed while still listed, so its OnDisable and OnDestroy run with the owner's list
        // intact. The version change then makes the contact handler flags stale.
        c.DestroyNow();
        components.Remove(c);
        componentsVersion++;
    }

    /// <summary>Whether a component declares a collision (or trigger) handler, by <paramref name="declares"/> per type, cached until the components change.</summary>
    internal bool HasContactHandler(bool collision, Func<Type, bool, bool> declares)
    {
        // One scan answers both questions. After three attachments the version is 3 and
        // handlersBuilt is -1, so the types are scanned; the next call compares 3 with 3 and
        // returns the stored flag. The answer of declares must therefore stay the same for a given
        // type.
        if (handlersBuilt != componentsVersion)
        {
            collisionHandlers = triggerHandlers = false;
            for (var i = 0; i < components.Count; i++)
            {
                var type = components[i].GetType();
                collisionHandlers |= declares(type, true);
                triggerHandlers |= declares(type, false);
            }

            handlersBuilt = componentsVersion;
        }

        return collision ? collisionHandlers : triggerHandlers;
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Disable the whole subtree first, so OnDisable runs before any OnDestroy.
        if (activeInHierarchy)
        {
            // RefreshActive derives the state from activeSelf, so the flag has to be cleared first
            // or nothing would be seen to change.
            activeSelf = false;
            RefreshActive();
        }

        DestroySubtree();
        // Done for the top object only; descendants go down with it and need no unhooking of their
        // own.
        Transform.DetachFromParentForDestroy();
        Scene.RemoveRoot(this);
    }

    private void DestroySubtree()
    {
        // Set before any callback runs, so from here SetActive and repeated destroy calls do
        // nothing and Attach throws.
        IsDestroyed = true;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].DestroyNow();
        }

        var kids = Transform.Children;
        // Counts down so that losing the child at i would not shift the ones still to be visited.
        for (var i = kids.Count - 1; i >= 0; i--)
        {
            kids[i].GameObject.DestroySubtree();
        }

        Scene.Unregister(this);
    }

    internal void OnParentChanged()
    {
        // Activity comes first: a component woken by moving under an active parent is then awake
        // in time to pass the Awoken test in NotifyParentChanged.
        RefreshActive();
        NotifyParentChanged();
    }

    private void NotifyParentChanged()
    {
        var rt = Runtime.Current;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed && c.Awoken)
            {
                rt.Invoke(c, static x => x.CallOnTransformParentChanged());
            }
        }

        var kids = Transform.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            kids[i].GameObject.NotifyParentChanged();
        }
    }

    internal void MoveToScene(Scene scene)
    {
        // Must come before Scene is reassigned, while the property still names the scene that
        // holds the object.
        Scene.Unregister(this);
        Scene = scene;
        scene.Register(this);
        foreach (var child in Transform.Children)
        {
            child.GameObject.MoveToScene(scene);
        }
    }

    /// <summary>Recomputes active-in-hierarchy and delivers awake, enable and disable to the subtree.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        // With activeSelf true under an inactive parent this gives false. If the cached value is
        // already false, the method returns, and the descendants need no visit because their
        // inherited state has not changed.
        var now = activeSelf && (parent == null || parent.GameObject.activeInHierarchy);
        if (now == activeInHierarchy)
        {
            return;
        }

        // Stored before the loops because RefreshEnabledState and the children's own RefreshActive
        // read it.
        activeInHierarchy = now;
        var rt = Runtime.Current;
        // Indexed because callbacks may add components, which would make a foreach throw. Meeting
        // one that is already enabled does no harm, since RefreshEnabledState returns when nothing
        // changed.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (now)
            {
                // Has to precede RefreshEnabledState, which delivers OnEnable only to a component
                // that is already awake.
                rt.AwakeIfDue(c);
            }

            c.RefreshEnabledState();
            if (!now)
            {
                // Deactivating the object ends its components' coroutines and timed calls. Setting
                // Enabled to false on a component does not come through here and leaves them
                // running.
                rt.Tasks.StopAll(c);
            }
        }

        var kids = Transform.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            kids[i].GameObject.RefreshActive();
        }
    }
}
