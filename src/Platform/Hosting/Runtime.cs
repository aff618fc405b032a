using System.Collections.Concurrent;
using System.Reflection;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Hosting;

/// <summary>
/// The frame loop and the state it drives: clock, active scene, component callbacks, timed tasks,
/// deferred destruction and runtime services. Hosts own one and call <see cref="Frame"/>.
/// </summary>
public sealed partial class Runtime
{
    private static Runtime? current;
    private static readonly ConcurrentDictionary<Type, Callbacks> CallbackCache = new();

    private readonly List<Component> fixedList = new();
    private readonly List<Component> updateList = new();
    private readonly List<Component> lateList = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> pendingAwake = new();
    private readonly List<object> destroyQueue = new();
    private readonly List<(object Target, double At)> delayedDestroys = new();
    private readonly List<SceneLoadOperation> loads = new();
    private readonly Dictionary<SceneLoadOperation, Action<Scene>> loadBuilders = new();
    private readonly List<RuntimeService> services = new();
    private (string Name, Action<Scene> Build)? pendingSwitch;
    private Scene? buildingScene;
    private int buildDepth;
    private long nextOrder;
    private long nextObjectId;
    private bool listsDirty;
    private int destroyedSinceCompact;

    /// <summary>The lists are swept once destroyed components since the last sweep reach one in this many.</summary>
    private const int SweepShare = 16;

    public Runtime(bool headless = true)
    {
        IsHeadless = headless;
        Tasks = new TimedTasks(this);
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
    }

    /// <summary>The runtime game code runs in; made on first use if no host made one.</summary>
    public static Runtime Current => current ??= new Runtime();

    public static bool HasCurrent => current != null;

    public Clock Clock { get; } = new();
    public TimedTasks Tasks { get; }

    /// <summary>Animators' poses held back during the update list.</summary>
    internal Animation.PoseBatch Poses { get; } = new();
    public Scene ActiveScene { get; private set; }
    public bool IsHeadless { get; }
    public bool InFrame { get; private set; }

    /// <summary>In tests an exception from a callback fails the test; in the window it is logged and the game goes on.</summary>
    public bool RethrowExceptions { get; set; } = true;

    public IReadOnlyList<RuntimeService> Services => services;

    internal Scene SceneForNewObjects => buildingScene ?? ActiveScene;

    /// <summary>Makes a fresh runtime the current one; the old one's scene is unloaded.</summary>
    public static Runtime Reset(bool headless = true)
    {
        current?.Shutdown();
        Application.ResetForNewRuntime();
        Application.IsHeadless = headless;
        current = new Runtime(headless);
        return current;
    }

    public T AddService<T>(T service)
        where T : RuntimeService
    {
        service.Runtime = this;
        services.Add(service);
        return service;
    }

    public T? GetService<T>()
        where T : RuntimeService
    {
        foreach (var s in services)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Replaces the active scene with an empty one (tests build their own).</summary>
    public Scene NewEmptyScene(string name = "Test")
    {
        SwitchTo(name, static _ => { });
        return ActiveScene;
    }

    /// <summary>One frame, in the fixed order of the runtime contract.</summary>
    public void Frame(float realSeconds) => Frame(realSeconds, render: true);

    /// <summary>
    /// One frame; with <paramref name="render"/> false it is a catch-up frame: the same whole frame of
    /// game, but nothing is drawn and no new input is read (what was held stays held, with no presses).
    /// </summary>
    public void Frame(float realSeconds, bool render)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("Frame called from inside a frame.");
        }

        InFrame = true;
        IsCatchUpFrame = !render;
        try
        {
            var frameStarted = FramePhases.Start();

            // 1. Clock.
            Clock.BeginFrame(realSeconds);

            // 2. Scene switch.
            ProcessSceneLoads();

            // 3. Before first frame.
            RunStarts();

            // 4. Physics steps.
            // A faster play speed may take proportionally more steps in a frame before the backlog is dropped.
            var steps = 0;
            var maxSteps = Clock.MaxStepsPerFrame * Math.Max(1, (int)MathF.Ceiling(Clock.PlaySpeed));
            while (Clock.Accumulator + Clock.TimeEpsilon >= Clock.FixedStep && steps < maxSteps)
            {
                Clock.InFixedStep = true;
                Clock.AdvanceFixed();
                var p0 = FramePhases.Start();
                Each(fixedList, static c => c.CallFixedUpdate());
                FramePhases.Stop(" fixed update", p0);
                p0 = FramePhases.Start();
                ForSystems(static s => s.PhysicsStep(Clock.FixedStep));
                FramePhases.Stop(" physics step", p0);
                p0 = FramePhases.Start();
                ForSystems(static s => s.AfterPhysicsStep());
                FramePhases.Stop(" after physics", p0);

                Clock.InFixedStep = false;
                Clock.Accumulator -= Clock.FixedStep;
                steps++;
            }

            if (Clock.Accumulator > Clock.FixedStep)
            {
                // Too far behind: drop the backlog rather than spiral.
                Clock.Accumulator = Clock.FixedStep;
            }

            PhysicsStepsLastFrame = steps;
            TotalPhysicsSteps += steps;

            // 5. Input.
            ForServices(static s => s.SampleInput());

            // 6. Every frame.
            var u0 = FramePhases.Start();
            EachUpdate();
            FramePhases.Stop(" update", u0);
            u0 = FramePhases.Start();
            ForSystems(static s => s.Update());
            ForServices(static s => s.Update());
            FramePhases.Stop(" system update", u0);
            u0 = FramePhases.Start();

            // 7. Timed tasks and delayed calls.
            Tasks.RunDue();
            Poses.ReleaseWorkers();
            FramePhases.Stop(" tasks", u0);
            u0 = FramePhases.Start();

            // 8. After update.
            Each(lateList, static c => c.CallLateUpdate());
            ForSystems(static s => s.LateUpdate());
            ForServices(static s => s.LateUpdate());
            FramePhases.Stop(" late update", u0);

            FramePhases.Stop(render ? "drawn frame's game" : "catch-up game", frameStarted);

            // 9. Render.
            if (render)
            {
                var drawStarted = FramePhases.Start();
                ForServices(static s => s.Render());
                FramePhases.Stop("render", drawStarted);
            }

            // 10. End of frame.
            ProcessDestruction();
            ForSystems(static s => s.EndOfFrame());
            ForServices(static s => s.EndOfFrame());
            Compact(force: false);
        }
        finally
        {
            Poses.ReleaseWorkers();
            Clock.InFixedStep = false;
            InFrame = false;
            IsCatchUpFrame = false;
        }
    }

    /// <summary>True inside a frame run to catch up with real time: it is not drawn and reads no new input.</summary>
    public bool IsCatchUpFrame { get; private set; }

    public int PhysicsStepsLastFrame { get; private set; }
    public long TotalPhysicsSteps { get; private set; }

    /// <summary>Exceptions from game callbacks land here.</summary>
    internal void Report(Exception e, Component? owner)
    {
        if (RethrowExceptions)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        }

        Log.Error($"{owner?.GetType().Name ?? "runtime"} on '{owner?.GameObject.Name}': {e}");
    }

    internal void Invoke(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception e)
        {
            Report(e, c);
        }
    }

    internal long NextObjectId() => ++nextObjectId;

    internal void RegisterComponent(Component c)
    {
        c.Order = ++nextOrder;
        c.TouchesPoses = c.UpdateTouchesPoses;
        var cb = CallbackCache.GetOrAdd(c.GetType(), Detect);
        if (cb.HasFlag(Callbacks.Fixed))
        {
            fixedList.Add(c);
        }

        if (cb.HasFlag(Callbacks.Update))
        {
            updateList.Add(c);
            c.InUpdateList = true;
        }

        if (cb.HasFlag(Callbacks.Late))
        {
            lateList.Add(c);
        }

        if (buildDepth > 0)
        {
            pendingAwake.Add(c);
            return;
        }

        AwakeIfDue(c);
        c.RefreshEnabledState();
    }

    internal void AwakeIfDue(Component c)
    {
        if (c.Awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy || (buildDepth > 0 && pendingAwake.Contains(c)))
        {
            return;
        }

        c.Awoken = true;
        Invoke(c, static x => x.CallAwake());
    }

    internal void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued)
        {
            return;
        }

        c.StartQueued = true;
        startQueue.Add(c);
    }

    internal void ComponentDestroyed(Component c)
    {
        _ = c;
        listsDirty = true;
        destroyedSinceCompact++;
    }

    internal void BeginBuild() => buildDepth++;

    internal void EndBuild()
    {
        buildDepth--;
        if (buildDepth > 0)
        {
            return;
        }

        var list = pendingAwake.ToArray();
        pendingAwake.Clear();
        foreach (var c in list)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            AwakeIfDue(c);
            c.RefreshEnabledState();
        }
    }

    internal void AbortBuild()
    {
        buildDepth--;
        if (buildDepth == 0)
        {
            pendingAwake.Clear();
        }
    }

    internal void ScheduleDestroy(GameObject? obj, Component? comp, float delay)
    {
        object target = (object?)obj ?? comp!;
        if (delay > 0f)
        {
            delayedDestroys.Add((target, Clock.GameTime + delay));
            return;
        }

        if (obj != null)
        {
            obj.IsDestroyPending = true;
        }

        destroyQueue.Add(target);
    }

    internal void RequestSceneSwitch(string name, Action<Scene> build)
    {
        if (InFrame)
        {
            pendingSwitch = (name, build);
        }
        else
        {
            SwitchTo(name, build);
        }
    }

    internal SceneLoadOperation StartBackgroundLoad(string name, Action<Scene> build, bool allowActivation)
    {
        var op = new SceneLoadOperation(name, allowActivation);
        loads.Add(op);
        loadBuilders[op] = build;
        return op;
    }

    private void ProcessSceneLoads()
    {
        if (pendingSwitch is { } p)
        {
            pendingSwitch = null;
            SwitchTo(p.Name, p.Build);
        }

        for (var i = 0; i < loads.Count; i++)
        {
            var op = loads[i];
            if (op.Progress < 0.9f)
            {
                op.Progress = MathF.Min(0.9f, op.Progress + (0.9f / SceneManager.BackgroundLoadFrames) + 1e-6f);
                continue;
            }

            if (!op.AllowSceneActivation)
            {
                continue;
            }

            var build = loadBuilders[op];
            loads.RemoveAt(i);
            loadBuilders.Remove(op);
            SwitchTo(op.SceneName, build);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
            break;
        }
    }

    private void SwitchTo(string name, Action<Scene> build)
    {
        var old = ActiveScene;
        old.Unload();
        ProcessDestruction();
        Compact(force: true);
        var scene = new Scene(name);
        ActiveScene = scene;
        buildingScene = scene;
        BeginBuild();
        try
        {
            build(scene);
        }
        catch
        {
            AbortBuild();
            buildingScene = null;
            throw;
        }

        buildingScene = null;
        EndBuild();
        scene.IsLoaded = true;
        foreach (var s in services)
        {
            s.SceneChanged(scene);
        }
    }

    private void RunStarts()
    {
        var count = startQueue.Count;
        for (var i = 0; i < count; i++)
        {
            var c = startQueue[i];
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.Started = true;
            Invoke(c, static x => x.CallStart());
        }

        startQueue.RemoveRange(0, count);
    }

    private void Each(List<Component> list, Action<Component> call)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                try
                {
                    call(c);
                }
                catch (Exception e)
                {
                    Report(e, c);
                }
            }
        }
    }

    /// <summary>The update list, with animators' poses held back while the components after them leave poses alone.</summary>
    private void EachUpdate()
    {
        var count = updateList.Count;
        PrepareLiveUpdates();
        Poses.Begin();
        try
        {
            RunLiveUpdates(count);
        }
        finally
        {
            Poses.End();
        }
    }

    // Plain loops with their own try: these run every frame and physics step, so no closures.
    private void ForSystems(Action<SceneSystem> call)
    {
        var systems = ActiveScene.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            try
            {
                call(systems[i]);
            }
            catch (Exception e)
            {
                Report(e, null);
            }
        }
    }

    private void ForServices(Action<RuntimeService> call)
    {
        for (var i = 0; i < services.Count; i++)
        {
            try
            {
                call(services[i]);
            }
            catch (Exception e)
            {
                Report(e, null);
            }
        }
    }

    private void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Report(e, null);
        }
    }

    private void ProcessDestruction()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = Clock.GameTime + Clock.TimeEpsilon;
            for (var i = 0; i < delayedDestroys.Count; i++)
            {
                if (delayedDestroys[i].At <= now)
                {
                    destroyQueue.Add(delayedDestroys[i].Target);
                    delayedDestroys.RemoveAt(i);
                    i--;
                }
            }
        }

        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go:
                    GameObject.DestroyImmediate(go);
                    break;
                case Component comp:
                    GameObject.DestroyImmediate(comp);
                    break;
            }
        }

        destroyQueue.Clear();
    }

    /// <summary>
    /// Drops destroyed components from the callback lists. Every walk passes over a destroyed one as it
    /// does over a disabled one, so at a frame's end the lists are only swept once the destroyed make up
    /// a good part of them: a battle loses a few units in most frames, and sweeping thousands of entries
    /// for each cost more than walking past the few.
    /// </summary>
    private void Compact(bool force)
    {
        ActiveScene.Compact();
        if (!listsDirty)
        {
            return;
        }

        if (!force && destroyedSinceCompact * SweepShare < fixedList.Count + updateList.Count + lateList.Count)
        {
            return;
        }

        listsDirty = false;
        destroyedSinceCompact = 0;
        fixedList.RemoveAll(static c => c.IsDestroyed);
        updateList.RemoveAll(static c => c.IsDestroyed);
        lateList.RemoveAll(static c => c.IsDestroyed);
        startQueue.RemoveAll(static c => c.IsDestroyed);
    }

    private void Shutdown()
    {
        foreach (var s in services)
        {
            Guard(s.Shutdown);
        }

        ActiveScene.Unload();
        Tasks.Clear();
    }

    [Flags]
    private enum Callbacks
    {
        None = 0,
        Fixed = 1,
        Update = 2,
        Late = 4,
    }

    private static Callbacks Detect(Type t)
    {
        var cb = Callbacks.None;
        if (Overrides(t, "FixedUpdate"))
        {
            cb |= Callbacks.Fixed;
        }

        if (Overrides(t, "Update"))
        {
            cb |= Callbacks.Update;
        }

        if (Overrides(t, "LateUpdate"))
        {
            cb |= Callbacks.Late;
        }

        return cb;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
