/*
 * Compares the frame rates of several drawing modes by running a child process per mode and
 * reading its result from standard output. Run goes through xvfb-run when there is no display,
 * measures one mode when --one is given, and otherwise runs the modes in turn and prints rates and
 * ratios. In the child, MeasureHere turns the mode name into static renderer settings, a scene and
 * a quality level. Measure then runs the window with a FrameTimer and its start mark, which
 * together tell drawing time from the rest of the frame. RenderBattleBench shares SelfStart and
 * RunUnderXvfb.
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
/// Frames per second of the Demo scene in the real window: the production path (instanced, lit, shadowed)
/// against one immediate-mode shape call per part, in one process. Runs itself under xvfb-run when there is
/// no display.
/// </summary>
public static class RenderBench
{
    private const int WarmupFrames = 30;
    private const int MinFrames = 90;
    private const double MinSeconds = 6.0;

    public static int Run(string[] args)
    {
        var units = 1000;
        string? one = null;
        // The bound keeps args[i + 1] valid, so an option in last place without a value is
        // ignored, as are unknown options.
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
            return RunUnderXvfb("render", args);
        }

        if (one != null)
        {
            return MeasureHere(one, units);
        }

        // Each path gets a fresh process (and so a fresh GL context) on the same display.
        Console.WriteLine($"render-units: {units}");
        var instanced = MeasureChild("instanced", units);
        var shadows = MeasureChild("instanced-shadows", units);
        var shadowsEveryFrame = MeasureChild("instanced-shadows-every-frame", units);
        var naive = MeasureChild("immediate", units);
        var naiveRaylib = MeasureChild("immediate-raylib-detail", units);
        var battleLook = MeasureChild("battle-look", units);
        var battleLookShadows = MeasureChild("battle-look-shadows", units);
        var battleBare = MeasureChild("battle-look-bare", units);
        // Failed runs come back as -1 or 0. Stopping here also keeps the divisors below above
        // zero.
        if (instanced <= 0 || shadows <= 0 || shadowsEveryFrame <= 0 || naive <= 0 || naiveRaylib <= 0 || battleLook <= 0 || battleLookShadows <= 0 || battleBare <= 0)
        {
            Console.Error.WriteLine("render: a measurement failed.");
            return 1;
        }

        Console.WriteLine($"render-fps-instanced-shadows-quality-{RenderSettings.ShadowQualityLevel}: {shadows:0.0}");
        Console.WriteLine($"render-fps-instanced-shadows-every-frame-quality-{RenderSettings.EveryFrameShadowQualityLevel}: {shadowsEveryFrame:0.0}");
        Console.WriteLine($"render-fps-naive-raylib-shape-detail: {naiveRaylib:0.0} (speedup {instanced / naiveRaylib:0.00})");
        Console.WriteLine($"render-fps-instanced: {instanced:0.0}");
        Console.WriteLine($"render-fps-naive: {naive:0.0}");
        Console.WriteLine($"render-speedup: {instanced / naive:0.00}");
        Console.WriteLine($"render-fps-battle-look-{units}: {battleLook:0.0}");
        Console.WriteLine($"render-fps-battle-look-{units}-shadows-quality-{RenderSettings.ShadowQualityLevel}: {battleLookShadows:0.0}");
        // With 45 fps with scenery and 60 without, 1 - 45/60 prints as 25%.
        Console.WriteLine($"render-fps-battle-without-scenery-{units}: {battleBare:0.0} (scenery costs {(1.0 - (battleLook / battleBare)) * 100:0}% of the frame rate)");
        return 0;
    }

    private static int MeasureHere(string mode, int units)
    {
        ContentRegistry.RegisterAll();
        DemoScene.UnitCount = units;
        // The prefix covers "battle-look", "battle-look-shadows" and "battle-look-bare"; the other
        // modes use the demo scene.
        var battle = mode.StartsWith("battle-look", StringComparison.Ordinal);
        if (battle)
        {
            BattleLookScene.Register(units);
            BattleSim.Content.Battle.BattleLooks.Scenery = mode != "battle-look-bare";
        }

        // A null quality makes the timer leave the quality level alone.
        int? quality = mode switch
        {
            "instanced-shadows" or "battle-look-shadows" => RenderSettings.ShadowQualityLevel,
            "instanced-shadows-every-frame" => RenderSettings.EveryFrameShadowQualityLevel,
            _ => null, // the default quality, as the game starts
        };
        RaylibRenderer.ImmediateRaylibDetail = mode == "immediate-raylib-detail";
        var fps = Measure(mode.StartsWith("immediate", StringComparison.Ordinal) ? WorldDrawMode.Immediate : WorldDrawMode.Instanced, quality, out var stats, battle ? BattleLookScene.Name : DemoScene.Name, battle ? BattleLookScene.WarmupFrames : WarmupFrames);
        // This line and the next must start with the mode and a colon, since MeasureChild forwards
        // only lines with that prefix besides reading the rate.
        Console.WriteLine($"{mode}: {stats.DrawCalls} draw calls, {stats.Instances} instances drawn, {stats.ShadowCalls} shadow calls");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{mode}: drawing {lastRenderShare * 100:0}% of the frame, {lastStepsPerFrame:0.00} physics steps a frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"measured-fps: {fps}"));
        return 0;
    }

    private static double Measure(WorldDrawMode mode, int? quality, out (int DrawCalls, int Instances, int ShadowCalls) stats, string scene, int warmup)
    {
        RaylibRenderer.Mode = mode;
        var timer = new FrameTimer(quality, warmup);
        // Two passes go in: the timer and its start mark. Start returns the same cached object
        // each time, which lets the finally block unregister the very pass added here.
        RenderPasses.Register(timer);
        RenderPasses.Register(timer.Start);
        try
        {
            var code = WindowHost.Run(new WindowHostOptions { StartScene = scene, Seed = 1 });
            if (code != 0)
            {
                throw new InvalidOperationException($"The window host exited with {code}.");
            }
        }
        finally
        {
            RenderPasses.Unregister(timer);
            RenderPasses.Unregister(timer.Start);
            // The mode is static, so it is put back to Instanced even when the run throws.
            RaylibRenderer.Mode = WorldDrawMode.Instanced;
        }

        stats = (timer.DrawCalls, timer.Instances, timer.ShadowCalls);
        lastRenderShare = timer.RenderShare;
        lastStepsPerFrame = timer.StepsPerFrame;
        return timer.Fps;
    }

    /// <summary>
    /// Measure leaves these two results here beside its return value; MeasureHere reads them right
    /// after the call.
    /// </summary>
    private static double lastRenderShare;
    private static double lastStepsPerFrame;

    private static double MeasureChild(string mode, int units)
    {
        var psi = SelfStart();
        psi.ArgumentList.Add("render");
        psi.ArgumentList.Add("--one");
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add("--units");
        psi.ArgumentList.Add(units.ToString(CultureInfo.InvariantCulture));
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true; // the audio device's complaints under Xvfb
        using var p = Process.Start(psi)!;
        // Reading standard error in the background keeps its pipe from filling up and stalling the
        // child.
        _ = p.StandardError.ReadToEndAsync();
        var fps = 0.0;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith("measured-fps: ", StringComparison.Ordinal))
            {
                // The last such line wins. If none arrives, the rate stays 0, which the caller
                // treats as a failure just like -1.
                fps = double.Parse(line["measured-fps: ".Length..], CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith(mode + ":", StringComparison.Ordinal))
            {
                Console.WriteLine("render-" + line);
            }
        }

        p.WaitForExit();
        return p.ExitCode == 0 ? fps : -1;
    }

    /// <summary>
    /// Builds the start info for running this same program again; callers append their arguments
    /// after any that are already in the list. The shell is off because redirecting the streams
    /// requires that.
    /// </summary>
    internal static ProcessStartInfo SelfStart()
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };

        // Under "dotnet app.dll" the host needs the assembly; an app host is the program itself.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            // This has to be the first argument, as dotnet takes it for the program to run and
            // hands the rest on to it.
            psi.ArgumentList.Add(typeof(RenderBench).Assembly.Location);
        }

        return psi;
    }

    /// <summary>
    /// Runs the same benchmark again inside a virtual display and waits for it. Its output is not
    /// redirected, so it appears on this console, and its exit code becomes the result.
    /// </summary>
    internal static int RunUnderXvfb(string bench, string[] args)
    {
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            Console.Error.WriteLine("render: no display and no xvfb-run; install xvfb or run with a display.");
            return 1;
        }

        var self = SelfStart();
        var psi = new ProcessStartInfo("/usr/bin/xvfb-run") { UseShellExecute = false };
        // "-a" picks a free display number and "-s" takes the following entry as the server's
        // arguments; the list keeps that entry whole despite its spaces.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", self.FileName })
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var a in self.ArgumentList)
        {
            psi.ArgumentList.Add(a);
        }

        // The benchmark name comes back in front because Program.Main removed it from args before
        // calling Run.
        psi.ArgumentList.Add(bench);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>Times whole frames (render to render) after a warm-up, then ends the run.</summary>
    private sealed class FrameTimer : IRenderPass
    {
        private readonly int? quality;
        private readonly int warmup;
        private readonly Stopwatch clock = new();
        private int frames;

        public FrameTimer(int? quality, int warmup)
        {
            this.quality = quality;
            this.warmup = warmup;
        }

        private readonly Stopwatch drawing = new();
        private IRenderPass? start;
        private long steps;

        public int Order => 10_000;

        /// <summary>A pass drawn before all others: the time from it to the timer is the frame's drawing.</summary>
        public IRenderPass Start => start ??= new StartMark(this);

        public double RenderShare { get; private set; }
        public double StepsPerFrame { get; private set; }
        public double Fps { get; private set; }
        public int DrawCalls { get; private set; }
        public int Instances { get; private set; }
        public int ShadowCalls { get; private set; }

        public void Draw(RenderContext context)
        {
            _ = context;
            Application.VSync = false;
            if (quality is { } q)
            {
                // Set again on each frame, warm-up included, so the measured frames run at this
                // level.
                Application.QualityLevel = q;
            }
            frames++;
            // The clock starts at the end of the last warm-up frame. With a warm-up of 30, frame
            // 30 starts it, frame 31 is the first one measured, and 90 measured frames are reached
            // at frame 120.
            if (frames == warmup)
            {
                clock.Start();
                return;
            }

            if (frames < warmup)
            {
                return;
            }

            // Stop keeps the time gathered so far, so the watch adds up the spans from start mark
            // to timer over the measured frames.
            drawing.Stop();
            steps += BattleSim.Platform.Hosting.Runtime.Current.PhysicsStepsLastFrame;
            var measured = frames - warmup;
            // Needs both enough frames and enough time: 10 fps takes 9 s to reach 90 frames, 100
            // fps runs the full 6 s.
            if (measured >= MinFrames && clock.Elapsed.TotalSeconds >= MinSeconds)
            {
                Fps = measured / clock.Elapsed.TotalSeconds;
                RenderShare = drawing.Elapsed.TotalSeconds / clock.Elapsed.TotalSeconds;
                // The cast keeps the fraction: 150 steps over 300 frames give 0.5, where integer
                // division would give 0.
                StepsPerFrame = steps / (double)measured;
                DrawCalls = RenderStats.DrawCalls;
                Instances = RenderStats.Instances;
                ShadowCalls = RenderStats.ShadowDrawCalls;
                Application.Quit();
            }
        }

        private void MarkStart()
        {
            // The mark runs before Draw raises the count, so at the start of frame 31 it still
            // sees 30. With a warm-up of 30 that is the first span timed, matching the first
            // measured frame.
            if (frames >= warmup)
            {
                drawing.Start();
            }
        }

        private sealed class StartMark : IRenderPass
        {
            private readonly FrameTimer timer;

            public StartMark(FrameTimer timer) => this.timer = timer;

            public int Order => -10_000;

            public void Draw(RenderContext context)
            {
                _ = context;
                timer.MarkStart();
            }
        }
    }
}
