using System.Numerics;

namespace BattleSim.Platform.Animation;

/// <summary>
/// A procedural animation: curves of time that pose named parts of a body, relative to each part's
/// rest pose. Parts a clip does not mention go back to rest while it plays. Build once and share.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipChannel> channels = new();
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop)
    {
        if (!(length > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts more than zero seconds.");
        }

        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<ClipChannel> Channels => channels;

    public IReadOnlyList<AnimationEvent> Events => events;

    internal List<AnimationEvent> EventList => events;

    /// <summary>A clip that holds every part at rest.</summary>
    public static AnimationClip Still(string name, float length = 1f, bool loop = true) => new(name, length, loop);

    public AnimationClip Move(string part, Func<ClipTime, Vector3> offset) => Add(part, PartProperty.Position, offset);

    public AnimationClip Rotate(string part, Func<ClipTime, Vector3> eulerDegrees) => Add(part, PartProperty.Rotation, eulerDegrees);

    public AnimationClip Scale(string part, Func<ClipTime, Vector3> factor) => Add(part, PartProperty.Scale, factor);

    public AnimationClip Add(string part, PartProperty property, Func<ClipTime, Vector3> curve)
    {
        ArgumentNullException.ThrowIfNull(part);
        ArgumentNullException.ThrowIfNull(curve);
        channels.Add(new ClipChannel(part, property, curve));
        return this;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> each time playback passes <paramref name="normalizedTime"/> (0 to 1),
    /// once per cycle. A callback that neither reads nor moves animated parts (a footstep's sound) says so
    /// with <paramref name="touchesPoses"/> false, so other animators' poses need not be written before it.
    /// </summary>
    public AnimationClip OnTime(float normalizedTime, Action<Animator> callback, bool touchesPoses = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (normalizedTime is < 0f or > 1f || float.IsNaN(normalizedTime))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An event time is between 0 and 1.");
        }

        events.Add(new AnimationEvent(normalizedTime, callback, touchesPoses));
        events.Sort(static (a, b) => a.NormalizedTime.CompareTo(b.NormalizedTime));
        return this;
    }

    public override string ToString() => Name;
}
