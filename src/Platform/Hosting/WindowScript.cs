using System.Globalization;
using System.Numerics;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Rendering.Backend;
using BattleSim.Platform.UI;

namespace BattleSim.Platform.Hosting;

/// <summary>
/// Plays a player's session in the real window from a text file, one step a line, checking each
/// screen by what the interface draws. Steps:
/// <c>wait-text TEXT [SECONDS]</c> (the drawn text holds TEXT), <c>wait-scene NAME [SECONDS]</c>,
/// <c>click TEXT</c> (the middle of the drawn TEXT), <c>click-name OBJECT [N]</c> (the N-th object of
/// that name, from 0), <c>key NAME</c> (press and release), <c>shot FILE</c> (a PNG of the next frame),
/// <c>wait SECONDS</c> and <c>expect-quit [SECONDS]</c> (the game must close by itself).
/// Blank lines and lines starting with # are skipped; a text with spaces goes in double quotes.
/// A step that does not come true in time ends the run with exit code 3 and the reason on stderr.
/// </summary>
internal sealed class WindowScript : RuntimeService
{
    public const int FailedExitCode = 3;
    private const float DefaultWait = 30f;

    private readonly List<(int Line, string[] Args)> steps;
    private readonly VirtualInputSource input = new();
    private int at;
    private double stepStarted = -1;
    private int phase;

    private WindowScript(List<(int Line, string[] Args)> steps) => this.steps = steps;

    /// <summary>Set when a step failed; the window host then stops with <see cref="FailedExitCode"/>.</summary>
    public string? Failure { get; private set; }

    public bool Finished => at >= steps.Count;

    /// <summary>A screenshot the next frame should write.</summary>
    public string? PendingShot { get; set; }

    /// <summary>The game may close now: the script waits for that, or its click that closes it is under way.</summary>
    public bool ExpectsQuit =>
        expectsQuit || (at < steps.Count && steps[at].Args[0] == "expect-quit") || (at + 1 < steps.Count && steps[at + 1].Args[0] == "expect-quit" && steps[at].Args[0].StartsWith("click", StringComparison.Ordinal) && phase > 0);

    private bool expectsQuit;

    public static WindowScript Load(string path)
    {
        var list = new List<(int, string[])>();
        var lines = File.ReadAllLines(path);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var args = Split(line);
            if (!Known.Contains(args[0]))
            {
                throw new FormatException($"{path}:{i + 1}: unknown step '{args[0]}' (steps: {string.Join(", ", Known)})");
            }

            if (Problem(args) is { } problem)
            {
                throw new FormatException($"{path}:{i + 1}: {problem}");
            }

            list.Add((i + 1, args));
        }

        return new WindowScript(list);
    }

    /// <summary>What is wrong with a step's arguments, found before the window opens rather than mid-run.</summary>
    private static string? Problem(string[] a)
    {
        var needs = a[0] is "expect-quit" ? 0 : 1;
        if (a.Length - 1 < needs)
        {
            return $"'{a[0]}' needs an argument";
        }

        if (a[0] == "key" && (!Enum.TryParse<KeyCode>(a[1], ignoreCase: true, out var key) || !Enum.IsDefined(key) || int.TryParse(a[1], out _)))
        {
            return $"no key named '{a[1]}' (for example Escape, Return, Space, RightArrow, F1)";
        }

        var seconds = a[0] switch
        {
            "wait" => a[1],
            "wait-text" or "wait-scene" when a.Length > 2 => a[2],
            "expect-quit" when a.Length > 1 => a[1],
            _ => null,
        };
        if (seconds != null && !float.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
        {
            return $"'{seconds}' is not a number of seconds";
        }

        return null;
    }

    private static readonly string[] Known = { "wait-text", "wait-scene", "click", "click-name", "key", "shot", "wait", "expect-quit" };

    /// <summary>Takes the window's input over from the devices.</summary>
    public void Attach(Runtime runtime)
    {
        input.ScreenWidth = Raylib_cs.Raylib.GetScreenWidth();
        input.ScreenHeight = Raylib_cs.Raylib.GetScreenHeight();
        InputService.Install(runtime, input);
        runtime.AddService(this);
    }

    protected internal override void EndOfFrame()
    {
        // A step reads what was drawn and sets input for the next sampling: undrawn frames have neither.
        if (Runtime.IsCatchUpFrame)
        {
            return;
        }

        input.ScreenWidth = Raylib_cs.Raylib.GetScreenWidth();
        input.ScreenHeight = Raylib_cs.Raylib.GetScreenHeight();
        if (Failure != null || Finished)
        {
            return;
        }

        var now = Runtime.Clock.UnscaledTime;
        if (stepStarted < 0)
        {
            stepStarted = now;
            phase = 0;
        }

        var (line, a) = steps[at];
        var waited = now - stepStarted;
        var limit = a[0] switch
        {
            "wait-text" or "wait-scene" when a.Length > 2 => Seconds(a[2]),
            "expect-quit" when a.Length > 1 => Seconds(a[1]),
            _ => DefaultWait,
        };
        switch (a[0])
        {
            case "wait-text":
                if (DrawnText().Contains(Glyphs(a[1]), StringComparison.Ordinal))
                {
                    Next(line, a);
                }
                else if (waited > limit)
                {
                    Fail(line, $"the screen did not show \"{a[1]}\" within {limit:0.#} s; it shows: {Shorten(DrawnText())}");
                }

                break;
            case "wait-scene":
                if (Runtime.ActiveScene.Name == a[1])
                {
                    Next(line, a);
                }
                else if (waited > limit)
                {
                    Fail(line, $"scene '{a[1]}' did not open within {limit:0.#} s; the scene is '{Runtime.ActiveScene.Name}'");
                }

                break;
            case "click":
            case "click-name":
                Click(line, a, waited);
                break;
            case "key":
                var key = Enum.Parse<KeyCode>(a[1], ignoreCase: true);
                input.SetKey(key, phase == 0);
                if (phase++ > 0)
                {
                    Next(line, a);
                }

                break;
            case "shot":
                if (phase++ == 0)
                {
                    PendingShot = a[1];
                }
                else if (PendingShot == null)
                {
                    Next(line, a);
                }

                break;
            case "wait":
                if (waited >= Seconds(a[1]))
                {
                    Next(line, a);
                }

                break;
            case "expect-quit":
                expectsQuit = true;
                if (waited > limit)
                {
                    Fail(line, $"the game did not close within {limit:0.#} s");
                }

                break;
        }
    }

    private void Click(int line, string[] a, double waited)
    {
        if (phase == 0)
        {
            Vector2? at = a[0] == "click" ? TextCentre(a[1]) : ObjectCentre(a[1], a.Length > 2 ? int.Parse(a[2], CultureInfo.InvariantCulture) : 0);
            if (at is not { } p)
            {
                if (waited > DefaultWait)
                {
                    Fail(line, a[0] == "click" ? $"no \"{a[1]}\" to click; the screen shows: {Shorten(DrawnText())}" : $"no object '{a[1]}' to click");
                }

                return;
            }

            input.PointerDown(p);
            phase = 1;
        }
        else if (phase == 1)
        {
            input.PointerUp();
            phase = 2;
        }
        else
        {
            Next(line, a);
        }
    }

    private void Next(int line, string[] a)
    {
        Console.WriteLine($"script: line {line} ok: {string.Join(' ', a)}");
        at++;
        stepStarted = -1;
    }

    private void Fail(int line, string reason)
    {
        Failure = $"script line {line}: {reason}";
        Console.Error.WriteLine(Failure);
    }

    private static UiDrawList? List => RenderPasses.All.OfType<UiRenderPass>().FirstOrDefault()?.LastList;

    private static string DrawnText() => List?.GlyphText() ?? string.Empty;

    // The middle of the first drawn run of the text, in pointer pixels (from the bottom-left).
    private static Vector2? TextCentre(string text)
    {
        var list = List;
        if (list == null)
        {
            return null;
        }

        var glyphs = list.Glyphs;
        var codes = Glyphs(text).EnumerateRunes().Select(r => r.Value).ToArray();
        for (var i = 0; i + codes.Length <= glyphs.Count; i++)
        {
            var match = true;
            for (var k = 0; k < codes.Length && match; k++)
            {
                match = glyphs[i + k].Codepoint == codes[k];
            }

            if (!match)
            {
                continue;
            }

            var first = glyphs[i];
            var last = glyphs[i + codes.Length - 1];
            var x = (first.Baseline.X + last.Baseline.X + (last.Size * 0.5f)) * 0.5f;
            var y = first.Baseline.Y - (first.Size * 0.35f);
            return new Vector2(x, list.ScreenHeight - y);
        }

        return null;
    }

    private Vector2? ObjectCentre(string name, int index)
    {
        var found = Runtime.ActiveScene.FindAll(o => o.ActiveInHierarchy && o.Name == name);
        return index < found.Count && found[index].GetComponent<RectTransform>() is { } rt ? rt.ScreenRect.Center : null;
    }

    // Spaces are not drawn, so they are not looked for.
    private static string Glyphs(string text) => string.Concat(text.Where(c => !char.IsWhiteSpace(c)));

    private static float Seconds(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private static string Shorten(string s) => s.Length <= 300 ? s : s[..300] + "…";

    private static string[] Split(string line)
    {
        var parts = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }

            if (line[i] == '"')
            {
                var end = line.IndexOf('"', i + 1);
                if (end < 0)
                {
                    throw new FormatException($"unclosed quote in: {line}");
                }

                parts.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }

            var stop = i;
            while (stop < line.Length && !char.IsWhiteSpace(line[stop]))
            {
                stop++;
            }

            parts.Add(line[i..stop]);
            i = stop;
        }

        return parts.ToArray();
    }
}
