/*
 * Lists, shows and saves named set-ups, each kept in SetupStore as one army code. Run picks the
 * action from the first argument and returns 0 on success or, through Fail, 2 after one reason on
 * the error stream. Saving gathers up to two armies, has Side turn each into placement units, then
 * encodes both teams together and stores the code. Showing goes the other way, from stored code to
 * decoded content, with the same grid constants that saving encodes with.
 */
using BattleSim.Content.Battle;
using BattleSim.Game.placement;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Simulation;

/// <summary>
/// The setups command: named set-ups in the data folder. "setups [list]", "setups save NAME"
/// with the armies as for simulate, "setups show NAME" (the code, then the placement texts).
/// </summary>
public static class SetupsCommand
{
    public const string CommandName = "setups";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var verb = args.Count == 0 ? "list" : args[0];
        switch (verb)
        {
            case "list":
                if (args.Count > 1)
                {
                    return Fail(stderr, $"unknown option '{BattleSim.Platform.Services.MessageText.Echo(args[1])}'");
                }

                // Names go to standard output and problem entries to the error stream, so a script
                // reading the names gets nothing else. Broken entries do not change the exit code.
                var (names, broken) = SetupStore.List();
                foreach (var name in names)
                {
                    stdout.WriteLine(name);
                }

                foreach (var line in broken)
                {
                    stderr.WriteLine($"{CommandName}: {line}");
                }

                return 0;
            case "show":
                if (args.Count != 2)
                {
                    return Fail(stderr, "setups show needs one NAME");
                }

                ContentRegistry.RegisterAll();
                if (!SetupStore.Load(args[1], out var code, out var error))
                {
                    return Fail(stderr, error);
                }

                // Decoding comes before the first write, so a stored code that does not decode
                // leaves standard output empty.
                if (!ArmyCode.TryDecode(code, SimulateCommand.Rows, SimulateCommand.CellsPerRow, out var content, out var reason))
                {
                    return Fail(stderr, $"set-up '{BattleSim.Platform.Services.MessageText.Echo(args[1])}': {reason}");
                }

                stdout.WriteLine(code);
                stdout.Write(ArmyCodeCommand.Describe(content));
                return 0;
            case "save":
                return Save(args.Skip(1).ToList(), stdout, stderr);
            default:
                return Fail(stderr, $"unknown action '{MessageText.Echo(verb)}' (actions: list, save, show)");
        }
    }

    /// <summary>
    /// Expects the arguments after the word "save", with the name at index 0. Each check returns
    /// before SetupStore.Save is reached, so a refused command stores nothing.
    /// </summary>
    private static int Save(List<string> args, TextWriter stdout, TextWriter stderr)
    {
        // A leading "--" means the name was forgotten: in "setups save --a TEXTS" the option would
        // otherwise be taken for the name.
        if (args.Count == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            return Fail(stderr, "setups save needs a NAME, then --a/--a-code and/or --b/--b-code");
        }

        var name = args[0];
        if (!SetupStore.ValidName(name, out var error))
        {
            return Fail(stderr, error);
        }

        string? a = null, b = null, codeA = null, codeB = null;
        for (var i = 1; i < args.Count; i++)
        {
            var o = args[i];
            if (o is not ("--a" or "--b" or "--a-code" or "--b-code"))
            {
                return Fail(stderr, $"unknown option '{MessageText.Echo(o)}'");
            }

            if (i + 1 >= args.Count)
            {
                return Fail(stderr, $"{o} needs a value");
            }

            var v = args[++i];
            // The switch expression serves only for its assignments, hence the discard. Its last
            // arm can only be --b-code, because the check above has let just four names through. A
            // repeated option keeps its last value.
            _ = o switch { "--a" => a = v, "--b" => b = v, "--a-code" => codeA = v, _ => codeB = v };
        }

        if ((a != null && codeA != null) || (b != null && codeB != null))
        {
            return Fail(stderr, "give each army once: --a or --a-code, --b or --b-code");
        }

        // Unlike a battle, a set-up may hold a single army, so only the absence of all four is
        // refused.
        if (a == null && b == null && codeA == null && codeB == null)
        {
            return Fail(stderr, "setups save needs at least one army: --a TEXTS, --a-code CODE, --b TEXTS or --b-code CODE");
        }

        // Registration precedes Side, whose code path checks unit types and levels against the
        // catalog; SimulateCommand.Run keeps the same order.
        ContentRegistry.RegisterAll();
        // Team B is examined only once team A has passed, so with two bad armies the reason is
        // team A's.
        if (!Side(a, codeA, teamA: true, out var teamA, out var reason) || !Side(b, codeB, teamA: false, out var teamB, out reason))
        {
            return Fail(stderr, reason!);
        }

        var code = ArmyCode.Encode(teamA, teamB, SimulateCommand.Rows, SimulateCommand.CellsPerRow);
        if (!SetupStore.Save(name, code, out error))
        {
            return Fail(stderr, error);
        }

        stdout.WriteLine($"saved set-up '{BattleSim.Platform.Services.MessageText.Echo(name)}' to {SetupStore.PathOf(name)}");
        return 0;
    }

    /// <summary>
    /// Brings both ways of naming an army to one list of units for the encoder. A left-out army
    /// arrives with texts and code both null and takes the first branch.
    /// </summary>
    private static bool Side(string? texts, string? code, bool teamA, out List<PlacementText>? units, out string? error)
    {
        if (code == null)
        {
            return ArmyCodeCommand.Side(texts, teamA ? "--a" : "--b", out units, out error);
        }

        units = null;
        // The empty texts are ignored because a code is given. Army decodes the code, picks this
        // team's units and rewrites each as "cell,type,level" before checking it.
        if (!SimulateCommand.Army(string.Empty, code, teamA, out var army, out error))
        {
            return false;
        }

        // Army has already parsed each of these texts with the same delimiters, so parsing them
        // again does not meet malformed input.
        units = army.Select(t => PlacementText.Parse(t, BattleSetup.DelimiterChars)).ToList();
        return true;
    }

    /// <summary>
    /// Returns the exit code so that callers can report and leave in one statement.
    /// </summary>
    private static int Fail(TextWriter stderr, string reason)
    {
        stderr.WriteLine($"{CommandName}: {MessageText.Echo(reason, int.MaxValue)}");
        return 2;
    }
}
