using System.Globalization;
using BattleSim.Content.Battle;

namespace BattleSim.Content.Simulation;

/// <summary>The odds of a set-up: how its runs, one per seed, came out.</summary>
public sealed class OddsEstimate
{
    public OddsEstimate(IReadOnlyList<RunResult> runs) => Runs = runs;

    public IReadOnlyList<RunResult> Runs { get; }

    public int WinsA => Runs.Count(r => r.Winner == BattleOutcome.TeamA);

    public int WinsB => Runs.Count(r => r.Winner == BattleOutcome.TeamB);

    public int Draws => Runs.Count(r => r.Winner == BattleOutcome.Draw);

    public int Timeouts => Runs.Count(r => r.Winner == BattleOutcome.Timeout);

    public double AverageSeconds => Runs.Count == 0 ? 0 : Runs.Average(r => r.Seconds);

    public double AverageLossesA => Runs.Count == 0 ? 0 : Runs.Average(r => r.LossesA);

    public double AverageLossesB => Runs.Count == 0 ? 0 : Runs.Average(r => r.LossesB);

    /// <summary>Team A's share of wins as a whole percentage.</summary>
    public int PercentA => Runs.Count == 0 ? 0 : (int)Math.Round(100.0 * WinsA / Runs.Count, MidpointRounding.AwayFromZero);

    /// <summary>The read-out: "Team A wins 72% (23 of 32) · draws 1 · average length 58.2 s · average losses 40.1 / 49.0".</summary>
    public string Summary()
    {
        var draws = Timeouts > 0 ? $"draws {Draws}, unfinished {Timeouts}" : $"draws {Draws}";
        return string.Create(CultureInfo.InvariantCulture, $"Team A wins {PercentA}% ({WinsA} of {Runs.Count}) · {draws} · average length {AverageSeconds:F1} s · average losses A {AverageLossesA:F1}, B {AverageLossesB:F1}");
    }
}
