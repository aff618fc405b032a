using System.Diagnostics;
using System.Globalization;
using BattleSim.Content.Battle;
using BattleSim.Content.Simulation;

namespace BattleSim.Bench;

/// <summary>A headless 500 against 500 melee battle fought to its end.</summary>
public static class BattleBench
{
    public static int Run(string[] args)
    {
        var perSide = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 500;
        var setup = new BattleSetup
        {
            ArmyA = Army(perSide, teamA: true),
            ArmyB = Army(perSide, teamA: false),
            Sandbox = true,
            Rows = SimulateCommand.Rows,
            CellsPerRow = SimulateCommand.CellsPerRow,
        };

        var sw = Stopwatch.StartNew();
        var outcome = BattleRun.Fight(setup, seed: 1, maxSeconds: 1200f);
        var wall = sw.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle: {outcome.Winner} after {outcome.SimulatedSeconds:F1} simulated s, {outcome.PhysicsSteps} steps, losses {outcome.LossesA}/{outcome.TotalA} and {outcome.LossesB}/{outcome.TotalB}, {wall:F2} wall s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle-sim-seconds-per-wall-second: {outcome.SimulatedSeconds / wall:F1}"));
        return outcome.Winner is BattleOutcome.Timeout or BattleOutcome.NotStarted ? 1 : 0;
    }

    /// <summary>Swordsmen and spearmen of mixed levels in the front rows, giants behind them.</summary>
    private static List<string> Army(int count, bool teamA)
    {
        var army = new List<string>();
        var perRow = SimulateCommand.CellsPerRow;
        for (var i = 0; i < count; i++)
        {
            var row = i / perRow;
            var depth = i % perRow; // 0 is the front
            var cell = (row * perRow) + (teamA ? perRow - 1 - depth : depth);
            var type = depth % 7 == 6 ? 2 : (row + depth) % 2;
            army.Add(string.Create(CultureInfo.InvariantCulture, $"{cell},{type},{(row + depth) % 4}"));
        }

        return army;
    }
}
