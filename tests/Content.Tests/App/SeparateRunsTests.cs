/*
 * Starts the built program twice as separate processes with the same armies and seed, and compares
 * the JSON each prints. Simulate launches one process and returns its output, and Figures removes
 * the wall time, which differs between runs. The two processes run side by side.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using BattleSim.Content.Scenes;
using BattleSim.Content.Units;
using BattleSim.Content.Units.Machines;

namespace BattleSim.Content.Tests.App;

public class SeparateRunsTests
{
    // Two programs, not two runs in one: nothing left over in a process (a warmed cache, a static) may
    // be what makes a mixed battle repeat.
    [Fact]
    public async Task AMixedBattleWithTheSameSeedPlaysTheSameInTwoSeparatePrograms()
    {
        // The unit ids are looked up in this process, so its registry must be filled before IdOf
        // is called.
        ContentRegistry.RegisterAll();
        int Id(string n) => AirSeaDemoScene.IdOf(n);
        var archer = Id(RangedUnits.Archer);
        // Each entry is cell, type, level, and a cell is row × 20 + column: the battleship at row
        // 22, column 19 stands in cell 459.
        var a = $"{(22 * 20) + 19},{Id(MachineNames.Battleship)},0;{(3 * 20) + 15},{Id(MachineNames.Fighter)},0;{(5 * 20) + 18},{Id(MachineNames.Gunship)},0;{(8 * 20) + 17},{archer},1;{(9 * 20) + 19},2,0";
        var b = $"{(23 * 20) + 1},{Id(MachineNames.Carrier)},0;{(4 * 20) + 0},{Id(MachineNames.Tank)},0;{(6 * 20) + 2},{Id(MachineNames.Jeep)},0;{(8 * 20) + 2},{archer},1;{(9 * 20) + 0},0,1";
        var runs = await Task.WhenAll(Simulate(a, b), Simulate(a, b));

        var first = Figures(runs[0]);
        Assert.True(first["winner"]!.GetValue<string>() is "TeamA" or "TeamB" or "Draw", runs[0]);
        Assert.True(first["physicsSteps"]!.GetValue<int>() > 100, runs[0]);
        // Comparing the JSON text makes any differing figure fail, and a changed order of
        // properties too.
        Assert.Equal(first.ToJsonString(), Figures(runs[1]).ToJsonString());
    }

    /// <summary>The printed result without the one figure that depends on the machine: its wall time.</summary>
    private static JsonObject Figures(string json)
    {
        var o = JsonNode.Parse(json)!.AsObject();
        // Remove returns false when the property is missing, so this also checks that the wall
        // time is printed.
        Assert.True(o.Remove("wallSeconds"), json);
        return o;
    }

    private static async Task<string> Simulate(string a, string b)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "BattleSim.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { app, "simulate", "--a", a, "--b", b, "--seed", "2", "--max-seconds", "400", "--threads", "1", "--json" })
        {
            psi.ArgumentList.Add(arg);
        }

        psi.Environment["BATTLESIM_NO_AUDIO"] = "1";
        using var p = Process.Start(psi)!;
        // Both streams are read from the start; if a pipe filled up while nobody read it, the
        // child would block and the wait would not end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A hung battle ends the wait with a cancellation exception after 60 seconds.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(limit.Token);
        Assert.True(p.ExitCode == 0, await stderr);
        return (await stdout).Trim();
    }
}
