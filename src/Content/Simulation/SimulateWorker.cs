using System.Diagnostics;
using System.Text.Json;

namespace BattleSim.Content.Simulation;

/// <summary>
/// How to start this game's own executable for one headless battle: every run gets a process
/// of its own, so the battle code's singletons are never shared between runs.
/// </summary>
public sealed record SimulateWorker(string FileName, IReadOnlyList<string> PrefixArgs)
{
    public const string ProgramName = "BattleSim";

    /// <summary>The executable beside the running program: its native launcher, or the runtime host with its dll.</summary>
    public static SimulateWorker Self()
    {
        var dir = AppContext.BaseDirectory;
        var dll = Path.Combine(dir, ProgramName + ".dll");
        var host = Environment.ProcessPath;
        if (host != null && Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase) && File.Exists(dll))
        {
            return new SimulateWorker(host, new[] { dll });
        }

        foreach (var launcher in new[] { Path.Combine(dir, ProgramName), Path.Combine(dir, ProgramName + ".exe") })
        {
            if (File.Exists(launcher))
            {
                return new SimulateWorker(launcher, Array.Empty<string>());
            }
        }

        return new SimulateWorker(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", new[] { dll });
    }

    /// <summary>Fights one battle in a new process; the result, or an exception with the worker's own reason.</summary>
    public async Task<RunResult> RunAsync(string armyA, string armyB, int seed, float maxSeconds, CancellationToken cancel, GridSize? grid = null)
    {
        var psi = new ProcessStartInfo(FileName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in PrefixArgs)
        {
            psi.ArgumentList.Add(a);
        }

        // One physics thread each: the runs themselves fill the cores.
        foreach (var a in new[] { SimulateCommand.CommandName, "--a", armyA, "--b", armyB, "--seed", Invariant(seed), "--max-seconds", Invariant(maxSeconds), "--threads", "1", "--json" })
        {
            psi.ArgumentList.Add(a);
        }

        if (grid is { } g)
        {
            psi.ArgumentList.Add("--grid");
            psi.ArgumentList.Add(g.ToString());
        }

        psi.Environment["BATTLESIM_NO_AUDIO"] = "1";
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {FileName}");
        try
        {
            var stdout = p.StandardOutput.ReadToEndAsync(cancel);
            var stderr = p.StandardError.ReadToEndAsync(cancel);
            await p.WaitForExitAsync(cancel).ConfigureAwait(false);
            var output = await stdout.ConfigureAwait(false);
            var errors = await stderr.ConfigureAwait(false);
            if (p.ExitCode != 0)
            {
                var line = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? $"exit code {p.ExitCode}";
                throw new InvalidOperationException($"the run with seed {seed} failed: {line}");
            }

            return RunResult.FromJson(seed, output);
        }
        catch (OperationCanceledException)
        {
            Stop(p);
            throw;
        }
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException)
        {
            // It ended on its own meanwhile.
        }
    }

    private static string Invariant(IFormattable v) => v.ToString(null, System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>What one run of an estimate came to.</summary>
public sealed record RunResult(int Seed, string Winner, int LossesA, int LossesB, double Seconds)
{
    public static RunResult FromJson(int seed, string json)
    {
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;
        return new RunResult(
            seed,
            r.GetProperty("winner").GetString() ?? string.Empty,
            r.GetProperty("teamA").GetProperty("losses").GetInt32(),
            r.GetProperty("teamB").GetProperty("losses").GetInt32(),
            r.GetProperty("simulatedSeconds").GetDouble());
    }
}
