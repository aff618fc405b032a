using System.Globalization;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Simulation;

/// <summary>The options of the odds command.</summary>
public sealed class OddsOptions
{
    public const int MaxRuns = 10000;

    public string ArmyA { get; private set; } = string.Empty;
    public string ArmyB { get; private set; } = string.Empty;

    /// <summary>Army codes given instead of placement texts, or null.</summary>
    public string? CodeA { get; private set; }
    public string? CodeB { get; private set; }
    public int Runs { get; private set; } = OddsRunner.DefaultRuns;
    public int FirstSeed { get; private set; } = 1;
    public float MaxSeconds { get; private set; } = SimulateOptions.DefaultMaxSeconds;
    public bool Json { get; private set; }

    public GridSize Grid { get; private set; } = GridSize.Simulate;

    /// <summary>Parses the options; on a bad one returns null and a one-line reason.</summary>
    public static OddsOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new OddsOptions();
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

            if (a is not ("--a" or "--b" or "--a-code" or "--b-code" or "--grid" or "--runs" or "--seed" or "--max-seconds"))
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
                    (o.ArmyA, hasA) = (v, true);
                    break;
                case "--b":
                    (o.ArmyB, hasB) = (v, true);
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
                case "--runs":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var runs) || runs < 1 || runs > MaxRuns)
                    {
                        error = $"--runs needs a whole number from 1 to {MaxRuns}, not '{MessageText.Echo(v)}'";
                        return null;
                    }

                    o.Runs = runs;
                    break;
                case "--seed":
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number, not '{MessageText.Echo(v)}'";
                        return null;
                    }

                    o.FirstSeed = seed;
                    break;
                default:
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0f) || s > SimulateOptions.MaxMaxSeconds)
                    {
                        error = $"--max-seconds needs a number of seconds above zero and at most {SimulateOptions.MaxMaxSeconds:0}, not '{MessageText.Echo(v)}'";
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
            error = "odds needs both armies: --a TEXTS or --a-code CODE, and --b TEXTS or --b-code CODE (placement texts \"cell,type,level\" separated by ';')";
            return null;
        }

        return o;
    }
}
