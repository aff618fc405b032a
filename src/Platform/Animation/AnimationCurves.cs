using System.Numerics;

namespace BattleSim.Platform.Animation;

/// <summary>Ready-made pose curves for clips: waves for cycles, key poses for one-off motions.</summary>
public static class AnimationCurves
{
    public static Func<ClipTime, Vector3> Constant(Vector3 value) => new ConstantCurve(value).At;

    /// <summary>amplitude × sin(cycles × phase + offset): swings, bobs and sways that loop seamlessly.</summary>
    public static Func<ClipTime, Vector3> Wave(Vector3 amplitude, float cycles = 1f, float phaseOffset = 0f) =>
        t => amplitude * MathF.Sin((t.Phase * cycles) + phaseOffset);

    /// <summary>Like <see cref="Wave"/> but only the positive half: a step, a hop.</summary>
    public static Func<ClipTime, Vector3> Bounce(Vector3 amplitude, float cycles = 1f, float phaseOffset = 0f) =>
        t => amplitude * MathF.Abs(MathF.Sin((t.Phase * cycles * 0.5f) + phaseOffset));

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

        return t => Sample(times, values, t.Normalized);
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
