using System.Globalization;
using BattleSim.Content.Battle;
using BattleSim.Content.Simulation;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Scenes;

/// <summary>
/// "MassBattle": two great armies (1000 against 1000 by default) of swordsmen and spearmen with giants
/// among them meet under the battle camera and fight to the end.
/// </summary>
public static class MassBattleScene
{
    public const string Name = "MassBattle";

    /// <summary>Units of both sides together; two rows of twenty cells hold forty of one side.</summary>
    public static int UnitCount { get; set; } = 2000;

    /// <summary>The director of the last field built, for benchmarks that wait for the fight.</summary>
    public static BattleDirector? Director { get; private set; }

    public static void Build(Scene scene)
    {
        _ = scene;
        BackToStart.AddTo(scene);
        Director = BattleField.Build(Setup(UnitCount, presentation: true));
    }

    public static BattleSetup Setup(int units, bool presentation)
    {
        var perSide = units / 2;
        var perRow = SimulateCommand.CellsPerRow;
        return new BattleSetup
        {
            ArmyA = Army(perSide, teamA: true),
            ArmyB = Army(perSide, teamA: false),
            Sandbox = true,
            Rows = Math.Max(10, (perSide + perRow - 1) / perRow),
            CellsPerRow = perRow,
            Gap = 10f,
            StartDelay = 1.5f,
            Presentation = presentation,
        };
    }

    /// <summary>Swordsmen and spearmen of mixed levels in the front rows, giants behind them.</summary>
    public static List<string> Army(int count, bool teamA)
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
