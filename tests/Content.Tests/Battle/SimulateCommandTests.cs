using System.Text.Json;
using BattleSim.Content.Simulation;

namespace BattleSim.Content.Tests.Battle;

public class SimulateCommandTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var clock = 0.0;
        var code = SimulateCommand.Run(args, stdout, stderr, () => clock += 0.5);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void ReportsTheWinnerTotalsLossesAndTimes()
    {
        var (code, output, err) = Run("--a", "9,0,3;19,0,3;29,0,3", "--b", "0,0,0;10,0,0;20,0,0", "--seed", "3");
        Assert.Equal(0, code);
        Assert.Equal(string.Empty, err);
        var lines = output.Trim().Split(Environment.NewLine);
        Assert.Equal("winner: TeamA", lines[0]);
        Assert.StartsWith("TeamA: total 3, losses ", lines[1]);
        Assert.Equal("TeamB: total 3, losses 3", lines[2]);
        Assert.Matches(@"^simulated-seconds: \d+\.\d\d$", lines[3]);
        Assert.Matches(@"^physics-steps: [1-9]\d*$", lines[4]);
        Assert.Equal("wall-seconds: 0.500", lines[5]);
    }

    [Fact]
    public void JsonForMachinesAndATimeoutWhenTimeRunsOut()
    {
        var (code, output, _) = Run("--a", "9,0,0", "--b", "0,0,0", "--max-seconds", "2", "--json");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        Assert.Equal("Timeout", root.GetProperty("winner").GetString());
        Assert.Equal(1, root.GetProperty("teamA").GetProperty("total").GetInt32());
        Assert.Equal(0, root.GetProperty("teamB").GetProperty("losses").GetInt32());
        Assert.InRange(root.GetProperty("simulatedSeconds").GetDouble(), 2.0, 2.1);
        Assert.InRange(root.GetProperty("physicsSteps").GetInt32(), 100, 105);

        var stats = root.GetProperty("statistics");
        Assert.Equal(1, stats.GetProperty("teamA").GetProperty("placed").GetInt32());
        Assert.Equal(new[] { 1, 1, 1 }, stats.GetProperty("teamB").GetProperty("units").EnumerateArray().Select(u => u.GetInt32()));
        var swordsmen = stats.GetProperty("teamA").GetProperty("types")[0];
        Assert.Equal(("Swordsman", 1), (swordsmen.GetProperty("name").GetString(), swordsmen.GetProperty("placed").GetInt32()));
    }

    [Theory]
    [InlineData("9,0", "--a: placement text '9,0' does not parse (it is \"cell,type,level\")")]
    [InlineData("9,x,0", "--a: placement text '9,x,0' does not parse (it is \"cell,type,level\")")]
    [InlineData("1000,0,0", "--a: placement text '1000,0,0' names cell 1000; the grid has cells 0 to 999")]
    [InlineData("9,6,0", "--a: placement text '9,6,0' names unit type 6; the catalog has types 0 to 5")]
    [InlineData("9,0,4", "--a: placement text '9,0,4' names upgrade level 4; Swordsman has levels 0 to 3")]
    [InlineData("9,0,0;9,1,0", "--a: placement text '9,1,0' names cell 9, which another unit already stands on")]
    [InlineData(";", "--a: the army has no unit")]
    public void ABadArmyExitsWithTwoAndNamesTheText(string army, string reason)
    {
        var (code, output, err) = Run("--a", army, "--b", "0,0,0");
        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        Assert.Equal($"simulate: {reason}{Environment.NewLine}", err);
    }

    [Theory]
    [InlineData(new[] { "--a", "1,0,0" }, "simulate needs both armies")]
    [InlineData(new[] { "--a", "1,0,0", "--b", "1,0,0", "--seed", "x" }, "--seed needs a whole number, not 'x'")]
    [InlineData(new[] { "--a", "1,0,0", "--b", "1,0,0", "--max-seconds", "0" }, "--max-seconds needs a number of seconds above zero, not '0'")]
    [InlineData(new[] { "--a", "1,0,0", "--b" }, "--b needs a value")]
    [InlineData(new[] { "--c", "1" }, "unknown option '--c'")]
    public void BadOptionsExitWithTwo(string[] args, string reason)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith($"simulate: {reason}", err);
    }
}
