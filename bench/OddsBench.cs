using System.Diagnostics;
using System.Globalization;
using BattleSim.Content.Simulation;

namespace BattleSim.Bench;

/// <summary>
/// The odds estimate of a 50 against 50 battle: one run alone, then 32 runs over all cores, each in a
/// process of its own. Speed-up is 32 lone runs' time over the estimate's time.
/// </summary>
public static class OddsBench
{
    public static int Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : OddsRunner.DefaultRuns;
        var a = Army(teamA: true);
        var b = Army(teamA: false);
        var worker = SimulateWorker.Self();
        var cores = Math.Min(Environment.ProcessorCount, runs);

        // A lone run first (it also warms the disk cache), then the same seed again, timed.
        _ = OddsRunner.RunAsync(worker, a, b, 1, 1, 600f).GetAwaiter().GetResult();
        var sw = Stopwatch.StartNew();
        _ = OddsRunner.RunAsync(worker, a, b, 1, 1, 600f).GetAwaiter().GetResult();
        var lone = sw.Elapsed.TotalSeconds;

        sw.Restart();
        var estimate = OddsRunner.RunAsync(worker, a, b, runs, 1, 600f, parallel: cores).GetAwaiter().GetResult();
        var all = sw.Elapsed.TotalSeconds;
        Console.WriteLine($"odds: {estimate.Summary()}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"odds-one-run-seconds: {lone:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"odds-estimate-seconds: {all:F2} ({runs} runs)"));
        Console.WriteLine($"odds-cores: {cores}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"odds-runs-per-second: {runs / all:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"odds-parallel-speedup: {runs * lone / all:F2} (goal {0.6 * cores:F1})"));
        return 0;
    }

    /// <summary>Five rows of ten: swordsmen and spearmen of mixed levels, the front row nearest the enemy.</summary>
    private static string Army(bool teamA)
    {
        var texts = new List<string>();
        var perRow = SimulateCommand.CellsPerRow;
        for (var row = 0; row < 10; row++)
        {
            for (var depth = 0; depth < 5; depth++)
            {
                var cell = (row * perRow) + (teamA ? perRow - 1 - depth : depth);
                texts.Add(string.Create(CultureInfo.InvariantCulture, $"{cell},{(row + depth) % 2},{(teamA ? row + depth : (2 * row) + depth) % 4}"));
            }
        }

        return string.Join(';', texts);
    }
}
