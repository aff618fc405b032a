using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace BattleSim.Platform.Hosting;

/// <summary>
/// Where a drawn frame's time goes in the window (set BATTLESIM_FRAME_PHASES=1): the game frames run for
/// it, each render pass, and the buffer swap, which waits for the rasteriser. Printed when the window closes.
/// </summary>
public static class FramePhases
{
    private static readonly Dictionary<string, (double Ms, int Count)> Totals = new();
    private static readonly List<string> Order = new();
    private static readonly object Gate = new();
    private static int drawn;

    public static bool Enabled { get; set; } = Environment.GetEnvironmentVariable("BATTLESIM_FRAME_PHASES") == "1";

    /// <summary>Frames counted from here on; earlier ones (loading, the approach) are dropped.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Totals.Clear();
            Order.Clear();
            drawn = 0;
        }
    }

    public static long Start() => Enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>
    /// This thread's CPU time in ns (0 where it cannot be read): on a shared machine a phase's wall time
    /// includes the time it waited for a core, its CPU time does not.
    /// </summary>
    public static long StartCpu() => Enabled ? ThreadCpuNs() : 0;

    public static void StopCpu(string phase, long started)
    {
        if (Enabled && started != 0)
        {
            Add(phase, (ThreadCpuNs() - started) / 1e6);
        }
    }

    private static unsafe long ThreadCpuNs()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        Span<long> ts = stackalloc long[2];
        fixed (long* p = ts)
        {
            return ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, p) == 0 ? (ts[0] * 1_000_000_000L) + ts[1] : 0;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern unsafe int ClockGetTime(int clock, long* timespec);

    public static void Stop(string phase, long started)
    {
        if (Enabled)
        {
            Add(phase, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    /// <summary>Adds a measured amount (ms, or a count) to a phase; callers check <see cref="Enabled"/>. The game and the drawing may add at once.</summary>
    public static void Add(string phase, double ms)
    {
        lock (Gate)
        {
            if (!Totals.TryGetValue(phase, out var t))
            {
                Order.Add(phase);
            }

            Totals[phase] = (t.Ms + ms, t.Count + 1);
        }
    }

    public static void FrameDrawn()
    {
        lock (Gate)
        {
            drawn++;
        }
    }

    public static string Report()
    {
        lock (Gate)
        {
            return ReportLocked();
        }
    }

    private static string ReportLocked()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"frame phases over {drawn} drawn frames (ms per drawn frame, calls):");
        foreach (var p in Order)
        {
            var (ms, count) = Totals[p];
            sb.Append(CultureInfo.InvariantCulture, $"\n  {p,-28} {ms / Math.Max(1, drawn),7:0.00}  ({count})");
        }

        return sb.ToString();
    }
}
