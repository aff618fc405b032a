/*
 * Times NPCManager's target search against LiteralTargetChoice at three army sizes and checks that
 * both give the same answer. Measure builds the armies, lets every unit choose once, times the
 * literal search while recording its results, then times the fast search while comparing with
 * them. The literal pass must therefore come first. Run prints the speed-up for each size and
 * stops with exit code 1 at the first disagreement.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.Tests.battle;
using BattleSim.Platform.Hosting;

namespace BattleSim.Bench;

/// <summary>The fast target choice against the literal walk, on the same registries, in one run.</summary>
public static class TargetingBench
{
    public static int Run(string[] args)
    {
        _ = args;
        var speedups = new Dictionary<int, double>();
        foreach (var n in new[] { 100, 500, 2000 })
        {
            var (speedup, agree) = Measure(n);
            if (!agree)
            {
                Console.Error.WriteLine($"targeting: fast and literal choices differ at {n} a side");
                return 1;
            }

            speedups[n] = speedup;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"targeting-speedup-{n}: {speedup:F1}"));
        }

        // The headline figure is the one for 500 a side, so 500 must stay among the sizes above or
        // this lookup throws.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"targeting-speedup: {speedups[500]:F1}"));
        return 0;
    }

    private static (double Speedup, bool Agree) Measure(int perSide)
    {
        _ = new HeadlessHost();
        var manager = Units.Manager();
        // Seeded with the army size, so a given size has the same jitter on each run.
        var rng = new Random(perSide);

        // Two armies on their placement grids, facing each other across the field.
        var side = (int)Math.Ceiling(Math.Sqrt(perSide));
        // With 100 a side the grid is 10 wide: unit 23 stands at x 6, z 4 before jitter. Team B is
        // shifted by 40 + 20 = 60 in z, beyond the 18 that team A's grid is deep.
        for (var i = 0; i < perSide; i++)
        {
            var cell = new Vector3((i % side) * 2f, 0f, (i / side) * 2f);
            Units.Register(manager, NPCTeams.TeamA, cell + Jitter(rng));
            Units.Register(manager, NPCTeams.TeamB, cell + new Vector3(0f, 0f, 40f + (side * 2f)) + Jitter(rng));
        }

        // Counters as a battle leaves them: every unit has chosen a target once, in registration order.
        foreach (var e in manager.TeamA_NPC.Concat(manager.TeamB_NPC).ToArray())
        {
            e.AI.ClearAttackerList();
            manager.FindNearestNPC(e.AI.Team, e.AITransform, e.AI);
        }

        // Takes 100 searchers at 100 and 500 a side but 40 at 2000, which limits the length of a
        // round as armies grow. They all come from team A, which is why the fast call below names
        // that team.
        var searchers = manager.TeamA_NPC.Take(perSide >= 2000 ? 40 : perSide >= 500 ? 100 : perSide).Select(e => e.AI).ToArray();
        var expected = new object?[searchers.Length];
        var expectedCounts = new int[searchers.Length];

        var literalTime = TimeSearches(() =>
        {
            for (var i = 0; i < searchers.Length; i++)
            {
                var s = searchers[i];
                // Cleared before each search in both loops, so repeated rounds and both methods
                // start from the same step.
                s.ClearAttackerList();
                expected[i] = LiteralTargetChoice.Search(manager.TeamA_NPC, manager.TeamB_NPC, s.Self.Position, s);
                // Read straight after this unit's own search, before the next one runs; the fast
                // loop reads it at the same point.
                expectedCounts[i] = s.CurrentAttackers;
            }
        }, minSeconds: 1.0);

        var agree = true;
        var fastTime = TimeSearches(() =>
        {
            for (var i = 0; i < searchers.Length; i++)
            {
                var s = searchers[i];
                s.ClearAttackerList();
                var got = manager.FindNearestNPC(NPCTeams.TeamA, s.Self, s);
                // One mismatch in any round, the warm-up included, keeps agree false. The target
                // must be the same object, not merely an equal one.
                agree &= ReferenceEquals(got, expected[i]) && s.CurrentAttackers == expectedCounts[i];
            }
        }, minSeconds: 1.0);

        // Above 1 means the fast search wins: 2 ms against 0.1 ms gives 20.
        return (literalTime / fastTime, agree);
    }

    private static Vector3 Jitter(Random rng) => new((float)(rng.NextDouble() - 0.5), 0f, (float)(rng.NextDouble() - 0.5));

    /// <summary>Seconds per round of the action, repeated until at least <paramref name="minSeconds"/> have passed.</summary>
    private static double TimeSearches(Action round, double minSeconds)
    {
        round(); // warm-up
        var sw = Stopwatch.StartNew();
        var rounds = 0;
        // Tests the time after the round, so at least one round is counted and the divisor is
        // never zero.
        do
        {
            round();
            rounds++;
        }
        while (sw.Elapsed.TotalSeconds < minSeconds);

        return sw.Elapsed.TotalSeconds / rounds;
    }
}
