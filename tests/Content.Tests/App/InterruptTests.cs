using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BattleSim.Content.Tests.App;

public class InterruptTests
{
    // Ctrl+C in a terminal is SIGINT to the program: the battle stops and what it reached is printed.
    [Fact]
    public async Task CtrlCEndsASimulationCleanlyWithTheFiguresSoFar()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var app = Path.Combine(AppContext.BaseDirectory, "BattleSim.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // Healers on both sides never end their battle; sixty of them take minutes to reach the limit.
        var a60 = string.Join(';', Enumerable.Range(0, 60).Select(i => $"{i * 5},3,0"));
        var b60 = string.Join(';', Enumerable.Range(0, 60).Select(i => $"{(i * 5) + 1},3,0"));
        foreach (var a in new[] { app, "simulate", "--a", a60, "--b", b60, "--max-seconds", "3600", "--threads", "1" })
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["BATTLESIM_NO_AUDIO"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();

        await Task.Delay(3000);
        if (p.HasExited)
        {
            Assert.Fail("the run ended by itself: " + await stderr);
        }

        Assert.Equal(0, Kill(p.Id, SigIntIgnored() ? SigTerm : SigInt));
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await p.WaitForExitAsync(limit.Token);

        var output = await stdout;
        Assert.Equal(130, p.ExitCode);
        Assert.StartsWith("winner: Interrupted: only healers left on both sides", output);
        Assert.Contains("TeamA: total 60, losses 0", output);
    }

    private const int SigInt = 2;
    private const int SigTerm = 15;

    // A program started in the background inherits Ctrl+C ignored, and so does its child: then the
    // polite kill, which takes the same way out, stands in for it.
    private static bool SigIntIgnored()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (SigInt - 1))) != 0;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
