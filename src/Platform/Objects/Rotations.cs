using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace BattleSim.Platform.Objects;

/// <summary>
/// Rotation helpers. The world is Y up, Z forward, X right; a positive turn about Y swings forward toward right.
/// Euler angles are degrees applied Z first, then X, then Y, and read back in [0, 360).
/// </summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    public static Quaternion Euler(Vector3 degrees)
    {
        var qx = AboutAxis(Vector3.UnitX, degrees.X, NegativeZeroX);
        var qy = AboutAxis(Vector3.UnitY, degrees.Y, NegativeZeroY);
        var qz = AboutAxis(Vector3.UnitZ, degrees.Z, NegativeZeroZ);
        return Quaternion.Normalize(Times(Times(qy, qx), qz));
    }

    /// <summary>
    /// <paramref name="a"/> × <paramref name="b"/>, without the product when one side is exactly the
    /// identity: each part of the product is then the other side's part plus zeros, which is that part
    /// to the bit unless it is −0 (or the other side is not finite), so those still multiply.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Quaternion Times(Quaternion a, Quaternion b)
    {
        if (IsIdentity(a) && IsPlain(b))
        {
            return b;
        }

        if (IsIdentity(b) && IsPlain(a))
        {
            return a;
        }

        return a * b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsIdentity(Quaternion q) =>
        Vector128.EqualsAll(q.AsVector128().AsInt32(), Vector128.Create(0, 0, 0, 0x3F800000));

    /// <summary>Finite and without a −0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsPlain(Quaternion q)
    {
        var v = q.AsVector128();
        return Vector128.LessThanAll(Vector128.Abs(v), Vector128.Create(float.PositiveInfinity))
            && !Vector128.EqualsAny(v.AsInt32(), Vector128.Create(int.MinValue));
    }

    // A wave's unused axis swings by −0 on the way down: its turn, worked out once.
    private static readonly Quaternion NegativeZeroX = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0f * Deg2Rad);
    private static readonly Quaternion NegativeZeroY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0f * Deg2Rad);
    private static readonly Quaternion NegativeZeroZ = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0f * Deg2Rad);

    /// <summary>
    /// Turns about X, Y and Z. Poses turn most parts about one or two axes only: a turn of exactly +0
    /// is the identity to the bit, so its sine and cosine are skipped; one of −0 is not the identity
    /// (the signs of its zeros differ), so it is the same turn worked out once.
    /// </summary>
    private static Quaternion AboutAxis(Vector3 axis, float degrees, in Quaternion negativeZero)
    {
        var bits = BitConverter.SingleToInt32Bits(degrees);
        if (bits == 0)
        {
            return Quaternion.Identity;
        }

        return bits == int.MinValue ? negativeZero : Quaternion.CreateFromAxisAngle(axis, degrees * Deg2Rad);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var r12 = 2 * (y * z - w * x);
        float ex, ey, ez;
        if (MathF.Abs(r12) < 0.99999f)
        {
            ex = MathF.Asin(-r12);
            ey = MathF.Atan2(2 * (x * z + w * y), 1 - 2 * (x * x + y * y));
            ez = MathF.Atan2(2 * (x * y + w * z), 1 - 2 * (x * x + z * z));
        }
        else
        {
            ex = r12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            ey = MathF.Atan2(-(2 * (x * z - w * y)), 1 - 2 * (y * y + z * z));
            ez = 0;
        }

        return new Vector3(Wrap(ex * Rad2Deg), Wrap(ey * Rad2Deg), Wrap(ez * Rad2Deg));
    }

    /// <summary>Wraps degrees into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        // Within a turn either way the remainder is the angle itself, to the bit (−0 too): every
        // heading and Euler angle of a step lands here, and the division costs more than the rest.
        if (degrees >= 0f && degrees < 360f)
        {
            return degrees;
        }

        if (degrees < 0f && degrees > -360f)
        {
            var up = degrees + 360f;
            return up >= 360f ? 0f : up;
        }

        var d = degrees % 360f;
        if (d < 0)
        {
            d += 360f;
        }

        return d >= 360f ? 0f : d;
    }

    /// <summary>The rotation whose forward axis is <paramref name="forward"/> and whose up axis leans toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: pick any right axis.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            r = Vector3.Cross(f, r);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Unsigned angle between two vectors in degrees.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }

        var c = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(c) * Rad2Deg;
    }

    /// <summary>Turns from <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= 1e-6f)
        {
            return to;
        }

        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }
}
