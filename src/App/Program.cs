/*
 * Starts the game from the command line and turns the outcome into an exit code. Main wraps Run,
 * so an exception ends as one shortened message on the error stream and code 1. Run registers the
 * content and then takes the first branch that fits: help, a named command, or parsed options that
 * open a scene headless or in a window. Input it refuses goes through Fail, which prints the
 * reason and returns 2.
 */
using BattleSim.Content;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.App;

public static class Program
{
    public const string DefaultScene = "SplashScreen";

    /// <summary>Frames a headless run takes when no --frames is given.</summary>
    public const int DefaultHeadlessFrames = 300;

    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"BattleSim failed: {MessageText.Echo(e.Message, 500)}");
            return 1;
        }
    }

    public static int Run(string[] args)
    {
        // Comes ahead of the branches below, so commands and the scene lookup run with the content
        // registered.
        ContentRegistry.RegisterAll();
        // Help is tested before commands because "-h" lacks the double dash and would be looked up
        // as a command name. The "or" belongs to the pattern, so the length test guards both
        // spellings.
        if (args.Length > 0 && args[0] is "--help" or "-h")
        {
            return HelpText.Print(Console.Out);
        }

        if (args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal))
        {
            if (Commands.Table.TryGetValue(args[0], out var command))
            {
                return command(args[1..]);
            }

            return Fail($"unknown command '{MessageText.Echo(args[0])}' (commands: {string.Join(", ", Commands.Table.Keys.Order(StringComparer.Ordinal))}; see --help)");
        }

        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            return Fail(error!);
        }

        var scene = cl.Scene ?? DefaultScene;
        if (!SceneManager.Exists(scene))
        {
            return Fail($"unknown scene '{MessageText.Echo(scene)}' (scenes: {string.Join(", ", SceneManager.Names.Order(StringComparer.Ordinal))})");
        }

        if (cl.Headless)
        {
            // Steps are a fixed 1/60 s, so the default 300 frames cover 5 seconds of game time.
            var host = new HeadlessHost(1f / 60f, cl.Seed);
            host.LoadScene(scene);
            host.RunFrames(cl.Frames > 0 ? cl.Frames : DefaultHeadlessFrames);
            Log.Info($"Ran {host.FramesRun} frames of scene {scene} headless.");
            return 0;
        }

        if (!WindowHost.HasDisplay())
        {
            return Fail(WindowHost.NoDisplayMessage);
        }

        return WindowHost.Run(new WindowHostOptions
        {
            StartScene = scene,
            Frames = cl.Frames,
            ScreenshotPath = cl.ScreenshotPath,
            ScriptPath = cl.ScriptPath,
            Width = cl.Width > 0 ? cl.Width : 1280,
            Height = cl.Height > 0 ? cl.Height : 720,
            Seed = cl.Seed,

            // Scripted runs (a frame budget, a screenshot) always open at the default size.
            RememberWindow = cl.Frames == 0 && cl.ScreenshotPath == null && cl.ScriptPath == null && cl.Width == 0,
        });
    }

    private static int Fail(string reason)
    {
        // Pieces of the input are echoed shortened already; the line as a whole never breaks.
        Console.Error.WriteLine($"BattleSim: {MessageText.Echo(reason, int.MaxValue)}");
        return 2;
    }
}
