using System.Globalization;
using BattleSim.Content.Battle;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Scenes;

/// <summary>
/// "BattleDemo": 100 against 100 foot soldiers (swordsmen and spearmen in front, giants among them,
/// healers at the back) fight to the end under the battle camera; the end cinematic and the result
/// panel follow.
/// </summary>
public static class BattleDemoScene
{
    public const string Name = "BattleDemo";
    public const int Rows = 10;
    public const int CellsPerRow = 10;

    public static void Build(Scene scene)
    {
        BackToStart.AddTo(scene);
        _ = scene;
        BattleField.Build(Setup());
    }

    public static BattleSetup Setup(bool presentation = true) => new()
    {
        ArmyA = Army(teamA: true),
        ArmyB = Army(teamA: false),
        Rows = Rows,
        CellsPerRow = CellsPerRow,
        StartDelay = 2.5f,
        Presentation = presentation,
    };

    /// <summary>A full grid: depth 0 is the row of cells nearest the enemy.</summary>
    public static List<string> Army(bool teamA) => Army(teamA, Rows, CellsPerRow);

    /// <summary>A full grid of <paramref name="rows"/> × <paramref name="cellsPerRow"/> cells in the demo's mix of types.</summary>
    public static List<string> Army(bool teamA, int rows, int cellsPerRow)
    {
        var army = new List<string>();
        for (var row = 0; row < rows; row++)
        {
            for (var depth = 0; depth < cellsPerRow; depth++)
            {
                var type = depth switch
                {
                    < 3 => row % 2,
                    < 5 => 1,
                    5 => row % 3 == 1 ? 2 : 0,
                    _ when depth == cellsPerRow - 1 => row % 3 == 1 ? 3 : 0,
                    _ => 0,
                };
                var level = teamA ? (row + depth) % 4 : (row + (2 * depth) + 1) % 4;
                var cell = (row * cellsPerRow) + (teamA ? cellsPerRow - 1 - depth : depth);
                army.Add(string.Create(CultureInfo.InvariantCulture, $"{cell},{type},{level}"));
            }
        }

        return army;
    }
}
