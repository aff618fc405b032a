namespace BattleSim.Platform.Animation;

/// <summary>
/// The states and triggers of a body's animation, shared by every animator that uses it. A trigger
/// plays its state once and then returns to the state that was playing before it. Add everything
/// before the first animator binds the controller: it is fixed from then on.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> triggers = new(StringComparer.Ordinal);
    private readonly List<string> parts = new();
    private readonly List<PartMask> partMasks = new();
    private readonly Dictionary<string, int> partIndex = new(StringComparer.Ordinal);
    private float crossFade = 0.1f;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    /// <summary>Seconds a change of state blends over, unless the state says otherwise.</summary>
    public float CrossFade
    {
        get => crossFade;
        set
        {
            ThrowIfFrozen();
            crossFade = float.IsNaN(value) ? 0f : Math.Max(0f, value);
        }
    }

    /// <summary>The state an animator starts in (the first one added unless set).</summary>
    public string? DefaultState { get; private set; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Every part name some state moves; animators resolve these once when they bind.</summary>
    public IReadOnlyList<string> Parts => parts;

    /// <summary>True once an animator bound it.</summary>
    public bool IsFrozen { get; private set; }

    public AnimatorController AddState(string name, AnimationClip clip, float speed = 1f, bool holdLastPose = false, float? crossFade = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        ThrowIfFrozen();
        if (stateIndex.ContainsKey(name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        }

        if (float.IsNaN(speed) || speed < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "A state's speed is zero or more.");
        }

        var state = new AnimatorState(name, clip, speed, holdLastPose, crossFade is { } f ? Math.Max(0f, f) : null);
        var map = new int[clip.Channels.Count];
        for (var i = 0; i < map.Length; i++)
        {
            var part = clip.Channels[i].Part;
            if (!partIndex.TryGetValue(part, out var index))
            {
                index = parts.Count;
                parts.Add(part);
                partMasks.Add(PartMask.None);
                partIndex[part] = index;
            }

            partMasks[index] |= clip.Channels[i].Property switch
            {
                PartProperty.Position => PartMask.Position,
                PartProperty.Rotation => PartMask.Rotation,
                _ => PartMask.Scale,
            };
            map[i] = index;
        }

        state.ChannelParts = map;
        stateIndex[name] = states.Count;
        states.Add(state);
        DefaultState ??= name;
        return this;
    }

    /// <summary>A trigger named <paramref name="trigger"/> that plays <paramref name="state"/> (by default the state of the same name).</summary>
    public AnimatorController AddTrigger(string trigger, string? state = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        ThrowIfFrozen();
        var target = state ?? trigger;
        if (!stateIndex.TryGetValue(target, out var index))
        {
            throw new ArgumentException($"Controller '{Name}' has no state '{target}' for trigger '{trigger}'.", nameof(state));
        }

        triggers[trigger] = index;
        return this;
    }

    public AnimatorController SetDefaultState(string state)
    {
        ThrowIfFrozen();
        if (!stateIndex.ContainsKey(state))
        {
            throw new ArgumentException($"Controller '{Name}' has no state '{state}'.", nameof(state));
        }

        DefaultState = state;
        return this;
    }

    public bool HasState(string name) => stateIndex.ContainsKey(name);

    public bool HasTrigger(string name) => triggers.ContainsKey(name);

    public override string ToString() => Name;

    /// <summary>Which properties of each part some state moves: only those are written, so game code may move the rest.</summary>
    internal PartMask MaskOf(int part) => partMasks[part];

    internal int StateIndex(string name) => stateIndex.TryGetValue(name, out var i) ? i : -1;

    internal int TriggerTarget(string name) => triggers.TryGetValue(name, out var i) ? i : -1;

    internal void Freeze()
    {
        if (IsFrozen)
        {
            return;
        }

        foreach (var st in states)
        {
            st.BuildPlan(parts.Count);
        }

        IsFrozen = true;
    }

    private void ThrowIfFrozen()
    {
        if (IsFrozen)
        {
            throw new InvalidOperationException($"Controller '{Name}' is in use by an animator and can no longer change.");
        }
    }
}
