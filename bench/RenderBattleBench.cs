/*
 * Measures the battle scene's frame rate with a parent process that starts one child per army
 * size, round and drawing mode. Run parses the options, restarts the program under Xvfb when
 * DISPLAY is empty, and then either measures in this process (--one) or loops over children and
 * keeps the best rate per mode. MeasureHere sets the static render and physics switches, registers
 * a FrameTimer and waits in the window host until that timer quits the application. The child
 * reports through standard output and its exit code, so the "measured-fps: " prefix has to match
 * on both sides.
 */
using System.Diagnostics;
using System.Globalization;
using BattleSim.Content;
using BattleSim.Content.Scenes;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Rendering.Backend;
using BattleSim.Platform.Services;

namespace BattleSim.Bench;

/// <summary>
/// Frames per second of the battle scene (units, effects, markers, panels, the default quality) in the real
/// window with 1000 and 2000 units mid-fight, with the quick render paths and without them, each in a fresh
/// process on one display, alternately. Options: --units 1000,2000, --rounds N, --no-baseline; with
/// BATTLESIM_FRAME_PHASES=1 each run also prints where its drawn frames' time went.
/// A picture: BattleSim --scene MassBattle --frames N --screenshot FILE.
/// </summary>
public static class RenderBattleBench
{
    /// <summary>Seconds of fighting before the timing starts: the armies have met.</summary>
    private const double FightSeconds = 6.0;
    /// <summary>
    /// Both minimums must be met before a run ends: at 5 fps the 60 frames take 12 s, while at 100
    /// fps the 6 s limit decides and 600 frames are counted.
    /// </summary>
    private const int MinFrames = 60;
    private const double MinSeconds = 6.0;

    public static int Run(string[] args)
    {
        var sizes = new List<int> { 1000, 2000 };
        var rounds = 1;
        var baseline = true;
        string? one = null;
        var units = 0;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard demands a value after the option; "--units" as the last argument falls
                // through to the default case and returns 2.
                case "--units" when i + 1 < args.Length:
                    sizes = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
                    // Only the --one path reads this, and the parent passes a single size there,
                    // so the first entry is enough.
                    units = sizes[0];
                    break;
                case "--rounds" when i + 1 < args.Length:
                    rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--one" when i + 1 < args.Length:
                    one = args[++i];
                    break;
                case "--no-baseline":
                    baseline = false;
                    break;
                default:
                    Console.Error.WriteLine($"render-battle: unknown option '{args[i]}' (options: --units A,B --rounds N --no-baseline)");
                    return 2;
            }
        }

        // Tested after parsing, so a bad option fails before a display is started. The rerun gets
        // the same arguments and finds DISPLAY set by xvfb-run, so it passes this test.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return RenderBench.RunUnderXvfb("render-battle", args);
        }

        if (one != null)
        {
            return MeasureHere(units, one);
        }

        // "new" draws the frame beside the next frames' game, "serial" the same paths one after the other,
        // "old" the slower drawing from before the quick paths.
        var failed = false;
        foreach (var n in sizes)
        {
            var best = new Dictionary<string, double> { ["new"] = 0, ["serial"] = 0, ["old"] = 0 };
            for (var r = 0; r < rounds; r++)
            {
                var modes = baseline ? new[] { "new", "serial", "old" } : new[] { "new", "serial" };
                // Odd rounds run backwards (new, serial, old, then old, serial, new), so a machine
                // that slows down over time does not always penalise the same mode.
                foreach (var mode in (r % 2 == 0) ? modes : modes.Reverse())
                {
                    var fps = MeasureChild(n, mode);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {n} units, {mode} paths: {fps:0.0} fps"));
                    // MeasureChild gives -1 or 0 for a run without a result. The other modes still
                    // run, and Run returns 1 at the end.
                    failed |= fps <= 0;
                    best[mode] = Math.Max(best[mode], fps);
                }
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render-battle-fps-{n}: {best["new"]:0.0}"));
            // The best rate stays 0 if no serial run succeeded, because Math.Max drops the -1; the
            // ratio is then left out instead of dividing by zero.
            if (best["serial"] > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render-battle-fps-{n}-overlap-speedup: {best["new"] / best["serial"]:0.00} (game and drawing one after the other {best["serial"]:0.0})"));
            }

            if (baseline && best["old"] > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render-battle-fps-{n}-speedup: {best["new"] / best["old"]:0.00} (old paths {best["old"]:0.0})"));
            }
        }

        return failed ? 1 : 0;
    }

    private static int MeasureHere(int units, string mode)
    {
        // "new" and "serial" both use the fast paths and differ only in Overlap below. The
        // switches are static, so they are set before the window starts.
        var fast = mode != "old";
        ContentRegistry.RegisterAll();
        RenderSettings.FastPaths = fast;
        BattleSim.Platform.Physics.Physics.FastPaths = fast;
        MassBattleScene.UnitCount = units;
        // Passed as a delegate because the timer must ask again on each frame: while there is no
        // Director the answer is -1, which the timer reads as not started.
        var timer = new FrameTimer(() => MassBattleScene.Director?.StartedAt ?? -1);
        RenderPasses.Register(timer);
        try
        {
            var code = WindowHost.Run(new WindowHostOptions { StartScene = MassBattleScene.Name, Seed = 1, Overlap = mode == "new" && WindowHostOptions.OverlapByDefault });
            if (code != 0)
            {
                throw new InvalidOperationException($"The window host exited with {code}.");
            }
        }
        finally
        {
            RenderPasses.Unregister(timer);
        }

        Console.WriteLine($"render-battle: {timer.DrawCalls} draw calls, {timer.Instances} instances drawn, {timer.Triangles} merged triangles, {timer.Alive} units alive");
        // Printed unrounded in the invariant culture, as MeasureChild parses the text after the
        // prefix the same way.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"measured-fps: {timer.Fps}"));
        return 0;
    }

    private static double MeasureChild(int units, string mode)
    {
        var psi = RenderBench.SelfStart();
        foreach (var a in new[] { "render-battle", "--one", mode, "--units", units.ToString(CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }

        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true; // the audio device's complaints under Xvfb
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background; if nobody read the pipe, a full buffer
        // could block the child while this loop waits for its output.
        _ = p.StandardError.ReadToEndAsync();
        var fps = 0.0;
        var phases = false;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith("measured-fps: ", StringComparison.Ordinal))
            {
                fps = double.Parse(line["measured-fps: ".Length..], CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith("render-battle:", StringComparison.Ordinal) || (FramePhases.Enabled && line.StartsWith("frame phases", StringComparison.Ordinal)))
            {
                Console.WriteLine("  " + line);
                // From here on, indented lines are passed through as details of the report;
                // indented lines before the first report line are dropped.
                phases = true;
            }
            else if (phases && line.StartsWith("  ", StringComparison.Ordinal))
            {
                Console.WriteLine("  " + line);
            }
        }

        p.WaitForExit();
        // A child that exits with an error counts as failed even if it had already printed a rate.
        return p.ExitCode == 0 ? fps : -1;
    }

    /// <summary>Times whole frames once the armies have fought a while, then ends the run.</summary>
    private sealed class FrameTimer : ISplitRenderPass
    {
        private readonly Func<double> startedAt;
        private readonly Stopwatch clock = new();
        private int frames;

        public FrameTimer(Func<double> startedAt) => this.startedAt = startedAt;

        public int Order => 10_000;
        public double Fps { get; private set; }
        public int DrawCalls { get; private set; }
        public int Instances { get; private set; }
        public int Triangles { get; private set; }
        public int Alive { get; private set; }

        public void Draw(RenderContext context) => Prepare(context);

        public void Submit()
        {
        }

        // Reads the game's clock, so it runs while the frame is prepared.
        public bool Prepare(RenderContext context)
        {
            _ = context;
            // With vertical sync on, the display's refresh rate would cap the result.
            Application.VSync = false;
            var started = startedAt();
            if (!clock.IsRunning)
            {
                // The frame that crosses the threshold starts the clock and returns uncounted, so
                // the next call is frame 1 and the count equals the number of whole frame
                // intervals on the clock.
                if (started >= 0 && Runtime.Current.Clock.GameTime - started >= FightSeconds)
                {
                    clock.Start();
                    FramePhases.Reset();
                }

                return true;
            }

            frames++;
            if (frames >= MinFrames && clock.Elapsed.TotalSeconds >= MinSeconds)
            {
                Fps = frames / clock.Elapsed.TotalSeconds;
                DrawCalls = RenderStats.DrawCalls;
                Instances = RenderStats.Instances;
                Triangles = RenderStats.MergedTriangles;
                Alive = Game.battle.NPCManager.Instance is { } m ? m.TeamACount + m.TeamBCount : 0;
                Application.Quit();
            }

            return true;
        }
    }
}
