/*
 * Runs the balance command, which pits unit types against each other at equal cost, and reads back
 * the files it writes. One test checks a small complete run through the JSON, CSV and picture; the
 * other checks that bad input is refused with one exact line before anything is created. Run
 * captures both streams and the exit code for them.
 */
using System.Text.Json;
using BattleSim.Content.Simulation;
using BattleSim.Content.Tests.Window;

namespace BattleSim.Content.Tests.Battle;

public class BalanceCommandTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = BalanceCommand.Run(args, stdout, stderr, SimulateWorker.Self());
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void EveryPairIsFoughtAndTheMatrixIsAntisymmetricUpToDraws()
    {
        var dir = Directory.CreateTempSubdirectory("battlesim-balance");
        try
        {
            // Four types make six pairs, and two runs each give the 12 runs reported below.
            var (code, output, err) = Run("--budget", "120", "--runs", "2", "--out", dir.FullName, "--max-seconds", "60", "--types", "Swordsman,Spearman,Giant,Healer");
            Assert.True(code == 0, err);
            Assert.StartsWith("wrote balance.csv, balance.json and balance.png", output);
            Assert.Contains("balance: 12 of 12 runs", err);

            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, "balance.json")));
            var root = doc.RootElement;
            var names = root.GetProperty("types").EnumerateArray().Select(t => t.GetProperty("name").GetString()).ToList();
            Assert.Equal(new[] { "Swordsman", "Spearman", "Giant", "Healer" }, names);
            // Units are what the budget buys in whole numbers: a Giant costs 60, so 120 coins buy
            // two, and a Swordsman costs 10, so they buy twelve.
            Assert.Equal(new[] { 12, 10, 2, 6 }, root.GetProperty("types").EnumerateArray().Select(t => t.GetProperty("units").GetInt32()));
            var wins = root.GetProperty("wins").EnumerateArray().Select(r => r.EnumerateArray().Select(x => x.GetInt32()).ToArray()).ToArray();
            var draws = root.GetProperty("draws").EnumerateArray().Select(r => r.EnumerateArray().Select(x => x.GetInt32()).ToArray()).ToArray();
            for (var r = 0; r < 4; r++)
            {
                Assert.Equal(0, wins[r][r]);
                for (var c = 0; c < 4; c++)
                {
                    if (r != c)
                    {
                        // Each of the two runs is a win for one side or a draw. Both halves of the
                        // matrix are visited, so draws must also be the same from either side.
                        Assert.Equal(2, wins[r][c] + wins[c][r] + draws[r][c]);
                        Assert.Equal(draws[r][c], draws[c][r]);
                    }
                }
            }

            // Healers do not fight: they lose to everything that does.
            Assert.Equal(new[] { 0, 0, 0, 0 }, wins[3]);

            var csv = File.ReadAllLines(Path.Combine(dir.FullName, "balance.csv"));
            Assert.Equal("row wins against column,Swordsman,Spearman,Giant,Healer", csv[0]);
            // The row holds shares of wins with three decimals. The last field, Healer against
            // itself, is left empty, so the line ends in a comma.
            Assert.StartsWith("Healer,0.000,0.000,0.000,", csv[4]);
            Assert.EndsWith(",", csv[4]);

            var (w, h, px) = PngPixels.Read(Path.Combine(dir.FullName, "balance.png"));
            Assert.True(w >= 700 && h >= 500, $"{w}×{h}");
            var light = 0;
            // Each pixel takes four bytes; the first three must all be above 230 to count as
            // light.
            for (var i = 0; i < px.Length; i += 4)
            {
                if (px[i] > 230 && px[i + 1] > 230 && px[i + 2] > 230)
                {
                    light++; // the labels' ink
                }
            }

            // Guards against a picture that has the right size but no readable labels.
            Assert.True(light > 2000, $"only {light} pixels of text");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The Swordsman figure follows from the price: 100000 coins at 10 each buy 10000, far above
    /// the 420 that fit.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--budget", "30" }, "balance: --budget 30 does not buy one Giant (60 coins at level 0)")]
    [InlineData(new[] { "--budget", "100000" }, "balance: --budget 100000 buys 10000 of Swordsman; a side holds at most 420 on land")]
    [InlineData(new[] { "--budget", "lots" }, "balance: --budget needs a whole number of coins above zero, not 'lots'")]
    [InlineData(new[] { "--runs", "-1" }, "balance: --runs needs a whole number from 1 to 10000, not '-1'")]
    [InlineData(new[] { "--colour" }, "balance: unknown option '--colour'")]
    [InlineData(new[] { "--out" }, "balance: --out needs a value")]
    public void BadInputWritesNothing(string[] args, string reason)
    {
        // The folder is only named here, not created, and the random part keeps it from existing
        // already, so finding it later would mean the command made it.
        var dir = Path.Combine(Path.GetTempPath(), "battlesim-balance-" + Guid.NewGuid().ToString("N"));
        // When --out is the last argument the test is about its missing value, so no folder is
        // appended to supply one.
        var (code, output, err) = Run(args[^1] == "--out" ? args : args.Concat(new[] { "--out", dir }).ToArray());
        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        Assert.Equal(reason + Environment.NewLine, err);
        Assert.False(Directory.Exists(dir));
    }
}
