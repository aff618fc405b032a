using BattleSim.Content.Battle;
using BattleSim.Content.Scenes;
using BattleSim.Platform.Objects;

namespace BattleSim.Bench;

/// <summary>
/// A battle of about <c>units</c> foot soldiers as the player sees it: landscape, camps, badges and, once
/// the lines meet, health bars over the hurt. The frames counted start when the fight is on.
/// </summary>
internal static class BattleLookScene
{
    public const string Name = "BattleLookBench";

    /// <summary>Frames before timing: the start delay, the camera's glide and the lines closing.</summary>
    public const int WarmupFrames = 420;

    public static void Register(int units)
    {
        // Rows of 20 cells per side, as many as the count needs.
        const int cellsPerRow = 20;
        var rows = Math.Max(1, (units / 2) / cellsPerRow);
        SceneManager.Register(Name, _ => BattleField.Build(new BattleSetup
        {
            ArmyA = BattleDemoScene.Army(teamA: true, rows, cellsPerRow),
            ArmyB = BattleDemoScene.Army(teamA: false, rows, cellsPerRow),
            Rows = rows,
            CellsPerRow = cellsPerRow,
            StartDelay = 1f,
            Presentation = true,
        }));
    }
}
