namespace BattleSim.Content.Simulation;

/// <summary>Runs one set-up under many seeds, a process per run, as many at once as there are cores.</summary>
public static class OddsRunner
{
    public const int DefaultRuns = 32;

    /// <summary>
    /// Fights the runs with seeds <paramref name="firstSeed"/>, +1, …; <paramref name="progress"/> hears
    /// the number of finished runs. The first failed run ends the estimate with its reason.
    /// </summary>
    public static async Task<OddsEstimate> RunAsync(
        SimulateWorker worker,
        string armyA,
        string armyB,
        int runs,
        int firstSeed,
        float maxSeconds,
        IProgress<int>? progress = null,
        int parallel = 0,
        CancellationToken cancel = default,
        GridSize? grid = null)
    {
        var jobs = Enumerable.Range(0, runs).Select(i => new BattleJob(armyA, armyB, unchecked(firstSeed + i), grid)).ToList();
        return new OddsEstimate(await RunJobsAsync(worker, jobs, maxSeconds, progress, parallel, cancel).ConfigureAwait(false));
    }

    /// <summary>Fights every job, each in its own process, as many at once as <paramref name="parallel"/> (0: the cores).</summary>
    public static async Task<RunResult[]> RunJobsAsync(
        SimulateWorker worker,
        IReadOnlyList<BattleJob> jobs,
        float maxSeconds,
        IProgress<int>? progress = null,
        int parallel = 0,
        CancellationToken cancel = default)
    {
        var slots = parallel > 0 ? parallel : Environment.ProcessorCount;
        using var gate = new SemaphoreSlim(Math.Max(1, slots));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var results = new RunResult[jobs.Count];
        var done = 0;
        var tasks = new List<Task>(jobs.Count);
        for (var i = 0; i < jobs.Count; i++)
        {
            var index = i;
            tasks.Add(Task.Run(
                async () =>
                {
                    await gate.WaitAsync(linked.Token).ConfigureAwait(false);
                    try
                    {
                        var job = jobs[index];
                        results[index] = await worker.RunAsync(job.ArmyA, job.ArmyB, job.Seed, maxSeconds, linked.Token, job.Grid).ConfigureAwait(false);
                        progress?.Report(Interlocked.Increment(ref done));
                    }
                    catch (Exception e) when (e is not OperationCanceledException)
                    {
                        // One failure stops the rest: an estimate with holes would mislead.
                        await linked.CancelAsync().ConfigureAwait(false);
                        throw;
                    }
                    finally
                    {
                        gate.Release();
                    }
                },
                linked.Token));
        }

        try
        {
            await Task.WhenAll(tasks).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // Cancelled by a failed run: report that run's reason.
            var failed = tasks.FirstOrDefault(t => t.IsFaulted);
            if (failed?.Exception != null)
            {
                throw failed.Exception.InnerException!;
            }

            throw;
        }

        return results;
    }
}

/// <summary>One battle to fight: both armies as placement texts joined by ';', and the seed.</summary>
public sealed record BattleJob(string ArmyA, string ArmyB, int Seed, GridSize? Grid = null);
