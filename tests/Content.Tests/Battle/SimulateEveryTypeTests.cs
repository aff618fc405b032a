using System.Globalization;
using System.Text.Json;
using BattleSim.Content.Simulation;
using BattleSim.Game.catalog;

namespace BattleSim.Content.Tests.Battle;

public class SimulateEveryTypeTests
{
    [Fact]
    public void SimulateFightsABattleOfEveryTypeOnBothSides()
    {
        ContentRegistry.RegisterAll();
        var catalog = GameMeta.GetMetaList();
        var types = catalog.Count;

        // Team A fields one of every type; team B two of every type that fights (healers on both sides
        // can keep a thin battle going for ever), so the battle is decided.
        var a = Enumerable.Range(0, types).Select(t => Text(t, t, depth: 0, teamA: true));
        var fighters = Enumerable.Range(0, types).Where(t => catalog[t].CharacterType != CharacterTypes.Healer).ToList();
        var b = fighters.Select((t, i) => Text(i, t, depth: 0, teamA: false)).Concat(fighters.Select((t, i) => Text(i, t, depth: 1, teamA: false)));
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var clock = 0.0;
        var code = SimulateCommand.Run(new[] { "--a", string.Join(';', a), "--b", string.Join(';', b), "--json", "--max-seconds", "300" }, stdout, stderr, () => clock += 0.5);
        Assert.True(code == 0, stderr.ToString());
        using var doc = JsonDocument.Parse(stdout.ToString());
        var root = doc.RootElement;
        Assert.Equal("TeamB", root.GetProperty("winner").GetString());
        // A carrier brings its own aircraft, so a side can count more units than it placed.
        var totalA = root.GetProperty("teamA").GetProperty("total").GetInt32();
        Assert.True(totalA >= types, $"team A counted {totalA} units for {types} types");
        Assert.Equal(totalA, root.GetProperty("teamA").GetProperty("losses").GetInt32());
        Assert.True(root.GetProperty("teamB").GetProperty("total").GetInt32() >= 2 * fighters.Count);
        Assert.True(root.GetProperty("teamB").GetProperty("losses").GetInt32() > 0);
    }

    /// <summary>A placement text in row <paramref name="row"/>, <paramref name="depth"/> cells back from the front.</summary>
    private static string Text(int row, int type, int depth, bool teamA)
    {
        var perRow = SimulateCommand.CellsPerRow;
        var cell = (row * perRow) + (teamA ? perRow - 1 - depth : depth);
        return string.Create(CultureInfo.InvariantCulture, $"{cell},{type},{row % GameMeta.GetMetaList()[type].CharacterAttributes.Count}");
    }
}
