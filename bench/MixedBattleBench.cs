/*
 * Builds two mirrored armies from the catalog, fights one seeded battle between them without a
 * window and prints the outcome and the simulated seconds per wall second. Army groups catalog
 * indexes by the family FamilyOf finds, then turns grid positions into the text entries that
 * BattleSetup takes. The exit code is 1 if the battle times out or doesn't start.
 */
using System.Diagnostics;
using System.Globalization;
using BattleSim.Content;
using BattleSim.Content.Battle;
using BattleSim.Content.Simulation;
using BattleSim.Content.Units;
using BattleSim.Content.Units.Machines;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;

namespace BattleSim.Bench;

/// <summary>
/// A headless battle of every family of the catalog on both sides, fought to its end: up to 100
/// units of each family a side, as many as the grid holds (foot in front, vehicles every other cell,
/// flyers behind, ships on the sea rows).
/// </summary>
public static class MixedBattleBench
{
    private const int PerFamily = 100;

    public static int Run(string[] args)
    {
        _ = args;
        ContentRegistry.RegisterAll();
        var setup = new BattleSetup
        {
            ArmyA = Army(teamA: true),
            ArmyB = Army(teamA: false),
            Sandbox = true,
            Rows = SimulateCommand.Rows,
            CellsPerRow = SimulateCommand.CellsPerRow,
            SeaRows = SimulateCommand.SeaRows,
        };

        var sw = Stopwatch.StartNew();
        var outcome = BattleRun.Fight(setup, seed: 1, maxSeconds: 1200f);
        var wall = sw.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle-mixed: {setup.ArmyA.Count} against {setup.ArmyB.Count} placed; {outcome.Winner} after {outcome.SimulatedSeconds:F1} simulated s, {outcome.PhysicsSteps} steps, losses {outcome.LossesA}/{outcome.TotalA} and {outcome.LossesB}/{outcome.TotalB}, {wall:F2} wall s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle-mixed-sim-seconds-per-wall-second: {outcome.SimulatedSeconds / wall:F1}"));
        return outcome.Winner is BattleOutcome.Timeout or BattleOutcome.NotStarted ? 1 : 0;
    }

    /// <summary>The family of each ordinary catalog type, front of the field first.</summary>
    private static readonly NPCTypes[] LandOrder =
    {
        NPCTypes.Melee, NPCTypes.Cavalry, NPCTypes.Ranged, NPCTypes.Cars, NPCTypes.AirWithStaticFire, NPCTypes.AirWithContinueFire,
    };

    /// <summary>
    /// Machines are searched first, then the unit builder; a name found in neither gives null, and
    /// Army leaves that type out.
    /// </summary>
    private static NPCTypes? FamilyOf(string name) =>
        Machines.All.FirstOrDefault(k => k.Name == name)?.Family ?? UnitBuilder.Find(name)?.Family;

    /// <summary>
    /// Each entry reads "cell,type,n", where type is a catalog index and n runs from 0 to 3. A
    /// family's types take turns, so with three types the fourth unit is of the first type again.
    /// </summary>
    private static List<string> Army(bool teamA)
    {
        var catalog = GameMeta.GetMetaList();
        var byFamily = new Dictionary<NPCTypes, List<int>>();
        for (var t = 0; t < catalog.Count; t++)
        {
            if (catalog[t].CharacterType == CharacterTypes.Epic || FamilyOf(catalog[t].CharacterName) is not { } family)
            {
                continue;
            }

            if (!byFamily.TryGetValue(family, out var list))
            {
                byFamily[family] = list = new List<int>();
            }

            list.Add(t);
        }

        var army = new List<string>();
        var perRow = SimulateCommand.CellsPerRow;
        var landRows = SimulateCommand.Rows - SimulateCommand.SeaRows;
        // Depth counts from a side's own front column, which is the last of the row for team A and
        // the first for team B. With 20 cells per row, row 2 at depth 3 is cell 56 for A and 43
        // for B.
        string Text(int row, int depth, int type) =>
            string.Create(CultureInfo.InvariantCulture, $"{(row * perRow) + (teamA ? perRow - 1 - depth : depth)},{type},{(row + depth) % 4}");

        // Ships on the sea rows, a hull length apart.
        if (byFamily.TryGetValue(NPCTypes.Ships, out var ships))
        {
            var n = 0;
            for (var row = landRows; row < SimulateCommand.Rows; row++)
            {
                for (var depth = 0; depth < perRow && n < PerFamily; depth += 5)
                {
                    army.Add(Text(row, depth, ships[n++ % ships.Count]));
                }
            }
        }

        // Land families in bands of depth, front to back.
        var land = LandOrder.Where(byFamily.ContainsKey).ToList();
        // Absent families take no band, so the others get deeper ones. The division rounds down:
        // 20 cells over 6 families give bands of 3 and leave 2 columns empty. Max avoids dividing
        // by zero when there is no land family.
        var band = perRow / Math.Max(1, land.Count);
        for (var f = 0; f < land.Count; f++)
        {
            var family = land[f];
            var types = byFamily[family];
            var step = family == NPCTypes.Cars ? 2 : 1;
            var n = 0;
            // Both loops check the count, so a family stops at PerFamily units or when its band is
            // full, whichever comes first.
            for (var depth = f * band; depth < (f + 1) * band && n < PerFamily; depth++)
            {
                // With a step of 2 the starting row alternates with depth, giving a checkerboard:
                // rows 0, 2, 4 at depth 6 and rows 1, 3, 5 at depth 7. With a step of 1 it starts
                // at row 0.
                for (var row = depth % step; row < landRows && n < PerFamily; row += step)
                {
                    army.Add(Text(row, depth, types[n++ % types.Count]));
                }
            }
        }

        return army;
    }
}
