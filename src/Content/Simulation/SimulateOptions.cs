/*
 * Reads the arguments of the simulate command into settings for one battle, which
 * SimulateCommand.Run then carries out. Parsing stops at the first bad argument and hands back
 * null with the reason, so a caller never sees half-filled options. The properties start at their
 * defaults and have private setters, which leaves Parse as the only writer.
 */
using System.Globalization;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Simulation;

/// <summary>The options of the simulate command.</summary>
public sealed class SimulateOptions
{
    /// <summary>
    /// Also the default of the odds command, where the limit applies to each run and not to the
    /// whole estimate.
    /// </summary>
    public const float DefaultMaxSeconds = 600f;

    /// <summary>An hour of battle time: every battle of the catalog's units ends well before it.</summary>
    public const float MaxMaxSeconds = 3600f;

    /// <summary>
    /// Unsplit text as typed; SimulateCommand.Army later splits it at ';' and checks each unit. It
    /// is not read when CodeA is set.
    /// </summary>
    public string ArmyA { get; private set; } = string.Empty;
    public string ArmyB { get; private set; } = string.Empty;

    /// <summary>Army codes given instead of placement texts, or null.</summary>
    public string? CodeA { get; private set; }
    public string? CodeB { get; private set; }
    public int Seed { get; private set; } = 1;
    public float MaxSeconds { get; private set; } = DefaultMaxSeconds;
    public bool Json { get; private set; }

    /// <summary>
    /// The default is more than a size: SimulateCommand.Run compares against it, and only then lets
    /// the rows grow to the furthest cell and makes the last rows water. Another size is used as
    /// given, all land.
    /// </summary>
    public GridSize Grid { get; private set; } = GridSize.Simulate;

    /// <summary>Threads that step physics; 0 leaves the choice to the battle run.</summary>
    public int Threads { get; private set; }

    /// <summary>Parses the options; on a bad one returns null and a one-line reason.</summary>
    public static SimulateOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new SimulateOptions();
        error = null;
        // Presence is tracked apart from the text, since the army properties hold a non-null
        // string from the start.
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

            // Moving the index here makes the loop step over the value. The value is taken
            // whatever it looks like, so "--seed -5" gives seed -5 instead of an unknown option.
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
                    if (!OptionValues.TrySeed(v, out var seed, out error))
                    {
                        return null;
                    }

                    o.Seed = seed;
                    break;
                case "--threads":
                    // An explicit count runs from 1 to 256. Typing 0 is refused, so the automatic
                    // choice is had only by leaving the option out.
                    if (!OptionValues.TryCount("--threads", v, 256, out var threads, out error))
                    {
                        return null;
                    }

                    o.Threads = threads;
                    break;
                // Only --max-seconds gets here, as the name check above rejects whatever has no
                // case of its own.
                default:
                    if (!OptionValues.TryMaxSeconds(v, out var s, out error))
                    {
                        return null;
                    }

                    o.MaxSeconds = s;
                    break;
            }
        }

        // Overwrites the null left by the last successful check, so the result depends on the
        // armies alone from here on.
        error = OptionValues.ArmiesError("simulate", hasA, o.CodeA, hasB, o.CodeB);
        return error == null ? o : null;
    }
}
