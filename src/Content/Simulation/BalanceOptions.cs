/*
 * Holds the balance command's settings, filled only by Parse, which starts from the defaults and
 * overwrites them as it walks the arguments in option and value pairs. The first bad argument ends
 * parsing with null and a reason. Unit type names are only split here; BalanceCommand.Entries
 * checks them against the catalog.
 */
using System.Globalization;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Simulation;

/// <summary>The options of the balance command.</summary>
public sealed class BalanceOptions
{
    public const int DefaultBudget = 300;
    public const int DefaultRuns = 8;
    public const float DefaultMaxSeconds = 300f;

    public int Budget { get; private set; } = DefaultBudget;
    public int Runs { get; private set; } = DefaultRuns;
    public string Out { get; private set; } = ".";
    public float MaxSeconds { get; private set; } = DefaultMaxSeconds;

    /// <summary>Names of the unit types to compare; empty for every ordinary type.</summary>
    public IReadOnlyList<string> Types { get; private set; } = Array.Empty<string>();

    /// <summary>Parses the options; on a bad one returns null and a one-line reason.</summary>
    public static BalanceOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new BalanceOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // This list and the switch below must stay in step: a name added only here would fall
            // into the default case and be read as --max-seconds.
            if (a is not ("--budget" or "--runs" or "--out" or "--max-seconds" or "--types"))
            {
                error = $"unknown option '{MessageText.Echo(a)}'";
                return null;
            }

            if (i + 1 >= args.Count)
            {
                error = $"{a} needs a value";
                return null;
            }

            // Consumes the value, whatever it looks like, so a value may itself begin with dashes.
            // A repeated option keeps the last one.
            var v = args[++i];
            switch (a)
            {
                case "--budget":
                    // NumberStyles.None takes digits only, so "+300", "1,000" and " 300" are
                    // refused, as is a number too large for an int.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var budget) || budget < 1)
                    {
                        error = $"--budget needs a whole number of coins above zero, not '{MessageText.Echo(v)}'";
                        return null;
                    }

                    o.Budget = budget;
                    break;
                case "--runs":
                    // Shares its upper limit with the odds command through OddsOptions.MaxRuns.
                    if (!OptionValues.TryCount("--runs", v, OddsOptions.MaxRuns, out var runs, out error))
                    {
                        return null;
                    }

                    o.Runs = runs;
                    break;
                case "--types":
                    // Spaces around names and empty entries are dropped before counting, so "X,
                    // ,Y" gives two names and "X," only one, which is refused.
                    var names = v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                    if (names.Length < 2)
                    {
                        error = $"--types needs at least two unit type names separated by ',', not '{MessageText.Echo(v)}'";
                        return null;
                    }

                    o.Types = names;
                    break;
                case "--out":
                    // Only an empty value is refused here; BalanceCommand creates the folder when
                    // it writes the report.
                    if (v.Length == 0)
                    {
                        error = "--out needs a folder";
                        return null;
                    }

                    o.Out = v;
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

        return o;
    }
}
