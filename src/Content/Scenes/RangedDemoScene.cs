using System.Globalization;
using BattleSim.Content.Battle;
using BattleSim.Content.Units;
using BattleSim.Game.catalog;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Scenes;

/// <summary>
/// "RangedDemo": a mixed army of every ranged, kamikaze, fire and mounted type (team A) against the
/// foot army of the battle demo (team B), fought to the end under the battle camera.
/// </summary>
public static class RangedDemoScene
{
    public const string Name = "RangedDemo";

    public static void Build(Scene scene)
    {
        BackToStart.AddTo(scene);
        var director = BattleField.Build(Setup());

        // Watch from behind the shooters: catapults and archers in front, their shots arcing over the charge into the melee.
        if (director.Manager?.CamMove?.StartPos is { } start)
        {
            start.Position = new System.Numerics.Vector3(-20f, 13f, -40f);
            start.LookAt(new System.Numerics.Vector3(2f, 0f, -6f));
        }
    }

    public static BattleSetup Setup(bool presentation = true) => new()
    {
        ArmyA = Army(),
        ArmyB = BattleDemoScene.Army(teamA: false),
        Rows = BattleDemoScene.Rows,
        CellsPerRow = BattleDemoScene.CellsPerRow,
        StartDelay = 2.5f,
        Presentation = presentation,
    };

    /// <summary>
    /// Bombers and flame throwers in front, knights behind them, then guns, archers and mages, and
    /// catapults at the back; depth 0 is the row of cells nearest the enemy.
    /// </summary>
    public static List<string> Army()
    {
        var rows = BattleDemoScene.Rows;
        var perRow = BattleDemoScene.CellsPerRow;
        var army = new List<string>();
        for (var row = 0; row < rows; row++)
        {
            for (var depth = 0; depth < perRow; depth++)
            {
                string? type = depth switch
                {
                    0 => row % 2 == 0 ? RangedUnits.Bomber : RangedUnits.FlameThrower,
                    1 => row % 2 == 0 ? RangedUnits.FlameThrower : RangedUnits.Knight,
                    2 => RangedUnits.Knight,
                    3 => row % 2 == 0 ? RangedUnits.VolleyGunner : RangedUnits.Musketeer,
                    4 or 5 => RangedUnits.Archer,
                    6 => row % 2 == 0 ? RangedUnits.Mage : RangedUnits.Musketeer,
                    7 => RangedUnits.Mage,
                    9 => row % 2 == 0 ? RangedUnits.Catapult : null,
                    _ => null,
                };
                if (type == null)
                {
                    continue;
                }

                var level = (row + depth) % 4;
                var cell = (row * perRow) + perRow - 1 - depth;
                army.Add(string.Create(CultureInfo.InvariantCulture, $"{cell},{TypeId(type)},{level}"));
            }
        }

        return army;
    }

    /// <summary>The catalog position of a unit type by name.</summary>
    public static int TypeId(string name)
    {
        var list = GameMeta.GetMetaList();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].CharacterName == name)
            {
                return i;
            }
        }

        throw new ArgumentException($"The catalog has no unit type named '{name}'.", nameof(name));
    }
}
