using System.Diagnostics;
using System.Globalization;
using BattleSim.Content.Battle;
using BattleSim.Content.Scenes;
using BattleSim.Content.Simulation;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Physics;

namespace BattleSim.Bench;

/// <summary>
/// Headless melee battles fought to their end: 500 against 500, 100 against 100 and 1000 against 1000,
/// each timed with the quick physics paths and without them, alternately, in one process.
/// Options: --sizes 500,100,2000 (units in all), --rounds N, --threads N, --seconds S (stop each battle after S
/// simulated seconds, to time the same stretch of fighting on two builds), --no-baseline.
/// </summary>
public static class BattleBench
{
    public static int Run(string[] args)
    {
        var sizes = new List<int> { 1000, 200, 2000 };
        var rounds = 2;
        var baseline = true;
        int? threads = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--sizes" when i + 1 < args.Length:
                    sizes = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
                    break;
                case "--seconds" when i + 1 < args.Length:
                    maxSeconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--rounds" when i + 1 < args.Length:
                    rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--threads" when i + 1 < args.Length:
                    threads = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--no-baseline":
                    baseline = false;
                    break;
                default:
                    Console.Error.WriteLine($"battle: unknown option '{args[i]}' (options: --sizes A,B --rounds N --threads N --seconds S --no-baseline)");
                    return 2;
            }
        }

        // The JIT settles on a short battle first, so neither path pays for it.
        Fight(60, fast: true, threads);
        Fight(60, fast: false, threads);

        var failed = false;
        foreach (var units in sizes)
        {
            var best = new Dictionary<bool, double> { [true] = 0, [false] = 0 };
            var outcomes = new Dictionary<bool, string>();
            for (var r = 0; r < rounds; r++)
            {
                // Alternate which path goes first: the machine is shared and its load drifts.
                foreach (var fast in (r % 2 == 0) ? new[] { true, false } : new[] { false, true })
                {
                    if (!fast && !baseline)
                    {
                        continue;
                    }

                    var (rate, outcome) = Fight(units, fast, threads);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {units} units, {(fast ? "new" : "old")} paths: {outcome}, {rate:F1} sim s per wall s"));
                    best[fast] = Math.Max(best[fast], rate);
                    if (outcomes.TryGetValue(fast, out var seen) && seen != OutcomeKey(outcome))
                    {
                        Console.WriteLine($"  DIFFERENT OUTCOME on the same seed: {seen} / {OutcomeKey(outcome)}");
                        failed = true;
                    }

                    outcomes[fast] = OutcomeKey(outcome);
                    failed |= (outcome.StartsWith(BattleOutcome.Timeout, StringComparison.Ordinal) && maxSeconds >= FullBattle) || outcome.StartsWith(BattleOutcome.NotStarted, StringComparison.Ordinal);
                }
            }

            var name = units switch { 1000 => "battle", 200 => "battle-100", 2000 => "battle-2000", _ => $"battle-{units}" };
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}-sim-seconds-per-wall-second: {best[true]:F1}"));
            if (baseline)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}-speedup: {best[true] / best[false]:F2} (old paths {best[false]:F1})"));
            }
        }

        return failed ? 1 : 0;
    }

    private static string OutcomeKey(string outcome) => outcome[..outcome.LastIndexOf(',')];

    // A whole battle's limit; --seconds stops each battle sooner, and a battle stopped that way is no failure.
    private const float FullBattle = 1200f;

    private static float maxSeconds = FullBattle;

    /// <summary>Fights a battle of <paramref name="units"/> in all; returns simulated seconds per wall second and a summary.</summary>
    private static (double Rate, string Outcome) Fight(int units, bool fast, int? threads)
    {
        var perSide = units / 2;
        var rows = Math.Max(SimulateCommand.Rows, (perSide + SimulateCommand.CellsPerRow - 1) / SimulateCommand.CellsPerRow);
        var setup = new BattleSetup
        {
            ArmyA = MassBattleScene.Army(perSide, teamA: true),
            ArmyB = MassBattleScene.Army(perSide, teamA: false),
            Sandbox = true,
            Rows = rows,
            CellsPerRow = SimulateCommand.CellsPerRow,
        };

        Physics.FastPaths = fast;
        FramePhases.Reset();
        var gcs = GC.CollectionCount(0);
        var allocated = GC.GetTotalAllocatedBytes();
        var sw = Stopwatch.StartNew();
        var outcome = BattleRun.Fight(setup, seed: 1, maxSeconds: maxSeconds, threads: threads ?? 0);
        var wall = sw.Elapsed.TotalSeconds;
        gcs = GC.CollectionCount(0) - gcs;
        var allocatedMb = (GC.GetTotalAllocatedBytes() - allocated) / 1048576.0;
        Physics.FastPaths = true;
        if (FramePhases.Enabled)
        {
            // No drawn frames headless: the report gives whole-battle totals in ms.
            Console.Error.WriteLine(FramePhases.Report());
        }

        var text = string.Create(CultureInfo.InvariantCulture, $"{outcome.Winner} after {outcome.SimulatedSeconds:F1} simulated s, {outcome.PhysicsSteps} steps, losses {outcome.LossesA}/{outcome.TotalA} and {outcome.LossesB}/{outcome.TotalB}, {wall:F2} wall s, {gcs} collections, {allocatedMb:F0} MB allocated");
        return (outcome.SimulatedSeconds / wall, text);
    }
}
