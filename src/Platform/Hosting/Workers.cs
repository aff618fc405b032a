namespace BattleSim.Platform.Hosting;

/// <summary>
/// The physics workers for game code that splits a read-only scan into shares: while a big battle's
/// frame keeps them awake (from the physics step to the end of the timed tasks) a share runs on each.
/// A share must only read the scene and write its own results; the caller joins them in share order.
/// </summary>
public static class Workers
{
    private static readonly Action<Jitter2.Parallelization.Parallel.Batch> RunBatch = Run;
    private static Action<int>? current;

    /// <summary>True when the workers are awake for this frame: shares then run side by side.</summary>
    public static bool Awake => Runtime.HasCurrent && Runtime.Current.Poses.WorkersAwake;

    /// <summary>After work run straight on the workers: puts them to sleep unless this frame keeps them awake, since idle they spin.</summary>
    public static void RestUnlessAwake()
    {
        if (!Awake)
        {
            Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
        }
    }

    /// <summary>Calls <paramref name="share"/> for 0 … <paramref name="shares"/> − 1, on the workers when awake, and returns when all are done.</summary>
    public static void ForShares(int shares, Action<int> share)
    {
        if (shares <= 0)
        {
            return;
        }

        if (!Awake || shares == 1 || current != null)
        {
            for (var k = 0; k < shares; k++)
            {
                share(k);
            }

            return;
        }

        // A share may read any part: poses held back by the update list are written first, as the
        // lazy write of a held pose belongs to the thread that stepped it.
        Runtime.Current.Poses.Flush();
        current = share;
        try
        {
            Jitter2.Parallelization.Parallel.ForBatch(0, shares, shares, RunBatch, execute: true);
        }
        finally
        {
            current = null;
        }
    }

    private static void Run(Jitter2.Parallelization.Parallel.Batch batch)
    {
        var share = current!;
        for (var k = batch.Start; k < batch.End; k++)
        {
            share(k);
        }
    }
}
