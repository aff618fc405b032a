using System.Globalization;
using System.Text;
using System.Text.Json;
using BattleSim.Content.Battle;

namespace BattleSim.Content.Simulation;

/// <summary>
/// Every ordinary unit type against every other at equal cost: Wins[r][c] counts the runs type r won
/// against type c. Each pair fights Runs times, the sides swapped every other run.
/// </summary>
public sealed class BalanceReport
{
    public BalanceReport(IReadOnlyList<BalanceEntry> types, int budget, int runs, int[,] wins)
    {
        Types = types;
        Budget = budget;
        Runs = runs;
        Wins = wins;
    }

    public IReadOnlyList<BalanceEntry> Types { get; }

    public int Budget { get; }

    public int Runs { get; }

    public int[,] Wins { get; }

    /// <summary>Share of the runs type r won against type c; null on the diagonal.</summary>
    public double? WinRate(int r, int c) => r == c ? null : Wins[r, c] / (double)Runs;

    public int Draws(int r, int c) => r == c ? 0 : Runs - Wins[r, c] - Wins[c, r];

    /// <summary>Builds the report from the runs of <see cref="Jobs"/>, in the same order.</summary>
    public static BalanceReport From(IReadOnlyList<BalanceEntry> types, int budget, int runs, IReadOnlyList<RunResult> results)
    {
        var wins = new int[types.Count, types.Count];
        var k = 0;
        foreach (var (r, c, rowOnA) in Pairs(types.Count, runs))
        {
            var winner = results[k++].Winner;
            if (winner == BattleOutcome.TeamA)
            {
                wins[rowOnA ? r : c, rowOnA ? c : r]++;
            }
            else if (winner == BattleOutcome.TeamB)
            {
                wins[rowOnA ? c : r, rowOnA ? r : c]++;
            }
        }

        return new BalanceReport(types, budget, runs, wins);
    }

    /// <summary>Every battle of the report: each pair r &lt; c, Runs times, seeds 1…Runs, r on side A in the even runs.</summary>
    public static List<BattleJob> Jobs(IReadOnlyList<BalanceEntry> types, int runs) =>
        PairsWithSeeds(types.Count, runs).Select(p =>
        {
            var (onA, onB) = p.RowOnA ? (types[p.Row], types[p.Column]) : (types[p.Column], types[p.Row]);
            return new BattleJob(onA.ArmyA, onB.ArmyB, p.Seed);
        }).ToList();

    private static IEnumerable<(int Row, int Column, bool RowOnA, int Seed)> PairsWithSeeds(int count, int runs)
    {
        for (var r = 0; r < count; r++)
        {
            for (var c = r + 1; c < count; c++)
            {
                for (var k = 0; k < runs; k++)
                {
                    yield return (r, c, k % 2 == 0, k + 1);
                }
            }
        }
    }

    private static IEnumerable<(int Row, int Column, bool RowOnA)> Pairs(int count, int runs) =>
        PairsWithSeeds(count, runs).Select(p => (p.Row, p.Column, p.RowOnA));

    public string Csv()
    {
        var sb = new StringBuilder();
        sb.Append("row wins against column");
        foreach (var t in Types)
        {
            sb.Append(',').Append(CsvField(t.Name));
        }

        sb.Append('\n');
        for (var r = 0; r < Types.Count; r++)
        {
            sb.Append(CsvField(Types[r].Name));
            for (var c = 0; c < Types.Count; c++)
            {
                sb.Append(',');
                if (WinRate(r, c) is { } w)
                {
                    sb.Append(w.ToString("0.000", CultureInfo.InvariantCulture));
                }
            }

            sb.Append('\n');
        }

        return sb.ToString();
    }

    public string Json()
    {
        var n = Types.Count;
        return JsonSerializer.Serialize(
            new
            {
                budget = Budget,
                runsPerPair = Runs,
                types = Types.Select(t => new { type = t.Type, name = t.Name, coins = t.Price, units = t.Count }),
                winRate = Enumerable.Range(0, n).Select(r => Enumerable.Range(0, n).Select(c => WinRate(r, c) is { } w ? Math.Round(w, 4) : (double?)null)),
                wins = Enumerable.Range(0, n).Select(r => Enumerable.Range(0, n).Select(c => Wins[r, c])),
                draws = Enumerable.Range(0, n).Select(r => Enumerable.Range(0, n).Select(c => Draws(r, c))),
            },
            new JsonSerializerOptions { WriteIndented = true });
    }

    private static string CsvField(string s) => s.IndexOfAny(new[] { ',', '"', '\n', '\r' }) < 0 ? s : "\"" + s.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}

/// <summary>One unit type of the report: its price at level 0, how many the budget buys and its army on either side.</summary>
public sealed record BalanceEntry(int Type, string Name, int Price, int Count, string ArmyA, string ArmyB);
