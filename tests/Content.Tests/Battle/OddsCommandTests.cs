/*
 * Checks the odds command from the outside: argument texts go in, and the exit code, standard
 * output and standard error are compared. Run supplies the writers, a made-up clock and the worker
 * that the command is to use. Exit code 0 goes with a result, 2 with refused input and 1 with a
 * worker that cannot run; in both failures standard output must stay empty.
 */
using System.Text.Json;
using BattleSim.Content.Simulation;

namespace BattleSim.Content.Tests.Battle;

/// <summary>The odds command runs the real program once per seed.</summary>
public class OddsCommandTests
{
    private static (int Code, string Out, string Err) Run(SimulateWorker worker, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The lambda returns the value after adding, so successive reads give 1.5, 3.0 and so on;
        // two reads around the work make wallSeconds exactly 1.5.
        var clock = 0.0;
        var code = OddsCommand.Run(args, stdout, stderr, worker, () => clock += 1.5);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void ASetUpThatAlwaysWinsHasOneHundredPercent()
    {
        var (code, output, err) = Run(SimulateWorker.Self(), "--a", "49,2,3;29,2,3", "--b", "0,0,0", "--runs", "3", "--seed", "5");
        Assert.True(code == 0, err);
        Assert.StartsWith("Team A wins 100% (3 of 3) · draws 0 · average length ", output);
        // B's only unit falls in all three runs, so its average loss is 3 / 3 = 1.0.
        Assert.EndsWith($"average losses A 0.0, B 1.0{Environment.NewLine}", output);
        Assert.Contains("odds: 3 of 3 runs", err);

        (code, output, _) = Run(SimulateWorker.Self(), "--a", "9,0,0", "--b", "0,2,3", "--runs", "2", "--json");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output);
        var r = doc.RootElement;
        Assert.Equal((2, 0, 2, 0), (r.GetProperty("runs").GetInt32(), r.GetProperty("winsA").GetInt32(), r.GetProperty("winsB").GetInt32(), r.GetProperty("percentA").GetInt32()));
        // No --seed is given here, so the seeds must count up from 1 by themselves.
        Assert.Equal(new[] { 1, 2 }, r.GetProperty("results").EnumerateArray().Select(x => x.GetProperty("seed").GetInt32()));
        Assert.Equal(1.5, r.GetProperty("wallSeconds").GetDouble());
    }

    [Theory]
    [InlineData(new[] { "--a", "9,0,0" }, "odds: odds needs both armies")]
    [InlineData(new[] { "--a", "9,0,0", "--b", "0,0,0", "--runs", "0" }, "odds: --runs needs a whole number from 1 to 10000, not '0'")]
    [InlineData(new[] { "--a", "9,0,0", "--b", "0,0,0", "--runs", "many" }, "odds: --runs needs a whole number from 1 to 10000, not 'many'")]
    [InlineData(new[] { "--a", "9,0,0", "--b", "0,0,0", "--fast" }, "odds: unknown option '--fast'")]
    [InlineData(new[] { "--a", ";", "--b", "0,0,0" }, "odds: --a: the army has no unit")]
    [InlineData(new[] { "--a", "9,0,0", "--b", "0,99,0" }, "odds: --b: placement text '0,99,0' names unit type 99")]
    public void BadInputIsOneLineAndExitTwo(string[] args, string reason)
    {
        var (code, output, err) = Run(SimulateWorker.Self(), args);
        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        Assert.StartsWith(reason, err);
        // A reason spread over two lines, or a stack trace, would fail here.
        Assert.Single(err.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void AWorkerThatCannotRunEndsTheEstimateWithItsReason()
    {
        var broken = new SimulateWorker(Path.Combine(AppContext.BaseDirectory, "no-such-program"), Array.Empty<string>());
        var (code, output, err) = Run(broken, "--a", "9,0,0", "--b", "0,0,0", "--runs", "2");
        Assert.Equal(1, code);
        Assert.Equal(string.Empty, output);
        // Only the last non-empty line is checked, so other messages may come before the reason.
        Assert.Contains("odds: ", err.Split(Environment.NewLine).Last(l => l.Length > 0));
    }
}
