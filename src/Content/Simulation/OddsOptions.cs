/*
 * Turns the argument list of the odds command into one checked settings object, or into null and a
 * reason. A single pass reads the arguments in pairs of option and value, with --json alone
 * standing without a value. Numbers and the grid go through the shared checks in OptionValues and
 * GridSize, and the first failure ends the pass. Whether both armies were named is judged only
 * after the last argument, so the options may come in any order.
 */
using System.Globalization;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Simulation;

/// <summary>The options of the odds command.</summary>
public sealed class OddsOptions
{
    /// <summary>
    /// Inclusive upper bound for --runs: 10000 is accepted and 10001 refused.
    /// </summary>
    public const int MaxRuns = 10000;

    public string ArmyA { get; private set; } = string.Empty;
    public string ArmyB { get; private set; } = string.Empty;

    /// <summary>Army codes given instead of placement texts, or null.</summary>
    public string? CodeA { get; private set; }
    public string? CodeB { get; private set; }
    public int Runs { get; private set; } = OddsRunner.DefaultRuns;
    /// <summary>
    /// OddsRunner counts upward from a first seed, one per run: first seed 10 with 4 runs gives
    /// seeds 10, 11, 12 and 13.
    /// </summary>
    public int FirstSeed { get; private set; } = 1;
    public float MaxSeconds { get; private set; } = SimulateOptions.DefaultMaxSeconds;
    public bool Json { get; private set; }

    public GridSize Grid { get; private set; } = GridSize.Simulate;

    /// <summary>Parses the options; on a bad one returns null and a one-line reason.</summary>
    public static OddsOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new OddsOptions();
        error = null;
        // ArmyA and ArmyB are never null, so these flags are what tells ArmiesError that --a or
        // --b appeared.
        bool hasA = false, hasB = false;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == "--json")
            {
                o.Json = true;
                continue;
            }

            // Names are checked before values, so an unknown last argument is reported as unknown
            // rather than as lacking a value. A new option must be added here and in the switch,
            // whose default would otherwise read it as --max-seconds.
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
                    if (!OptionValues.TryCount("--runs", v, MaxRuns, out var runs, out error))
                    {
                        return null;
                    }

                    o.Runs = runs;
                    break;
                case "--seed":
                    if (!OptionValues.TrySeed(v, out var seed, out error))
                    {
                        return null;
                    }

                    o.FirstSeed = seed;
                    break;
                default:
                    if (!OptionValues.TryMaxSeconds(v, out var s, out error))
                    {
                        return null;
                    }

                    o.MaxSeconds = s;
                    break;
            }
        }

        // With --a and --b-code this gives null and the options are returned; with --a alone it
        // gives the reason and they are dropped.
        error = OptionValues.ArmiesError("odds", hasA, o.CodeA, hasB, o.CodeB);
        return error == null ? o : null;
    }
}
