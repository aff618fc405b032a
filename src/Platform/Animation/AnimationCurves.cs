using System.Numerics;

namespace BattleSim.Platform.Animation;

/// <summary>Ready-made pose curves for clips: waves for cycles, key poses for one-off motions.</summary>
public static class AnimationCurves
{
    public static Func<ClipTime, Vector3> Constant(Vector3 value) => new ConstantCurve(value).At;

    /// <summary>amplitude × sin(cycles × phase + offset): swings, bobs and sways that loop seamlessly.</summary>
    public static Func<ClipTime, Vector3> Wave(Vector3 amplitude, float cycles = 1f, float phaseOffset = 0f) =>
        new WaveCurve(amplitude, cycles, phaseOffset, bounce: false).At;

    /// <summary>Like <see cref="Wave"/> but only the positive half: a step, a hop.</summary>
    public static Func<ClipTime, Vector3> Bounce(Vector3 amplitude, float cycles = 1f, float phaseOffset = 0f) =>
        new WaveCurve(amplitude, cycles, phaseOffset, bounce: true).At;

    /// <summary>
    /// Key poses at normalised times (ascending), eased smoothly between; before the first key the
    /// first value holds, after the last the last.
    /// </summary>
    public static Func<ClipTime, Vector3> Keys(params (float Time, Vector3 Value)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("Key poses need at least one key.", nameof(keys));
        }

        var times = new float[keys.Length];
        var values = new Vector3[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException("Key times must not decrease.", nameof(keys));
            }

            times[i] = keys[i].Time;
            values[i] = keys[i].Value;
        }

        return new KeyCurve(times, values).At;
    }

    internal static Vector3 Sample(float[] times, Vector3[] values, float u)
    {
        if (u <= times[0])
        {
            return values[0];
        }

        var last = times.Length - 1;
        if (u >= times[last])
        {
            return values[last];
        }

        var i = 1;
        while (times[i] < u)
        {
            i++;
        }

        var span = times[i] - times[i - 1];
        var f = span > 0f ? (u - times[i - 1]) / span : 1f;
        f = f * f * (3f - (2f * f));
        return Vector3.Lerp(values[i - 1], values[i], f);
    }
}

/// <summary>A curve that never changes: a channel made of one works its value (and rotation) out once.</summary>
internal sealed class ConstantCurve
{
    public ConstantCurve(Vector3 value) => Value = value;

    public Vector3 Value { get; }

    public Vector3 At(ClipTime time) => Value;
}

/// <summary>
/// A wave or a bounce: posing knows its amplitude and phase, so channels of one clip that swing at the
/// same rate share one sine and skip the call through the delegate.
/// </summary>
internal sealed class WaveCurve
{
    public WaveCurve(Vector3 amplitude, float cycles, float phaseOffset, bool bounce)
    {
        Amplitude = amplitude;
        Cycles = cycles;
        PhaseOffset = phaseOffset;
        Bounce = bounce;
    }

    public Vector3 Amplitude { get; }

    public float Cycles { get; }

    public float PhaseOffset { get; }

    public bool Bounce { get; }

    /// <summary>The wave's factor at <paramref name="phase"/> (0 to 2π): the sine, or its size for a bounce.</summary>
    public float Factor(float phase) =>
        Bounce ? MathF.Abs(MathF.Sin((phase * Cycles * 0.5f) + PhaseOffset)) : MathF.Sin((phase * Cycles) + PhaseOffset);

    public Vector3 At(ClipTime time) => Amplitude * Factor(time.Phase);
}

/// <summary>Key poses: posing samples them directly instead of through the delegate.</summary>
internal sealed class KeyCurve
{
    public KeyCurve(float[] times, Vector3[] values)
    {
        Times = times;
        Values = values;
    }

    public float[] Times { get; }

    public Vector3[] Values { get; }

    public Vector3 At(ClipTime time) => AnimationCurves.Sample(Times, Values, time.Normalized);
}
