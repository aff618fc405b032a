/*
 * Builds the whole help text as one string, which Print then writes out. Command and scene rows
 * are read from their registries at the time of the call, so whatever is registered by then is
 * listed. The option rows are written by hand and have to be kept in step with CommandLine.Parse.
 * Rows lays out each section in two columns.
 */
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;

namespace BattleSim.App;

/// <summary>The text of <c>--help</c>: options, every registered command and scene, and the controls.</summary>
internal static class HelpText
{
    public static int Print(TextWriter output)
    {
        // Write, not WriteLine, because the built text already ends with a line break.
        output.Write(Build());
        return 0;
    }

    public static string Build()
    {
        // A fixed line break makes the text identical on every platform.
        var w = new StringWriter { NewLine = "\n" };
        w.WriteLine("Battle Simulator: place two armies and watch them fight.");
        w.WriteLine();
        w.WriteLine("Usage:");
        w.WriteLine("  BattleSim [OPTIONS]            open the window (or run headless)");
        w.WriteLine("  BattleSim COMMAND [ARGS]       run a command and exit");
        w.WriteLine();
        w.WriteLine("Options:");
        Rows(w, new[]
        {
            ("--scene NAME", "start in the scene NAME (default " + Program.DefaultScene + ")"),
            ("--headless", "no window: run the frames with a fixed clock"),
            ("--frames N", "exit after N frames"),
            ("--screenshot FILE", "write a PNG of the last frame, then exit"),
            ("--seed N", "seed of the battle random source (default 1)"),
            ("--size WxH", "window size in pixels, e.g. 1280x720 (at least 320x240)"),
            ("--script FILE", "play a session through the mouse and keys from FILE, one step a line"),
            ("--help, -h", "print this help"),
        });
        w.WriteLine();
        w.WriteLine("Commands:");
        // Sorted by ordinal, so neither registration order nor culture changes the list. Table is
        // public and can be filled without Register; a command with no help entry is shown by name
        // alone.
        Rows(w, Commands.Table.Keys.Order(StringComparer.Ordinal)
            .Select(name => Commands.Help.TryGetValue(name, out var h) ? (h.Usage, h.Summary) : (name, string.Empty)));
        w.WriteLine();
        w.WriteLine("Scenes:");
        Rows(w, SceneManager.Names.Order(StringComparer.Ordinal).Select(name => (name, SceneManager.DescriptionOf(name))));
        w.WriteLine();
        w.WriteLine("Controls in the battle:");
        Rows(w, Controls.Battle);
        w.WriteLine("Controls everywhere:");
        Rows(w, Controls.Everywhere);
        return w.ToString();
    }

    private static void Rows(TextWriter w, IEnumerable<(string Left, string Right)> rows)
    {
        var list = rows.ToList();
        // The left column is as wide as its longest entry, up to 24. The options reach 17 with
        // "--screenshot FILE", while the long command usages hit the cap. Max throws on an empty
        // list, hence the zero case.
        var width = list.Count == 0 ? 0 : Math.Min(24, list.Max(r => r.Left.Length));
        foreach (var (left, right) in list)
        {
            if (right.Length == 0)
            {
                w.WriteLine("  " + left);
            }
            else if (left.Length > width)
            {
                // An entry wider than the column gets its own line, and its description starts
                // below at the column the others use: 28 spaces in when the width is 24.
                w.WriteLine("  " + left);
                w.WriteLine("  " + new string(' ', width) + "  " + right);
            }
            else
            {
                w.WriteLine("  " + left.PadRight(width) + "  " + right);
            }
        }
    }
}
