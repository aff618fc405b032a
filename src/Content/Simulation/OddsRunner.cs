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
        CancellationToken cancel = default)
    {
        var slots = parallel > 0 ? parallel : Environment.ProcessorCount;
        using var gate = new SemaphoreSlim(Math.Max(1, slots));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var results = new RunResult[runs];
        var done = 0;
        var tasks = new List<Task>(runs);
        for (var i = 0; i < runs; i++)
        {
            var index = i;
            tasks.Add(Task.Run(
                async () =>
                {
                    await gate.WaitAsync(linked.Token).ConfigureAwait(false);
                    try
                    {
                        results[index] = await worker.RunAsync(armyA, armyB, unchecked(firstSeed + index), maxSeconds, linked.Token).ConfigureAwait(false);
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

        return new OddsEstimate(results);
    }
}
