using System.Numerics;
using System.Runtime.CompilerServices;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Animation;

/// <summary>
/// Plays the states of a controller on this object's parts, in game time (still at time scale 0).
/// Parts are found by name once, when the controller is bound; each frame then only evaluates the
/// curves of the current state, blends them with the pose it came from and writes the parts.
/// </summary>
public sealed class Animator : Component
{
    private const float EventEpsilon = 1e-6f;

    private AnimatorController? controller;
    private bool bound;
    private float speed = 1f;

    // One entry per controller part, kept together: a pose reads and writes all of a part's values at once.
    // The pose blended from is apart, read only while a state fades in.
    private PartPose[] poses = Array.Empty<PartPose>();
    private PoseValues[] from = Array.Empty<PoseValues>();

    private int current = -1;
    private int returnTo = -1;
    private bool playOnce;
    private float stateSeconds;
    private float eventCursor;
    private float fadeElapsed;
    private float fadeDuration;
    private bool settled;
    private int transitions;
    private string? pendingState;
    private AnimatorState? held;

    /// <summary>Set when a part is also posed by another animator: such poses are written at once, in order.</summary>
    private bool sharesParts;

    /// <summary>The animator stepped after this one last time: its pose data is asked for while this one poses.</summary>
    private Animator? nextStepped;

    /// <summary>The states this animator plays. Setting it binds the parts (once the object is created).</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value))
            {
                return;
            }

            PoseNow();
            if (bound)
            {
                RestorePose();
                bound = false;
            }

            controller = value;
            if (Awoken)
            {
                Bind();
            }
        }
    }

    /// <summary>Playback speed of every state; 1 is as authored, 0 holds the pose.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>The state playing on the first layer, or null without a controller.</summary>
    public string? CurrentStateName => current >= 0 ? controller!.States[current].Name : null;

    /// <summary>True while the pose still blends from the previous state.</summary>
    public bool IsInTransition => current >= 0 && fadeElapsed < fadeDuration;

    /// <summary>True when the state playing on the first layer is <paramref name="state"/>.</summary>
    public bool IsPlaying(string state) => current >= 0 && string.Equals(controller!.States[current].Name, state, StringComparison.Ordinal);

    public bool HasState(string state) => controller?.HasState(state) == true;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Animators have one layer, 0.");
        }

        if (current < 0)
        {
            return new AnimatorStateInfo(string.Empty, 0f, 0f, false, speed);
        }

        var st = controller!.States[current];
        var stateSpeed = speed * st.Speed;
        var length = stateSpeed > 0f ? st.Clip.Length / stateSpeed : float.PositiveInfinity;
        var normalized = stateSeconds / st.Clip.Length;
        if (playOnce)
        {
            normalized = MathF.Min(normalized, 1f);
        }

        return new AnimatorStateInfo(st.Name, normalized, length, !playOnce, stateSpeed);
    }

    /// <summary>Starts <paramref name="state"/> at once, blending from the current pose; a state already playing goes on undisturbed.</summary>
    public void Play(string state)
    {
        PoseNow();
        var index = Resolve(state);
        if (index < 0 || DeferWhileInactive(state) || index == current)
        {
            return;
        }

        TransitionTo(index, FadeOf(index), viaTrigger: false, startNormalized: 0f);
    }

    /// <summary>Starts <paramref name="state"/> at the given point of its cycle, even when it is already playing.</summary>
    public void Play(string state, float normalizedTime)
    {
        PoseNow();
        var index = Resolve(state);
        if (index < 0 || DeferWhileInactive(state))
        {
            return;
        }

        TransitionTo(index, index == current ? 0f : FadeOf(index), viaTrigger: false, startNormalized: Math.Clamp(normalizedTime, 0f, 1f));
    }

    /// <summary>Starts <paramref name="state"/> blending over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration)
    {
        PoseNow();
        var index = Resolve(state);
        if (index < 0 || DeferWhileInactive(state) || index == current)
        {
            return;
        }

        TransitionTo(index, float.IsNaN(duration) ? 0f : Math.Max(0f, duration), viaTrigger: false, startNormalized: 0f);
    }

    /// <summary>
    /// Plays the trigger's state once, then returns to the state that was playing before it. A state
    /// that holds its last pose is not left by a trigger.
    /// </summary>
    public void SetTrigger(string trigger)
    {
        PoseNow();
        if (controller == null)
        {
            return;
        }

        var target = controller.TriggerTarget(trigger);
        if (target < 0)
        {
            Log.Warning($"Animator on '{GameObject.Name}': controller '{controller.Name}' has no trigger '{trigger}'.");
            return;
        }

        // A hidden body has nothing to flinch with; it starts over when shown.
        if (!bound || !IsActiveAndEnabled)
        {
            return;
        }

        if (current >= 0)
        {
            var now = controller.States[current];
            if (now.HoldLastPose && target != current)
            {
                return;
            }
        }

        // A trigger fired during another trigger's state still returns to the state before both.
        var back = returnTo >= 0 ? returnTo : current;
        TransitionTo(target, target == current ? 0f : FadeOf(target), viaTrigger: true, startNormalized: 0f);
        returnTo = controller.States[target].HoldLastPose || back == target ? -1 : back;
    }

    /// <summary>Captures the parts' present pose as their rest pose and starts over in the default state.</summary>
    public void Rebind()
    {
        PoseNow();
        if (bound)
        {
            RestorePose();
        }

        bound = false;
        if (Awoken)
        {
            Bind();
        }
    }

    /// <summary>Advances playback by <paramref name="seconds"/> of game time and poses the parts.</summary>
    internal void Step(float seconds)
    {
        PoseNow();
        if (current < 0)
        {
            return;
        }

        var st = controller!.States[current];
        var advance = seconds * speed * st.Speed;
        var fadeAdvance = seconds * speed;
        if (settled)
        {
            return;
        }

        stateSeconds += advance;
        fadeElapsed = MathF.Min(fadeDuration, fadeElapsed + fadeAdvance);

        if (st.Clip.EventList.Count > 0 && !FireEvents(st))
        {
            return;
        }

        if (playOnce && stateSeconds >= st.Clip.Length && returnTo >= 0)
        {
            var back = returnTo;
            returnTo = -1;
            TransitionTo(back, FadeOf(back), viaTrigger: false, startNormalized: 0f);
            st = controller.States[current];
        }

        var batch = Hosting.Runtime.Current.Poses;
        batch.Stepped(this);
        if (batch.Open && !sharesParts)
        {
            held = st;
            batch.Add(this);
            return;
        }

        Pose(st);
    }

    /// <summary>Writes the pose held back by the last step, unless it was written already; see <see cref="PoseBatch"/>.</summary>
    internal void PoseHeld()
    {
        if (held is not { } st)
        {
            return;
        }

        held = null;
        Pose(st);
    }

    /// <summary>
    /// Writes a held pose ahead of the rest of its batch: one of the parts is about to be read or changed,
    /// or the animator is asked to change state, and must see the pose it would have seen had it been written at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PoseNow()
    {
        if (held != null)
        {
            PoseHeldNow();
        }
    }

    private void PoseHeldNow()
    {
        try
        {
            PoseHeld();
        }
        catch (Exception e)
        {
            Hosting.Runtime.Current.Report(e, this);
        }
    }

    protected override void Awake()
    {
        if (controller != null && !bound)
        {
            Bind();
        }
    }

    protected override void OnEnable()
    {
        PoseNow();
        // Shown again (or taken from a pool): start over in the default state, as a fresh body
        // would, or in the state asked for while it was hidden.
        var start = pendingState ?? controller?.DefaultState;
        pendingState = null;
        if (bound && start != null)
        {
            TransitionTo(controller!.StateIndex(start), 0f, viaTrigger: false, startNormalized: 0f);
            Pose(controller.States[current]);
        }
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>A step touches only this animator's parts; its event callbacks write the held poses first.</summary>
    protected internal override bool UpdateTouchesPoses => false;

    /// <summary>Before the body is shown (or while hidden) a play request waits and becomes the state it starts in.</summary>
    private bool DeferWhileInactive(string state)
    {
        if (bound && IsActiveAndEnabled)
        {
            return false;
        }

        pendingState = state;
        return true;
    }

    private int Resolve(string state)
    {
        if (controller == null)
        {
            return -1;
        }

        var index = controller.StateIndex(state);
        if (index < 0)
        {
            Log.Warning($"Animator on '{GameObject.Name}': controller '{controller.Name}' has no state '{state}'.");
        }

        return index;
    }

    private float FadeOf(int index) => controller!.States[index].CrossFade ?? controller.CrossFade;

    private void Bind()
    {
        var c = controller!;
        c.Freeze();
        var n = c.Parts.Count;
        poses = new PartPose[n];
        from = new PoseValues[n];
        for (var i = 0; i < n; i++)
        {
            var t = FindPart(c.Parts[i]);
            if (t == null)
            {
                Log.Error($"Animator on '{GameObject.Name}': controller '{c.Name}' moves a part '{c.Parts[i]}' that the object does not have.");
            }
            else
            {
                poses[i].RestPosition = t.LocalPosition;
                poses[i].RestRotation = t.LocalRotation;
                poses[i].RestScale = t.LocalScale;
            }

            if (t != null)
            {
                t.PosedBy?.PoseNow();
                if (t.PosedBy is { IsDestroyed: false } other && other != this)
                {
                    sharesParts = true;
                    other.sharesParts = true;
                }
                else
                {
                    t.PosedBy = this;
                }
            }

            poses[i].Part = t;
            poses[i].Mask = c.MaskOf(i);
            poses[i].AppliedRotation = Quaternion.Identity;
            poses[i].AppliedScale = Vector3.One;
        }

        bound = true;
        current = -1;
        returnTo = -1;
        var start = pendingState ?? c.DefaultState;
        if (IsActiveAndEnabled)
        {
            pendingState = null;
        }

        if (start != null)
        {
            TransitionTo(c.StateIndex(start), 0f, viaTrigger: false, startNormalized: 0f);
            Pose(c.States[current]);
        }
    }

    private Transform? FindPart(string name)
    {
        if (name.Length == 0)
        {
            return Transform;
        }

        if (name.Contains('/'))
        {
            return Transform.Find(name);
        }

        return Transform.FindDeep(name) ?? (GameObject.Name == name ? Transform : null);
    }

    private void TransitionTo(int index, float fade, bool viaTrigger, float startNormalized)
    {
        if (current >= 0 && fade > 0f)
        {
            for (var i = 0; i < poses.Length; i++)
            {
                ref readonly var pp = ref poses[i];
                from[i] = new PoseValues(pp.AppliedPosition, pp.AppliedRotation, pp.AppliedScale);
            }

            fadeDuration = fade;
            fadeElapsed = 0f;
        }
        else
        {
            fadeDuration = 0f;
            fadeElapsed = 0f;
        }

        var st = controller!.States[index];
        current = index;
        returnTo = -1;
        playOnce = viaTrigger || st.HoldLastPose || !st.Clip.Loop;
        stateSeconds = startNormalized * st.Clip.Length;
        eventCursor = startNormalized - EventEpsilon;
        settled = false;
        transitions++;
    }

    /// <summary>Fires the events passed since the last step; false if one of them changed the state.</summary>
    private bool FireEvents(AnimatorState st)
    {
        var events = st.Clip.EventList;
        var from = eventCursor;
        var to = stateSeconds / st.Clip.Length;
        if (playOnce)
        {
            to = MathF.Min(to, 1f);
        }

        if (to <= from)
        {
            return true;
        }

        eventCursor = to;
        var stamp = transitions;
        var firstCycle = (int)MathF.Floor(MathF.Max(from, 0f));
        var lastCycle = (int)MathF.Floor(to);
        for (var cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            for (var e = 0; e < events.Count; e++)
            {
                var at = cycle + events[e].NormalizedTime;
                if (at > from && at <= to)
                {
                    // The callback may look at any part: the poses held so far are written first.
                    if (events[e].TouchesPoses)
                    {
                        Hosting.Runtime.Current.Poses.Flush();
                    }

                    try
                    {
                        events[e].Callback(this);
                    }
                    catch (Exception ex)
                    {
                        Hosting.Runtime.Current.Report(ex, this);
                    }

                    if (stamp != transitions || IsDestroyed)
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    private void Pose(AnimatorState st)
    {
        var poses = this.poses;
        var n = poses.Length;
        for (var i = 0; i < n; i++)
        {
            poses[i].Part?.PrefetchLocal();
        }

        // The next animator most likely plays a controller of as many parts: its list is as long.
        var next = nextStepped;
        next?.PrefetchPoses(16 + (n * Unsafe.SizeOf<PartPose>()));

        Span<PoseValues> eval = n <= 32 ? stackalloc PoseValues[n] : new PoseValues[n];

        var length = st.Clip.Length;
        var u = stateSeconds / length;
        var plan = st.Plan;
        var cache = plan.Cache;
        var key = PoseCache.KeyOf(stateSeconds, playOnce);
        if (!cache.TryGet(key, eval))
        {
            Evaluate(plan, new ClipTime(playOnce ? MathF.Min(u, 1f) : u - MathF.Floor(u), stateSeconds, length), eval);
            cache.Put(key, eval);
        }

        var fading = fadeElapsed < fadeDuration;
        var w = fading ? fadeElapsed / fadeDuration : 1f;
        for (var i = 0; i < n; i++)
        {
            ref var pp = ref poses[i];
            var t = pp.Part;
            if (t == null)
            {
                continue;
            }

            ref readonly var e = ref eval[i];
            if (fading)
            {
                ref readonly var f = ref from[i];
                pp.AppliedPosition = Vector3.Lerp(f.Position, e.Position, w);
                pp.AppliedRotation = Quaternion.Slerp(f.Rotation, e.Rotation, w);
                pp.AppliedScale = Vector3.Lerp(f.Scale, e.Scale, w);
            }
            else
            {
                pp.AppliedPosition = e.Position;
                pp.AppliedRotation = e.Rotation;
                pp.AppliedScale = e.Scale;
            }

            Write(t, pp.Mask, pp.RestPosition + pp.AppliedPosition, Rotations.Times(pp.RestRotation, pp.AppliedRotation), pp.RestScale * pp.AppliedScale);
        }

        // A finished one-shot state with nothing left to blend needs no more writes.
        settled = playOnce && u >= 1f && !fading && returnTo < 0;

        // By now the next animator's part list has arrived: its parts are asked for in turn.
        if (next != null)
        {
            foreach (ref readonly var np in next.poses.AsSpan())
            {
                np.Part?.PrefetchLocal();
            }
        }
    }

    /// <summary>Records which animator steps after which, so each can ask for the next one's data ahead.</summary>
    internal void Follow(Animator next)
    {
        if (nextStepped != next)
        {
            nextStepped = next;
        }
    }

    /// <summary>
    /// Asks the cache for this animator's part list, as long as <paramref name="bytes"/>. In a crowd each
    /// animator's data is cold when it is stepped; asked for one animator ahead, the loads overlap the pose before it.
    /// </summary>
    private void PrefetchPoses(int bytes) => CacheHint.Fetch(poses, bytes);

    /// <summary>The pose of <paramref name="plan"/> at <paramref name="time"/>: each part's offset, turn and scale factor from rest.</summary>
    private static void Evaluate(PosePlan plan, ClipTime time, Span<PoseValues> eval)
    {
        eval.Fill(new PoseValues(Vector3.Zero, Quaternion.Identity, Vector3.One));
        var normalized = time.Normalized;

        // Waves of one rate share their sine: the same input gives the same value, once.
        var waves = plan.Waves;
        Span<float> factors = waves.Length <= 16 ? stackalloc float[waves.Length] : new float[waves.Length];
        if (waves.Length > 0)
        {
            var phase = time.Phase;
            for (var s = 0; s < waves.Length; s++)
            {
                factors[s] = waves[s].Factor(phase);
            }
        }

        var channels = plan.Channels;
        for (var c = 0; c < channels.Length; c++)
        {
            ref readonly var ch = ref channels[c];
            ref var e = ref eval[ch.Part];
            var v = ch.Kind switch
            {
                ChannelKind.Constant => ch.Value,
                ChannelKind.Wave => ch.Value * factors[ch.Wave],
                ChannelKind.Keys => AnimationCurves.Sample(ch.Times!, ch.Values!, normalized),
                _ => ch.Curve(time),
            };
            switch (ch.Property)
            {
                case PartProperty.Position:
                    e.Position += v;
                    break;
                case PartProperty.Rotation:
                    e.Rotation = Rotations.Times(e.Rotation, ch.Kind == ChannelKind.Constant ? ch.Rotation : Rotations.Euler(v));
                    break;
                default:
                    e.Scale *= v;
                    break;
            }
        }
    }

    private void RestorePose()
    {
        foreach (ref var pp in poses.AsSpan())
        {
            var t = pp.Part;
            if (t != null && !t.GameObject.IsDestroyed)
            {
                Write(t, pp.Mask, pp.RestPosition, pp.RestRotation, pp.RestScale);
            }
        }
    }

    /// <summary>Writes only what the controller animates, leaving the rest to game code (a turret's aim, a pinned position).</summary>
    /// <remarks>Inlined: passed to a call, the turn is stored in halves and read back whole, which stalls every part.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Write(Transform t, PartMask mask, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        const PartMask both = PartMask.Position | PartMask.Rotation;
        if ((mask & both) == both)
        {
            t.SetLocalPositionAndRotation(position, rotation);
        }
        else if ((mask & PartMask.Position) != 0)
        {
            t.LocalPosition = position;
        }
        else if ((mask & PartMask.Rotation) != 0)
        {
            t.LocalRotation = rotation;
        }

        if ((mask & PartMask.Scale) != 0)
        {
            t.LocalScale = scale;
        }
    }

    /// <summary>Everything a pose keeps about one part.</summary>
    private struct PartPose
    {
        public Transform? Part;
        public PartMask Mask;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;
        public Vector3 AppliedPosition;
        public Quaternion AppliedRotation;
        public Vector3 AppliedScale;
    }
}
