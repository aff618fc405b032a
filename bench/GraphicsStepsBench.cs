/*
 * Compares windowed frame rates across the entries of Modes by starting the program again once per
 * entry. The parent's Run calls Child for each, which passes --one; that process also enters Run,
 * goes on to Measure and prints a measured-fps line, which Child parses from its output. Measure
 * registers a Timer as a render pass, and the Timer both applies the settings and ends the
 * window's run. Without a DISPLAY the entire command first restarts under xvfb-run, whose display
 * the children then inherit.
 */
using System.Diagnostics;
using System.Globalization;
using BattleSim.Content;
using BattleSim.Content.Scenes;
using BattleSim.Game.flow;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Rendering.Backend;
using BattleSim.Platform.Services;

namespace BattleSim.Bench;

/// <summary>
/// Frames per second of the Demo scene in the real window at the settings panel's three quality steps,
/// and at the top step with post-processing, each in a fresh process on the same display; prints each
/// against the top step. Runs itself under xvfb-run when there is no display.
/// </summary>
public static class GraphicsStepsBench
{
    private const int WarmupFrames = 30;
    /// <summary>
    /// Both minimums must be met: at 10 frames per second the 90 frames take 9 s, while at 100 the
    /// 6 s hold the run to about 600 frames.
    /// </summary>
    private const int MinFrames = 90;
    private const double MinSeconds = 6.0;

    /// <summary>
    /// Step indexes GraphicsSettings.QualityLevels, and Name is what --one selects by. Run divides
    /// by the entry named "high", so that name has to stay.
    /// </summary>
    private static readonly (string Name, int Step, bool Post)[] Modes =
    {
        ("low", 0, false),
        ("medium", 1, false),
        ("high", 2, false),
        ("high-post", 2, true),
    };

    public static int Run(string[] args)
    {
        var units = 1000;
        string? one = null;
        // An option needs a value after it: a trailing --units is ignored, as are unknown words.
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--units")
            {
                units = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--one")
            {
                one = args[i + 1];
            }
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return UnderXvfb(args);
        }

        if (one != null)
        {
            var m = Modes.First(x => x.Name == one);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"measured-fps: {Measure(m.Step, m.Post, units)}"));
            return 0;
        }

        Console.WriteLine($"graphics-units: {units}");
        // The children run one after another, so they don't compete with each other while being
        // timed.
        var fps = Modes.ToDictionary(m => m.Name, m => Child(m.Name, units));
        // Child gives -1 for a failed process and 0 when no rate was reported. Stopping here also
        // keeps the division by the "high" rate valid.
        if (fps.Values.Any(v => v <= 0))
        {
            Console.Error.WriteLine("graphics: a measurement failed.");
            return 1;
        }

        foreach (var m in Modes)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"graphics-fps-{m.Name} (quality level {GraphicsSettings.QualityLevels[m.Step]}): {fps[m.Name]:0.0} ({fps[m.Name] / fps["high"]:0.00}x high)"));
        }

        return 0;
    }

    private static double Measure(int step, bool post, int units)
    {
        ContentRegistry.RegisterAll();
        DemoScene.UnitCount = units;
        var timer = new Timer(GraphicsSettings.QualityLevels[step], post);
        RenderPasses.Register(timer);
        try
        {
            // Run blocks until the Timer quits the application, so the unit count and the pass
            // must be set before it.
            if (WindowHost.Run(new WindowHostOptions { StartScene = DemoScene.Name, Seed = 1 }) != 0)
            {
                throw new InvalidOperationException("The window host failed.");
            }
        }
        finally
        {
            RenderPasses.Unregister(timer);
        }

        Console.WriteLine($"draw calls {RenderStats.DrawCalls}, shadow calls {RenderStats.ShadowDrawCalls}");
        return timer.Fps;
    }

    private static double Child(string mode, int units)
    {
        var psi = Self();
        foreach (var a in new[] { "graphics", "--one", mode, "--units", units.ToString(CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }

        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background and dropped; left unread, a full pipe could
        // block the child while this side waits on its standard output.
        _ = p.StandardError.ReadToEndAsync();
        var fps = 0.0;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith("measured-fps: ", StringComparison.Ordinal))
            {
                fps = double.Parse(line["measured-fps: ".Length..], CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith("draw calls", StringComparison.Ordinal))
            {
                Console.WriteLine($"graphics-{mode}: {line}");
            }
        }

        p.WaitForExit();
        return p.ExitCode == 0 ? fps : -1;
    }

    private static ProcessStartInfo Self()
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, so the assembly must come
        // first among the arguments.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            psi.ArgumentList.Add(typeof(GraphicsStepsBench).Assembly.Location);
        }

        return psi;
    }

    private static int UnderXvfb(string[] args)
    {
        var self = Self();
        var psi = new ProcessStartInfo("/usr/bin/xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", self.FileName }.Concat(self.ArgumentList).Append("graphics").Concat(args))
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>Holds the step's settings and times frames after a warm-up, then ends the run.</summary>
    private sealed class Timer : IRenderPass
    {
        private readonly int level;
        private readonly bool post;
        private readonly Stopwatch clock = new();
        private int frames;

        public Timer(int level, bool post) => (this.level, this.post) = (level, post);

        public int Order => 10_000;

        public double Fps { get; private set; }

        public void Draw(RenderContext context)
        {
            _ = context;
            // Set again at each draw, so a value written elsewhere doesn't outlast a frame. With
            // VSync on, the display's refresh rate would cap the result.
            Application.VSync = false;
            Application.QualityLevel = level;
            RenderSettings.PostProcessing = post;
            // The clock starts in draw 30, so draw 120 is the earliest end, with 90 frames timed;
            // draw 630 at 6.0 s gives 600 / 6 = 100.
            if (++frames == WarmupFrames)
            {
                clock.Start();
            }
            else if (frames > WarmupFrames && frames - WarmupFrames >= MinFrames && clock.Elapsed.TotalSeconds >= MinSeconds)
            {
                Fps = (frames - WarmupFrames) / clock.Elapsed.TotalSeconds;
                Application.Quit();
            }
        }
    }
}
