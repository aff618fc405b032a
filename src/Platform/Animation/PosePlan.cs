using System.Numerics;

namespace BattleSim.Platform.Animation;

internal enum ChannelKind : byte
{
    /// <summary>Any other curve: called through its delegate.</summary>
    Curve,
    Constant,
    Wave,
    Keys,
}

/// <summary>A clip channel as posing reads it: which part, what it moves and the curve's data in place.</summary>
internal readonly struct PoseChannel
{
    public PoseChannel(int part, ClipChannel channel, int wave)
    {
        Part = part;
        Property = channel.Property;
        Curve = channel.Curve;
        Wave = wave;
        switch (channel.Curve.Target)
        {
            case ConstantCurve constant:
                // A rotation that never changes has its turn worked out once, not its sines every pose.
                Kind = ChannelKind.Constant;
                Value = constant.Value;
                Rotation = Objects.Rotations.Euler(constant.Value);
                break;
            case WaveCurve w:
                Kind = ChannelKind.Wave;
                Value = w.Amplitude;
                break;
            case KeyCurve k:
                Kind = ChannelKind.Keys;
                Times = k.Times;
                Values = k.Values;
                break;
        }
    }

    public int Part { get; }

    public PartProperty Property { get; }

    public ChannelKind Kind { get; }

    /// <summary>The constant's value, or the wave's amplitude.</summary>
    public Vector3 Value { get; }

    /// <summary>The constant's rotation.</summary>
    public Quaternion Rotation { get; }

    /// <summary>Which of the plan's waves gives this channel its factor.</summary>
    public int Wave { get; }

    public float[]? Times { get; }

    public Vector3[]? Values { get; }

    public Func<ClipTime, Vector3> Curve { get; }
}

/// <summary>
/// A state's clip laid out for posing, built once when its controller is fixed: the channels in clip
/// order with their parts, and the distinct waves they swing at.
/// </summary>
internal sealed class PosePlan
{
    public static readonly PosePlan Empty = new(Array.Empty<PoseChannel>(), Array.Empty<WaveCurve>(), new PoseCache(0, 0f));

    private PosePlan(PoseChannel[] channels, WaveCurve[] waves, PoseCache cache)
    {
        Channels = channels;
        Waves = waves;
        Cache = cache;
    }

    public PoseChannel[] Channels { get; }

    public WaveCurve[] Waves { get; }

    /// <summary>Poses of this state worked out lately.</summary>
    public PoseCache Cache { get; }

    /// <summary>Lays out <paramref name="state"/>'s clip for a controller of <paramref name="parts"/> parts.</summary>
    public static PosePlan Of(AnimatorState state, int parts)
    {
        var clip = state.Clip;
        var channelParts = state.ChannelParts;
        var channels = new PoseChannel[channelParts.Length];
        var waves = new List<WaveCurve>();
        for (var c = 0; c < channels.Length; c++)
        {
            var ch = clip.Channels[c];
            var wave = -1;
            if (ch.Curve.Target is WaveCurve w)
            {
                wave = waves.FindIndex(o => o.Bounce == w.Bounce && SameBits(o.Cycles, w.Cycles) && SameBits(o.PhaseOffset, w.PhaseOffset));
                if (wave < 0)
                {
                    wave = waves.Count;
                    waves.Add(w);
                }
            }

            channels[c] = new PoseChannel(channelParts[c], ch, wave);
        }

        // A state that plays once and stops needs room for one run through it; at a slower speed it
        // only shares fewer of its poses.
        var once = !clip.Loop || state.HoldLastPose;
        var speed = state.Speed > 0f ? state.Speed : 1f;
        return new PosePlan(channels, waves.ToArray(), new PoseCache(parts, once ? clip.Length / speed : float.PositiveInfinity));
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
