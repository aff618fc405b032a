/*
 * Turns the argument list into an options object, or into null with a reason at the first problem.
 * Parse walks the arguments from left to right and calls Value to fetch an option's argument,
 * which also moves the index past it. Rules that involve two options are checked after the walk,
 * so their order on the command line does not matter. An option given twice keeps its last value.
 */
using System.Globalization;
using BattleSim.Platform.Services;

namespace BattleSim.App;

/// <summary>The program's options when it opens a scene (no command word).</summary>
internal sealed class CommandLine
{
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Zero means that no limit was given, since Parse refuses --frames 0.
    /// </summary>
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }

    /// <summary>A session to play in the window step by step, checking each screen.</summary>
    public string? ScriptPath { get; private set; }

    /// <summary>Window size in pixels; zero keeps the default.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }
    public int Seed { get; private set; } = 1;

    /// <summary>Parses the options; on a bad one returns null and a one-line reason.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--headless":
                    cl.Headless = true;
                    break;
                case "--scene":
                    // Value advances i onto the scene name, and the loop's own step then moves
                    // past it. Without the ref the name would be read again as an unknown option.
                    if (!Value(args, ref i, a, out var scene, out error))
                    {
                        return null;
                    }

                    cl.Scene = scene;
                    break;
                case "--script":
                    if (!Value(args, ref i, a, out var script, out error))
                    {
                        return null;
                    }

                    // Checked while parsing, so a mistyped path is reported as an option error.
                    // Only the file's existence is tested, not its contents.
                    if (!File.Exists(script))
                    {
                        error = $"--script: no file '{script}'";
                        return null;
                    }

                    cl.ScriptPath = script;
                    break;
                case "--size":
                    if (!Value(args, ref i, a, out var size, out error))
                    {
                        return null;
                    }

                    var wh = size.Split('x');
                    // "1280x720" splits into two parts; "1280X720" gives one and "1x2x3" three,
                    // and both are refused. The length test must come first because it guards
                    // wh[1]. NumberStyles.None turns away signs and spaces, and a number too large
                    // for an int fails too.
                    if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 320 || h < 240)
                    {
                        error = $"--size needs WIDTHxHEIGHT of at least 320x240, not '{size}'";
                        return null;
                    }

                    (cl.Width, cl.Height) = (w, h);
                    break;
                case "--screenshot":
                    if (!Value(args, ref i, a, out var shot, out error))
                    {
                        return null;
                    }

                    cl.ScreenshotPath = shot;
                    break;
                case "--frames":
                    if (!Value(args, ref i, a, out var f, out error))
                    {
                        return null;
                    }

                    // Refusing zero here keeps it free to mean "not given".
                    if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = $"--frames needs a whole number above zero, not '{MessageText.Echo(f)}'";
                        return null;
                    }

                    cl.Frames = frames;
                    break;
                case "--seed":
                    if (!Value(args, ref i, a, out var s, out error))
                    {
                        return null;
                    }

                    // A negative seed such as -5 gets this far because Value rejects only a double
                    // dash, and the sign is allowed here.
                    if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number, not '{MessageText.Echo(s)}'";
                        return null;
                    }

                    cl.Seed = seed;
                    break;
                // Options match exactly, case included, so a bare word or "--Seed" ends here as
                // well.
                default:
                    error = $"unknown option '{MessageText.Echo(a)}'";
                    return null;
            }
        }

        // Tested after the loop, so "--script FILE --headless" and the reverse order are both
        // caught.
        if (cl.Headless && cl.ScriptPath != null)
        {
            error = "--script needs the window; leave out --headless";
            return null;
        }

        if (cl.Headless && cl.ScreenshotPath != null)
        {
            error = "--screenshot needs the window; leave out --headless";
            return null;
        }

        return cl;
    }

    /// <summary>
    /// Fetches the argument after an option. Fails when there is none or when it starts with "--":
    /// in "--scene --headless" the result is "--scene needs a value", not a scene called
    /// "--headless". On failure i stays where it was and value is empty.
    /// </summary>
    private static bool Value(IReadOnlyList<string> args, ref int i, string option, out string value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = string.Empty;
            error = $"{option} needs a value";
            return false;
        }

        value = args[++i];
        error = null;
        return true;
    }
}
