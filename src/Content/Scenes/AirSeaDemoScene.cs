using System.Globalization;
using System.Numerics;
using BattleSim.Content.Battle;
using BattleSim.Content.Units;
using BattleSim.Content.Units.Machines;
using BattleSim.Game.catalog;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Scenes;

/// <summary>
/// "AirSeaDemo": both sides field every aircraft, vehicle and ship with foot soldiers, archers and
/// knights, over a coast on the +x side where the battleships and carriers sit, and fight to the end.
/// </summary>
public static class AirSeaDemoScene
{
    public const string Name = "AirSeaDemo";
    public const int Rows = 12;
    public const int CellsPerRow = 12;
    public const int SeaRows = 3;

    public static void Build(Scene scene)
    {
        BackToStart.AddTo(scene);
        var director = BattleField.Build(Setup());

        // Stand further back and higher than for a foot battle, so the aircraft overhead stay in view.
        if (director.Manager?.CamMove?.StartPos is { } start)
        {
            start.Position = new Vector3(-22f, 20f, -34f);
            start.LookAt(new Vector3(4f, 9f, 2f));
        }
    }

    public static BattleSetup Setup(bool presentation = true) => new()
    {
        ArmyA = Army(teamA: true),
        ArmyB = Army(teamA: false),
        Rows = Rows,
        CellsPerRow = CellsPerRow,
        SeaRows = SeaRows,
        StartDelay = 2.5f,
        Presentation = presentation,
    };

    /// <summary>Row (across the field; the last three are sea), depth (0 nearest the enemy) and unit of every placed cell.</summary>
    private static readonly (int Row, int Depth, string Unit)[] Layout =
    {
        (10, 1, MachineNames.Battleship), (10, 7, MachineNames.Carrier),
        (1, 2, MachineNames.Tank), (4, 2, MachineNames.Tank), (7, 2, MachineNames.Tank),
        (0, 1, MachineNames.Jeep), (3, 1, MachineNames.Jeep), (6, 1, MachineNames.Jeep),
        (2, 9, MachineNames.Fighter), (6, 9, MachineNames.Fighter),
        (4, 10, MachineNames.Bomber), (1, 7, MachineNames.Dragon), (5, 6, MachineNames.Gunship),
        (0, 0, FootSoldiers.Swordsman), (1, 0, FootSoldiers.Spearman), (2, 0, FootSoldiers.Swordsman), (3, 0, FootSoldiers.Spearman),
        (4, 0, FootSoldiers.Swordsman), (5, 0, FootSoldiers.Spearman), (6, 0, FootSoldiers.Swordsman), (7, 0, FootSoldiers.Spearman),
        (2, 4, FootSoldiers.Healer), (6, 4, FootSoldiers.Healer), (3, 3, FootSoldiers.Giant),
        (0, 4, RangedUnits.Archer), (1, 4, RangedUnits.Archer), (4, 4, RangedUnits.Musketeer), (5, 4, RangedUnits.Archer),
        (7, 4, RangedUnits.Archer), (8, 3, RangedUnits.Knight), (8, 5, RangedUnits.Knight),
    };

    public static List<string> Army(bool teamA)
    {
        var army = new List<string>();
        var i = 0;
        foreach (var (row, depth, unit) in Layout)
        {
            var id = IdOf(unit);
            var level = (teamA ? i : i + 2) % 4;
            var cell = (row * CellsPerRow) + (teamA ? CellsPerRow - 1 - depth : depth);
            army.Add(string.Create(CultureInfo.InvariantCulture, $"{cell},{id},{level}"));
            i++;
        }

        return army;
    }

    /// <summary>The catalog position of a unit type by name.</summary>
    public static int IdOf(string name)
    {
        var list = GameMeta.GetMetaList();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].CharacterName == name)
            {
                return i;
            }
        }

        throw new InvalidOperationException($"The catalog has no unit type \"{name}\".");
    }
}
