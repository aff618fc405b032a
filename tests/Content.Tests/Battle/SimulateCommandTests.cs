/*
 * Runs the simulate command in-process and checks what a caller sees: exit code, text or JSON on
 * standard output, and the reason on standard error. Most tests go through Run, which supplies the
 * writers and a made-up clock; the cancelling test calls BattleRun.Fight directly because it needs
 * a token and a hook on every frame. Finished and timed-out runs both exit with 0, while refused
 * input exits with 2 and a one-line reason.
 */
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
        // Each read of the clock is 0.5 later than the one before, so the wall time is the same on
        // any machine: two reads give the 0.500 expected below.
        var code = SimulateCommand.Run(args, stdout, stderr, () => clock += 0.5);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void ReportsTheWinnerTotalsLossesAndTimes()
    {
        // Cells 9, 19 and 29 end the first three rows and face cells 0, 10 and 20, so three level
        // 3 units meet three of level 0.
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
        // Running out of time is a valid result and not an error, hence exit code 0.
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        Assert.Equal("Timeout", root.GetProperty("winner").GetString());
        Assert.Equal(1, root.GetProperty("teamA").GetProperty("total").GetInt32());
        Assert.Equal(0, root.GetProperty("teamB").GetProperty("losses").GetInt32());
        Assert.InRange(root.GetProperty("simulatedSeconds").GetDouble(), 2.0, 2.1);
        // Two seconds in at least 100 steps means 50 steps a second; the small margin allows for
        // the run ending a little past its limit.
        Assert.InRange(root.GetProperty("physicsSteps").GetInt32(), 100, 105);

        var stats = root.GetProperty("statistics");
        Assert.Equal(1, stats.GetProperty("teamA").GetProperty("placed").GetInt32());
        // B has one unit and loses none, so the count stays 1 in all three entries.
        Assert.Equal(new[] { 1, 1, 1 }, stats.GetProperty("teamB").GetProperty("units").EnumerateArray().Select(u => u.GetInt32()));
        var swordsmen = stats.GetProperty("teamA").GetProperty("types")[0];
        Assert.Equal(("Swordsman", 1), (swordsmen.GetProperty("name").GetString(), swordsmen.GetProperty("placed").GetInt32()));
    }

    /// <summary>
    /// Limits are tried with the first value outside them: cells -1 and 1000 around 0 to 999, and
    /// level 4 above 3. Signed numbers such as +9 are refused too, and control characters must come
    /// back escaped so that the reason stays on one line.
    /// </summary>
    [Theory]
    [InlineData("9,0", "--a: placement text '9,0' does not parse (it is \"cell,type,level\": three whole numbers)")]
    [InlineData("9,x,0", "--a: placement text '9,x,0' does not parse (it is \"cell,type,level\": three whole numbers)")]
    [InlineData("9,0,3,x", "--a: placement text '9,0,3,x' does not parse (it is \"cell,type,level\": three whole numbers)")]
    [InlineData("+9,+0,+3", "--a: placement text '+9,+0,+3' does not parse (it is \"cell,type,level\": three whole numbers)")]
    [InlineData("9,0\n,3\u001b", "--a: placement text '9,0\\n,3\\u001b' does not parse")]
    [InlineData("-1,0,0", "--a: placement text '-1,0,0' names cell -1; the grid has cells 0 to 999")]
    [InlineData("1000,0,0", "--a: placement text '1000,0,0' names cell 1000; the grid has cells 0 to 999")]
    [InlineData("9,99,0", "--a: placement text '9,99,0' names unit type 99; the catalog has types 0 to {last}")]
    [InlineData("9,0,4", "--a: placement text '9,0,4' names upgrade level 4; Swordsman has levels 0 to 3")]
    [InlineData("9,0,0;9,1,0", "--a: placement text '9,1,0' names cell 9, which another unit already stands on")]
    [InlineData(";", "--a: the army has no unit")]
    public void ABadArmyExitsWithTwoAndNamesTheText(string army, string reason)
    {
        var (code, output, err) = Run("--a", army, "--b", "0,0,0");
        // Attribute arguments must be constants, so the highest type number is filled in here from
        // the catalog; adding a unit type then does not break the case, as long as 99 stays
        // outside.
        reason = reason.Replace("{last}", (BattleSim.Game.catalog.GameMeta.GetMetaList().Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        // Only the start is compared, which lets a case give a shortened reason, as the one with
        // control characters does.
        Assert.StartsWith($"simulate: {reason}", err);
        Assert.Single(err.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The time limit is tried at 0, which is already too low, and at 1e9, far above 3600. A line
    /// break inside a bad seed must be echoed escaped, or the reason would take two lines.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--a", "1,0,0" }, "simulate needs both armies")]
    [InlineData(new[] { "--a", "1,0,0", "--b", "1,0,0", "--seed", "x" }, "--seed needs a whole number, not 'x'")]
    [InlineData(new[] { "--a", "1,0,0", "--b", "1,0,0", "--max-seconds", "0" }, "--max-seconds needs a number of seconds above zero and at most 3600, not '0'")]
    [InlineData(new[] { "--a", "1,0,0", "--b", "1,0,0", "--max-seconds", "1e9" }, "--max-seconds needs a number of seconds above zero and at most 3600, not '1e9'")]
    [InlineData(new[] { "--a", "1,0,0", "--b", "1,0,0", "--seed", "1\n2" }, "--seed needs a whole number, not '1\\n2'")]
    [InlineData(new[] { "--a", "1,0,0", "--b" }, "--b needs a value")]
    [InlineData(new[] { "--c", "1" }, "unknown option '--c'")]
    public void BadOptionsExitWithTwo(string[] args, string reason)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith($"simulate: {reason}", err);
        Assert.Single(err.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void AHugeArmyTextIsEchoedShortWithItsLength()
    {
        var (code, _, err) = Run("--a", "9,0," + new string('7', 100_000), "--b", "0,0,0");
        Assert.Equal(2, code);
        // The length counts the whole text: 4 characters of "9,0," and 100000 sevens.
        Assert.Contains("(100004 characters)", err);
        Assert.True(err.Length < 300, $"{err.Length} characters");
    }

    // Healers cannot kill, so a side of healers only can never lose; the run says so when it stops.
    [Theory]
    [InlineData("9,3,0", "0,2,0", "Timeout: only healers left on TeamA")]
    [InlineData("9,3,0", "0,3,1", "Timeout: only healers left on both sides")]
    [InlineData("9,0,0", "0,0,0", "Timeout: 1 unit of TeamA and 1 of TeamB still fighting")]
    public void AnUndecidedRunSaysWhyItStopped(string a, string b, string why)
    {
        var (code, output, _) = Run("--a", a, "--b", b, "--max-seconds", "2");
        Assert.Equal(0, code);
        Assert.Equal("winner: " + why, output.Split(Environment.NewLine)[0]);

        var (_, json, _) = Run("--a", a, "--b", b, "--max-seconds", "2", "--json");
        // The JSON reason leaves out the outcome, so the first nine characters, "Timeout: ", are
        // cut from the expected text.
        Assert.Equal(why["Timeout: ".Length..], JsonDocument.Parse(json).RootElement.GetProperty("reason").GetString());
    }

    [Fact]
    public void CancellingEndsTheRunWithWhatItReached()
    {
        using var cts = new CancellationTokenSource();
        var setup = new BattleSim.Content.Battle.BattleSetup { ArmyA = new[] { "9,3,0" }, ArmyB = new[] { "0,3,0" }, Sandbox = true };

        // The limit of 3600 s is far away and neither healer can win, so only the token can end
        // this run early.
        var o = BattleSim.Content.Battle.BattleRun.Fight(setup, 1, 3600f, h =>
        {
            if (h.Runtime.Clock.GameTime > 10)
            {
                // The condition holds on later frames as well; cancelling a source again does
                // nothing.
                cts.Cancel();
            }
        }, cancel: cts.Token);

        Assert.Equal("Interrupted: only healers left on both sides", o.Summary);
        // The game clock has passed 10 by now, yet 8 to 9 s are reported, so the two do not count
        // from the same moment.
        Assert.InRange(o.SimulatedSeconds, 8, 9);
        Assert.Equal((1, 1), (o.TotalA, o.TotalB));
    }

    // Mutated placement texts: each runs or is refused on one line with exit 2, never a crash.
    [Fact]
    public void ASampleOfMutatedPlacementTextsRunsOrIsRefusedOnOneLine()
    {
        // A fixed seed gives the same 60 texts on every run, so a failure can be repeated.
        var random = new BattleSim.Platform.Services.RandomSource(77);
        // Digits, commas and semicolons can leave a text valid or change its meaning; the signs,
        // letters, white space and control character mostly spoil it.
        const string pieces = "0123456789,;-+ x\n\t\u0000\u00e9";
        var ran = 0;
        for (var n = 0; n < 60; n++)
        {
            var text = new System.Text.StringBuilder("9,0,3;19,1,2");
            // The upper bound is exclusive, as the indexing below also relies on, so a text gets
            // one to three edits.
            for (var e = random.Range(1, 4); e > 0; e--)
            {
                var at = random.Range(0, text.Length);
                if (random.Range(0, 2) == 0 && text.Length > 1)
                {
                    text.Remove(at, 1);
                }
                else
                {
                    text.Insert(at, pieces[random.Range(0, pieces.Length)]);
                }
            }

            // Half a second is enough to show that an accepted text runs, and keeps 60 battles
            // quick.
            var (code, output, err) = Run("--a", text.ToString(), "--b", "0,0,0", "--max-seconds", "0.5");
            if (code == 0)
            {
                ran++;
                Assert.StartsWith("winner: ", output);
                continue;
            }

            Assert.Equal(2, code);
            Assert.Single(err.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        }

        // At least one text must run and at least one be refused; otherwise one of the two
        // branches above was never tested.
        Assert.InRange(ran, 1, 59);
    }
}
