using System.Globalization;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Simulation;

/// <summary>The options of the simulate command.</summary>
public sealed class SimulateOptions
{
    public const float DefaultMaxSeconds = 600f;

    /// <summary>An hour of battle time: every battle of the catalog's units ends well before it.</summary>
    public const float MaxMaxSeconds = 3600f;

    public string ArmyA { get; private set; } = string.Empty;
    public string ArmyB { get; private set; } = string.Empty;

    /// <summary>Army codes given instead of placement texts, or null.</summary>
    public string? CodeA { get; private set; }
    public string? CodeB { get; private set; }
    public int Seed { get; private set; } = 1;
    public float MaxSeconds { get; private set; } = DefaultMaxSeconds;
    public bool Json { get; private set; }

    public GridSize Grid { get; private set; } = GridSize.Simulate;

    /// <summary>Threads that step physics; 0 leaves the choice to the battle run.</summary>
    public int Threads { get; private set; }

    /// <summary>Parses the options; on a bad one returns null and a one-line reason.</summary>
    public static SimulateOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new SimulateOptions();
        error = null;
        bool hasA = false, hasB = false;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == "--json")
            {
                o.Json = true;
                continue;
            }

            if (a is not ("--a" or "--b" or "--a-code" or "--b-code" or "--grid" or "--seed" or "--max-seconds" or "--threads"))
            {
                error = $"unknown option '{MessageText.Echo(a)}'";
                return null;
            }

            if (i + 1 >= args.Count)
            {
                error = $"{a} needs a value";
                return null;
            }

            var v = args[++i];
            switch (a)
            {
                case "--a":
                    o.ArmyA = v;
                    hasA = true;
                    break;
                case "--b":
                    o.ArmyB = v;
                    hasB = true;
                    break;
                case "--grid":
                    if (!GridSize.TryParse(v, out var grid, out error))
                    {
                        return null;
                    }

                    o.Grid = grid;
                    break;
                case "--a-code":
                    o.CodeA = v;
                    break;
                case "--b-code":
                    o.CodeB = v;
                    break;
                case "--seed":
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number, not '{MessageText.Echo(v)}'";
                        return null;
                    }

                    o.Seed = seed;
                    break;
                case "--threads":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var threads) || threads < 1 || threads > 256)
                    {
                        error = $"--threads needs a whole number from 1 to 256, not '{MessageText.Echo(v)}'";
                        return null;
                    }

                    o.Threads = threads;
                    break;
                default:
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0f) || s > MaxMaxSeconds)
                    {
                        error = $"--max-seconds needs a number of seconds above zero and at most {MaxMaxSeconds:0}, not '{MessageText.Echo(v)}'";
                        return null;
                    }

                    o.MaxSeconds = s;
                    break;
            }
        }

        if ((hasA && o.CodeA != null) || (hasB && o.CodeB != null))
        {
            error = hasA && o.CodeA != null ? "--a and --a-code both name team A's army; give one" : "--b and --b-code both name team B's army; give one";
            return null;
        }

        if (!(hasA || o.CodeA != null) || !(hasB || o.CodeB != null))
        {
            error = "simulate needs both armies: --a TEXTS or --a-code CODE, and --b TEXTS or --b-code CODE (placement texts \"cell,type,level\" separated by ';')";
            return null;
        }

        return o;
    }
}
