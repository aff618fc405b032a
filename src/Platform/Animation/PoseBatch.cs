using BattleSim.Platform.Hosting;
using BattleSim.Platform.Physics;

namespace BattleSim.Platform.Animation;

/// <summary>
/// Poses of animators stepped in one run of the update list, written together on several threads. An
/// animator's pose only writes its own parts' local values, so poses wait here until something could
/// see them: any component whose update may read parts (<see cref="Objects.Component.UpdateTouchesPoses"/>),
/// an animation event's callback, or the end of the list. The frame then sees the same values in the
/// same order as when each animator posed at once, on any number of threads.
/// An update that opts out of the flush may still read or change posed parts on the calling thread: the
/// part, or any of its ancestors, writes its own animator's held pose first (<see cref="Objects.Transform"/>),
/// and so does an animator asked to change state.
/// </summary>
internal sealed class PoseBatch
{
    /// <summary>Fewer poses than this are written on the calling thread: handing them out costs more.</summary>
    internal const int ParallelFrom = 96;

    /// <summary>
    /// With the workers already awake, a batch this big is handed out too: a melee fight writes many
    /// small batches (each weapon that may see the poses asks for them), and on the calling thread
    /// alone they cost more than the rest of the batches together.
    /// </summary>
    internal const int AwakeParallelFrom = 16;

    // Small chunks even out the threads' shares (a chunk of poses is written in a few microseconds);
    // a big batch is cut into at most this many.
    private const int PerChunk = 8;
    private const int MaxChunks = 64;

    // Batches holding poses, over every runtime: while none does, a transform read checks no animators.
    private static int holding;

    private readonly List<Animator> waiting = new();
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> poseChunk;
    private Exception?[] failures = Array.Empty<Exception?>();
    private int heldThisList;
    private int heldLastList;
    private bool woken;
    private Animator? lastStepped;

    public PoseBatch() => poseChunk = PoseChunk;

    /// <summary>True while an update list runs with poses held back.</summary>
    public bool Open { get; private set; }

    public int Count => waiting.Count;

    /// <summary>True while some batch holds poses, so parts check their animators before being read or changed.</summary>
    internal static bool AnyHeld => holding != 0;

    /// <summary>Batches written on the threads so far.</summary>
    internal int TogetherRuns { get; private set; }

    /// <summary>
    /// Whether the next update list will hand out poses: a physics step that ends with the workers awake
    /// then leaves them so (<see cref="AdoptAwakeWorkers"/>) rather than put them to sleep and wake them again.
    /// </summary>
    public bool WillUseWorkers => Physics.Physics.FastPaths && Physics.Physics.MultiThreaded && heldLastList >= ParallelFrom;

    /// <summary>The workers are awake and are put to sleep by <see cref="ReleaseWorkers"/>.</summary>
    public void AdoptAwakeWorkers() => woken = true;

    /// <summary>Whether the workers are awake for this frame's game work.</summary>
    public bool WorkersAwake => woken;

    /// <summary>Puts the workers to sleep once the frame's updates and timed tasks are done: idle, they would spin until the next physics step.</summary>
    public void ReleaseWorkers()
    {
        if (woken)
        {
            Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
            woken = false;
        }
    }

    /// <summary>Holds poses back from now on when the quick paths and physics threads are on.</summary>
    public void Begin()
    {
        Open = Physics.Physics.FastPaths && Physics.Physics.MultiThreaded;
        heldThisList = 0;
        if (Open && !woken && heldLastList >= ParallelFrom)
        {
            // Workers woken now are awake by the time the first poses are handed out; a small scene
            // leaves them asleep rather than have them spin against the frame.
            Jitter2.Parallelization.ThreadPool.Instance.ResumeWorkers();
            woken = true;
        }
    }

    /// <summary>Notes the order animators step in, which each keeps as a hint of the next one to pose.</summary>
    internal void Stepped(Animator animator)
    {
        lastStepped?.Follow(animator);
        lastStepped = animator;
    }

    /// <summary>Writes the held poses and stops holding them.</summary>
    public void End()
    {
        lastStepped = null;
        Flush();
        heldLastList = heldThisList;
        Open = false;
    }

    public void Add(Animator animator)
    {
        if (waiting.Count == 0)
        {
            Interlocked.Increment(ref holding);
        }

        waiting.Add(animator);
        heldThisList++;
    }

    /// <summary>Writes every held pose now, reporting failures in the order the animators were stepped.</summary>
    public void Flush()
    {
        var n = waiting.Count;
        if (n == 0)
        {
            return;
        }

        try
        {
            if (n < (woken ? AwakeParallelFrom : ParallelFrom))
            {
                var s0 = FramePhases.Start();
                for (var i = 0; i < n; i++)
                {
                    Run(waiting[i], i, report: true);
                }

                FramePhases.Stop("  update: poses one by one", s0);
                if (FramePhases.Enabled)
                {
                    FramePhases.Add("  update: poses one by one (count)", n);
                }

                return;
            }

            if (failures.Length < n)
            {
                failures = new Exception?[Math.Max(n, failures.Length * 2)];
            }

            woken = true;
            TogetherRuns++;
            var t0 = FramePhases.Start();
            var chunks = Math.Min(MaxChunks, (n + PerChunk - 1) / PerChunk);
            Jitter2.Parallelization.Parallel.ForBatch(0, n, chunks, poseChunk, execute: true);
            FramePhases.Stop("  update: poses together", t0);
            if (FramePhases.Enabled)
            {
                FramePhases.Add("  update: poses together (count)", n);
            }

            for (var i = 0; i < n; i++)
            {
                if (failures[i] is { } e)
                {
                    failures[i] = null;
                    Runtime.Current.Report(e, waiting[i]);
                }
            }
        }
        finally
        {
            waiting.Clear();
            Interlocked.Decrement(ref holding);
        }
    }

    private void PoseChunk(Jitter2.Parallelization.Parallel.Batch batch)
    {
        for (var i = batch.Start; i < batch.End; i++)
        {
            Run(waiting[i], i, report: false);
        }
    }

    private void Run(Animator a, int i, bool report)
    {
        try
        {
            a.PoseHeld();
        }
        catch (Exception e)
        {
            if (report)
            {
                Runtime.Current.Report(e, a);
            }
            else
            {
                failures[i] = e;
            }
        }
    }
}
