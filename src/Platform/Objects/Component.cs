using System.Collections;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Objects;

/// <summary>
/// Behaviour attached to a scene object. Override only the callbacks you need: the runtime calls
/// a callback only on types that override it.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private bool enableDelivered;
    internal List<ScheduledTask>? OwnedTasks;

    private GameObject gameObject = null!;
    private Transform transform = null!;

    public GameObject GameObject
    {
        get => gameObject;
        internal set
        {
            gameObject = value;
            transform = value.Transform;
        }
    }

    /// <summary>The object's transform, kept here: the draw reads it for every part each frame.</summary>
    public Transform Transform => transform;

    /// <summary>Creation order across the runtime; the order callbacks are delivered in.</summary>
    public long Order { get; internal set; }

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }

    /// <summary>Listed for the frame's update; and among the updates that may run (<see cref="Hosting.Runtime"/> keeps both).</summary>
    internal bool InUpdateList { get; set; }

    internal bool InUpdateLive { get; set; }
    public bool IsDestroyed { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            RefreshEnabledState();
        }
    }

    public bool IsActiveAndEnabled => enableDelivered;

    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    // ---- callbacks ----------------------------------------------------------------------------

    /// <summary>Created: once, when the object is first active after being built.</summary>
    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    /// <summary>Before the first frame the component takes part in.</summary>
    protected virtual void Start() { }

    /// <summary>Every physics step, before the world step.</summary>
    protected virtual void FixedUpdate() { }

    protected virtual void Update() { }

    /// <summary>
    /// Whether this frame's <see cref="Update"/> may read or change animated parts or animators. Animators
    /// stepped before a component that answers false keep their poses back and write them together on
    /// several threads; answer false only for an update that touches neither.
    /// </summary>
    protected internal virtual bool UpdateTouchesPoses => true;

    /// <summary>The answer of <see cref="UpdateTouchesPoses"/>, read once when the component is registered (it is fixed per type).</summary>
    internal bool TouchesPoses { get; set; } = true;

    /// <summary>After every frame's updates and timed tasks.</summary>
    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>A solid collider of this object began touching another.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Another collider entered a trigger of this object, or this object entered a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>This object or an ancestor got a new parent.</summary>
    protected virtual void OnTransformParentChanged() { }

    /// <summary>The object was taken from its pool.</summary>
    protected virtual void OnSpawned() { }

    /// <summary>The object was returned to its pool.</summary>
    protected virtual void OnDespawned() { }

    // ---- entry points the runtime uses to deliver callbacks -------------------------------------

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTransformParentChanged() => OnTransformParentChanged();
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    /// <summary>Delivers a collision-began report (physics calls this after the world step).</summary>
    internal void RaiseCollisionEnter(Collision collision) => Hosting.Runtime.Current.Invoke(this, c => c.OnCollisionEnter(collision));

    /// <summary>Delivers a trigger-entry report.</summary>
    internal void RaiseTriggerEnter(Collider other) => Hosting.Runtime.Current.Invoke(this, c => c.OnTriggerEnter(other));

    /// <summary>Tells the component its object was taken from a pool.</summary>
    internal void RaiseSpawned() => Hosting.Runtime.Current.Invoke(this, static c => c.OnSpawned());

    /// <summary>Tells the component its object went back to its pool.</summary>
    internal void RaiseDespawned() => Hosting.Runtime.Current.Invoke(this, static c => c.OnDespawned());

    // ---- timed tasks --------------------------------------------------------------------------

    /// <summary>Runs the routine's first part now and resumes it as its waits come due.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Tasks.Start(this, routine);

    /// <summary>
    /// Like <see cref="StartCoroutine"/>, but runs on <paramref name="previous"/> when that routine of this
    /// component has ended, so one started over and over allocates nothing. Whoever still holds
    /// <paramref name="previous"/> sees it running again.
    /// </summary>
    public Coroutine RestartCoroutine(Coroutine? previous, IEnumerator routine) => Runtime.Current.Tasks.Start(this, routine, previous);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null)
        {
            Runtime.Current.Tasks.Stop(coroutine);
        }
    }

    public void StopAllCoroutines() => Runtime.Current.Tasks.StopAllCoroutines(this);

    /// <summary>Calls this component's parameterless operation <paramref name="methodName"/> after a delay of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Tasks.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls the operation after <paramref name="delay"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (repeatRate <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(repeatRate), repeatRate, "A repeat rate must be above zero.");
        }

        Runtime.Current.Tasks.Invoke(this, methodName, delay, repeatRate);
    }

    public void CancelInvoke() => Runtime.Current.Tasks.CancelInvoke(this, null);

    public void CancelInvoke(string methodName) => Runtime.Current.Tasks.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => Runtime.Current.Tasks.IsInvoking(this, methodName);

    public bool IsInvoking() => Runtime.Current.Tasks.IsInvoking(this, null);

    // ---- internals ----------------------------------------------------------------------------

    internal void RefreshEnabledState()
    {
        var should = enabled && Awoken && !IsDestroyed && GameObject.ActiveInHierarchy;
        if (should == enableDelivered)
        {
            return;
        }

        enableDelivered = should;
        var rt = Runtime.Current;
        if (should)
        {
            rt.NoteEnabled(this);
            rt.Invoke(this, static c => c.CallOnEnable());
            rt.QueueStart(this);
        }
        else
        {
            rt.Invoke(this, static c => c.CallOnDisable());
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (enableDelivered)
        {
            enableDelivered = false;
            Runtime.Current.Invoke(this, static c => c.CallOnDisable());
        }

        IsDestroyed = true;
        var rt = Runtime.Current;
        rt.Tasks.StopAll(this);
        if (Awoken)
        {
            rt.Invoke(this, static c => c.CallOnDestroy());
        }

        rt.ComponentDestroyed(this);
    }
}
