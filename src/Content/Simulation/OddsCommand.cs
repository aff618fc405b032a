/*
 * Estimates how often each side wins one set-up by fighting it under many seeds. Run parses the
 * options, resolves both armies on the chosen grid, hands them to OddsRunner and prints the
 * estimate as a summary or as JSON. Results go to stdout and progress to stderr, so output can be
 * piped. ProgressLine is also used by the balance command, which passes its own name.
 */
using System.Globalization;
using System.Text.Json;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Simulation;

/// <summary>
/// The odds command: fights one set-up under many seeds, each run in a process of its own and
/// all cores busy, and prints how often each side won. Progress goes to stderr.
/// </summary>
public static class OddsCommand
{
    public const string CommandName = "odds";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, SimulateWorker worker, Func<double> wallSeconds)
    {
        var options = OddsOptions.Parse(args, out var error);
        if (options == null)
        {
            return Fail(stderr, error!);
        }

        ContentRegistry.RegisterAll();
        // Each army comes from its texts or its code. The || stops at the first refused side, so
        // error holds that side's reason.
        if (!SimulateCommand.Army(options.ArmyA, options.CodeA, teamA: true, options.Grid, out var a, out error) || !SimulateCommand.Army(options.ArmyB, options.CodeB, teamA: false, options.Grid, out var b, out error))
        {
            return Fail(stderr, error!);
        }

        // Read after the armies are checked, so the wall time covers the battles and not the
        // set-up.
        var started = wallSeconds();
        var progress = new ProgressLine(stderr, options.Runs, rewrite: ReferenceEquals(stderr, Console.Error) && !Console.IsErrorRedirected);
        OddsEstimate estimate;
        try
        {
            estimate = OddsRunner.RunAsync(worker, string.Join(';', a), string.Join(';', b), options.Runs, options.FirstSeed, options.MaxSeconds, progress, grid: options.Grid)
                .GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or JsonException)
        {
            // Both paths end the progress line before printing anything else. Exceptions outside
            // the filter pass through to the caller.
            progress.End();
            stderr.WriteLine($"{CommandName}: {e.Message}");
            return 1;
        }

        progress.End();
        var wall = wallSeconds() - started;
        stdout.WriteLine(options.Json ? Json(estimate, wall) : estimate.Summary());
        return 0;
    }

    /// <summary>
    /// The property names here become the JSON keys, so renaming one changes the output for its
    /// readers. Times and average losses are rounded to three places; percentA is written as the
    /// estimate gives it.
    /// </summary>
    private static string Json(OddsEstimate e, double wall) => JsonSerializer.Serialize(new
    {
        runs = e.Runs.Count,
        winsA = e.WinsA,
        winsB = e.WinsB,
        draws = e.Draws,
        timeouts = e.Timeouts,
        percentA = e.PercentA,
        averageSeconds = Math.Round(e.AverageSeconds, 3),
        averageLossesA = Math.Round(e.AverageLossesA, 3),
        averageLossesB = Math.Round(e.AverageLossesB, 3),
        wallSeconds = Math.Round(wall, 3),
        results = e.Runs.Select(r => new { seed = r.Seed, winner = r.Winner, lossesA = r.LossesA, lossesB = r.LossesB, seconds = Math.Round(r.Seconds, 3) }),
    });

    private static int Fail(TextWriter stderr, string reason)
    {
        stderr.WriteLine($"{CommandName}: {MessageText.Echo(reason, int.MaxValue)}");
        return 2;
    }

    /// <summary>
    /// "odds: 12 of 32 runs" on stderr: one line rewritten as runs finish on a terminal, a line
    /// at every tenth of the way into a file.
    /// </summary>
    internal sealed class ProgressLine : IProgress<int>
    {
        private readonly TextWriter writer;
        private readonly int total;
        private readonly bool rewrite;
        private readonly string name;
        /// <summary>
        /// Guards shown and the writer, so reports from several threads can't mix their text or
        /// move the count backwards.
        /// </summary>
        private readonly object gate = new();
        /// <summary>
        /// Starts below zero so that the constructor's Report(0) counts as new.
        /// </summary>
        private int shown = -1;

        public ProgressLine(TextWriter writer, int total, bool rewrite, string name = CommandName)
        {
            this.writer = writer;
            this.total = total;
            this.rewrite = rewrite;
            this.name = name;
            Report(0);
        }

        public void Report(int value)
        {
            lock (gate)
            {
                // At least 1, since a total under 10 would otherwise give a step of 0 and a
                // division by zero below.
                var step = Math.Max(1, total / 10);
                // Drops late or repeated counts. Without rewriting, a line appears only when a new
                // step is reached or at the end: 32 runs give a step of 3, so 0, 3, 6 and on to
                // 30, then 32. The shown >= 0 test lets the first 0 through, because -1 / 3 is
                // also 0.
                if (value <= shown || (!rewrite && value != total && value / step == shown / step && shown >= 0))
                {
                    return;
                }

                shown = value;
                var text = string.Create(CultureInfo.InvariantCulture, $"{name}: {value} of {total} runs");
                if (rewrite)
                {
                    // The carriage return goes back to the line's start. Counts only grow, so the
                    // new text covers the old one completely.
                    writer.Write("\r" + text);
                }
                else
                {
                    writer.WriteLine(text);
                }

                writer.Flush();
            }
        }

        public void End()
        {
            lock (gate)
            {
                if (rewrite)
                {
                    // Only a rewritten line is still open; the other mode ended each line as it
                    // wrote it.
                    writer.WriteLine();
                }
            }
        }
    }
}
