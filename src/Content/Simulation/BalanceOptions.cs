using System.Globalization;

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

    /// <summary>Parses the options; on a bad one returns null and a one-line reason.</summary>
    public static BalanceOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new BalanceOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a is not ("--budget" or "--runs" or "--out" or "--max-seconds"))
            {
                error = $"unknown option '{a}'";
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
                case "--budget":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var budget) || budget < 1)
                    {
                        error = $"--budget needs a whole number of coins above zero, not '{v}'";
                        return null;
                    }

                    o.Budget = budget;
                    break;
                case "--runs":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var runs) || runs < 1 || runs > OddsOptions.MaxRuns)
                    {
                        error = $"--runs needs a whole number from 1 to {OddsOptions.MaxRuns}, not '{v}'";
                        return null;
                    }

                    o.Runs = runs;
                    break;
                case "--out":
                    if (v.Length == 0)
                    {
                        error = "--out needs a folder";
                        return null;
                    }

                    o.Out = v;
                    break;
                default:
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0f) || float.IsInfinity(s))
                    {
                        error = $"--max-seconds needs a number of seconds above zero, not '{v}'";
                        return null;
                    }

                    o.MaxSeconds = s;
                    break;
            }
        }

        return o;
    }
}
