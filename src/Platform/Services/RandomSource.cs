/*
 * Produces repeatable random numbers from four 32-bit words of state. Reseed fills the words from
 * one integer, and NextUInt advances them and supplies the bits for every other draw. The same
 * seed with the same order of calls gives the same results, so an added or dropped draw shifts all
 * that follow.
 */
using System.Numerics;

namespace BattleSim.Platform.Services;

/// <summary>A seeded generator (xoshiro128**) with the same sequence on every machine and runtime version.</summary>
public sealed class RandomSource
{
    private uint s0, s1, s2, s3;

    public RandomSource(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        // SplitMix32 spreads the seed over the four words.
        var x = (uint)seed;
        s0 = Mix(ref x);
        s1 = Mix(ref x);
        s2 = Mix(ref x);
        s3 = Mix(ref x);
        // With all four words zero, the shifts and XORs in NextUInt would yield zero forever.
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    public uint NextUInt()
    {
        // Taken from s1 before the state moves on; the updates below also depend on their order,
        // as each uses words already changed.
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + ((NextUInt() >> 8) * (1f / 16777215f) * (max - min));

    /// <summary>An integer in [min, max); max itself when max &lt;= min.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            // No number is drawn here, so the sequence does not advance: Range(5, 3) gives 5.
            return min;
        }

        // The subtraction may wrap, but the cast restores the true width: from -2000000000 to
        // 2000000000 it gives 4000000000.
        var span = (uint)(maxExclusive - min);
        return min + (int)(NextUInt() % span);
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            // Points in the cube's corners are rejected to keep the spread even. About 52% of
            // tries succeed, so the number of draws varies per call.
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            var l = v.Length();
            // Very short vectors are redrawn, since dividing by a length near zero would lose the
            // direction.
            if (l > 1e-4f)
            {
                return v / l;
            }
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    private static uint Mix(ref uint x)
    {
        // Advances the caller's x, so successive calls give different words from one seed.
        x += 0x9E3779B9u;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
