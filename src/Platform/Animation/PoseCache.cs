using System.Numerics;

namespace BattleSim.Platform.Animation;

/// <summary>A part's offset, turn and scale factor of a pose.</summary>
internal struct PoseValues
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;

    public PoseValues(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }
}

/// <summary>
/// A state's poses worked out lately, by clip time. A state's pose depends on its clip time alone, and
/// in a crowd many bodies reach the same time: every one that entered the state at once, or again after
/// a blow, steps through the same sums of frame times. The first to get there works the pose out; the
/// others copy it, the same to the bit.
/// Any thread may look up and store: a slot being stored is skipped by readers (its counter is odd), and
/// a read that overlapped a store sees the counter moved and works the pose out itself.
/// </summary>
internal sealed class PoseCache
{
    /// <summary>The most slots a state keeps: a looping state's first four seconds of frames at 60 a second.</summary>
    internal const int MaxSlots = 256;

    // A time lands in the slot of its frame at 60 frames a second, so the times of one run through the
    // state fill slots one after another (a 50 Hz step skips one now and then) and push each other out
    // only once the state has gone on for longer than the slots last.
    private const float SlotsPerSecond = 60f;

    private readonly int parts;
    private readonly int mask;
    private readonly int[] counters;
    private readonly long[] keys;
    private readonly PoseValues[] values;

    /// <summary>A cache for poses of <paramref name="parts"/> parts, with room for a state of <paramref name="seconds"/> (a loop: as many as fit).</summary>
    public PoseCache(int parts, float seconds)
    {
        var slots = MaxSlots;
        while (slots > 16 && slots / 2 >= (seconds * SlotsPerSecond) + 2f)
        {
            slots /= 2;
        }

        this.parts = parts;
        mask = slots - 1;
        counters = new int[slots];
        keys = new long[slots];
        values = new PoseValues[slots * parts];
    }

    /// <summary>How many poses it holds at most.</summary>
    public int Slots => counters.Length;

    /// <summary>The key of a clip time: the seconds' bits, whether the state plays once, and a mark that an empty slot lacks.</summary>
    public static long KeyOf(float seconds, bool once) =>
        (uint)BitConverter.SingleToInt32Bits(seconds) | (once ? 1L << 32 : 0L) | 1L << 33;

    /// <summary>Copies the pose stored for <paramref name="key"/> into <paramref name="pose"/>; false if there is none.</summary>
    public bool TryGet(long key, Span<PoseValues> pose)
    {
        if (pose.Length != parts)
        {
            return false;
        }

        var slot = SlotOf(key);
        var before = Volatile.Read(ref counters[slot]);
        if ((before & 1) != 0 || keys[slot] != key)
        {
            return false;
        }

        values.AsSpan(slot * parts, parts).CopyTo(pose);
        Interlocked.MemoryBarrier();
        return Volatile.Read(ref counters[slot]) == before;
    }

    /// <summary>Keeps <paramref name="pose"/> for <paramref name="key"/>, unless another thread is storing in its slot.</summary>
    public void Put(long key, ReadOnlySpan<PoseValues> pose)
    {
        if (pose.Length != parts)
        {
            return;
        }

        var slot = SlotOf(key);
        var before = Volatile.Read(ref counters[slot]);
        if ((before & 1) != 0 || Interlocked.CompareExchange(ref counters[slot], before + 1, before) != before)
        {
            return;
        }

        keys[slot] = key;
        pose.CopyTo(values.AsSpan(slot * parts, parts));
        Volatile.Write(ref counters[slot], before + 2);
    }

    private int SlotOf(long key) => (int)((BitConverter.Int32BitsToSingle((int)key) * SlotsPerSecond) + 0.5f) & mask;
}
