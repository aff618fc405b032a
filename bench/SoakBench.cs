/*
 * Fights a range of numbered battles, refights an evenly spaced sample of them on one thread, and
 * prints three summary figures. SoakBattle.Make supplies the set-up and seed for a number, and
 * BattleRun.Fight plays it to a result or the time limit. Progress and the command line for
 * repeating a troubled battle go to standard error, which leaves standard output to the summary.
 * The exit code is 0 for a pass, 1 for a failed soak and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using BattleSim.Content.Battle;
using BattleSim.Content.Simulation;

namespace BattleSim.Bench;

/// <summary>
/// Random sandbox battles fought to their end or to the time limit: how many end with a result, how
/// many throw, and whether a sample fought again on one physics worker gives the very same outcome.
/// </summary>
public static class SoakBench
{
    public const float MaxSeconds = 600f;

    public static int Run(string[] args)
    {
        var battles = 200;
        var rerun = 20;
        var first = 0;
        for (var i = 0; i < args.Length; i++)
        {
            var ok = i + 1 < args.Length;
            switch (args[i])
            {
                // Each guard parses into its own variable, and the three labels share the step
                // that skips the value. NumberStyles.None refuses signs, so no count can be
                // negative; a value that fails falls to the usage message.
                case "--battles" when ok && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out battles) && battles > 0:
                case "--deterministic" when ok && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out rerun):
                case "--first" when ok && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out first):
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("usage: soak [--battles N] [--deterministic N] [--first K]");
                    return 2;
            }
        }

        rerun = Math.Min(rerun, battles);
        // 200 battles with 20 reruns gives a step of 10. With no reruns the large step avoids a
        // division by zero.
        var step = rerun == 0 ? int.MaxValue : battles / rerun;
        int ended = 0, exceptions = 0, checkedRuns = 0, same = 0;
        var sw = Stopwatch.StartNew();
        for (var n = first; n < first + battles; n++)
        {
            var battle = SoakBattle.Make(n);
            try
            {
                var outcome = BattleRun.Fight(battle.Setup(), battle.Seed, MaxSeconds);
                var done = outcome.Winner is BattleOutcome.TeamA or BattleOutcome.TeamB or BattleOutcome.Draw;
                ended += done ? 1 : 0;
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle {n}: {battle.ArmyA.Count} v {battle.ArmyB.Count}, {outcome.Summary} after {outcome.SimulatedSeconds:F0} s ({sw.Elapsed.TotalSeconds:F0} s so far)"));
                if (!done)
                {
                    Console.Error.WriteLine("  again: " + battle.CommandLine());
                }

                // The count is needed as well as the step when the division leaves a remainder: 7
                // battles with 3 reruns has step 2, which would pick offsets 0, 2, 4 and 6, and
                // the count stops the last.
                if ((n - first) % step == 0 && checkedRuns < rerun)
                {
                    // Counted before the refight, so one that throws leaves same below checkedRuns
                    // and also adds to the exceptions.
                    checkedRuns++;
                    var again = BattleRun.Fight(battle.Setup(), battle.Seed, MaxSeconds, threads: 1);
                    // Copying Statistics from the first outcome takes that member out of the
                    // comparison; the rest must be equal.
                    if (again with { Statistics = outcome.Statistics } == outcome)
                    {
                        same++;
                    }
                    else
                    {
                        Console.Error.WriteLine($"  not the same on one worker: {again}");
                    }
                }
            }
            catch (Exception e)
            {
                exceptions++;
                Console.Error.WriteLine($"battle {n}: {e.GetType().Name}: {e.Message}");
                Console.Error.WriteLine("  again: " + battle.CommandLine());
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak-battles-ended-pct: {100.0 * ended / battles:F1}"));
        Console.WriteLine($"soak-exceptions: {exceptions}");
        Console.WriteLine($"soak-deterministic: {same}/{checkedRuns}");
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {battles} battles in {sw.Elapsed.TotalSeconds:F0} wall s"));
        // Whole-number form of "at least 97 percent": of 200 battles, 194 must end.
        return ended * 100 >= battles * 97 && exceptions == 0 && same == checkedRuns ? 0 : 1;
    }
}
