/*
 * Converts between placement texts and an army code on the command line. Run reads the options,
 * insists on exactly one direction, then either decodes a code and prints it through Describe and
 * Texts, or checks each given side through Side and encodes both. Encoding and decoding use the
 * same SimulateCommand grid size. Bad input ends in Fail with exit code 2, success returns 0.
 */
using System.Globalization;
using BattleSim.Content.Battle;
using BattleSim.Game.placement;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Simulation;

/// <summary>
/// The army-code command: turns placement texts into an army code (--a and/or --b) or reads a
/// code back into placement texts (--read). Codes are for the simulate grid.
/// </summary>
public static class ArmyCodeCommand
{
    public const string CommandName = "army-code";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        string? a = null, b = null, read = null;
        for (var i = 0; i < args.Count; i++)
        {
            var o = args[i];
            if (o is not ("--a" or "--b" or "--read"))
            {
                return Fail(stderr, $"unknown option '{MessageText.Echo(o)}'");
            }

            if (i + 1 >= args.Count)
            {
                return Fail(stderr, $"{o} needs a value");
            }

            // Steps past the value so the loop doesn't read it as an option. A repeated option
            // overwrites the earlier value.
            var v = args[++i];
            _ = o switch { "--a" => a = v, "--b" => b = v, _ => read = v };
        }

        // True when neither direction or both were asked for: with --a and --read both sides are
        // false, with no options both are true.
        if ((a == null && b == null) == (read == null))
        {
            return Fail(stderr, "army-code needs --a TEXTS and/or --b TEXTS to make a code, or --read CODE to read one");
        }

        ContentRegistry.RegisterAll();
        if (read != null)
        {
            if (!ArmyCode.TryDecode(read, SimulateCommand.Rows, SimulateCommand.CellsPerRow, out var content, out var reason))
            {
                return Fail(stderr, $"--read: {reason}");
            }

            // Describe already ends each line, so Write avoids a blank one.
            stdout.Write(Describe(content));
            return 0;
        }

        // A side not given passes with a null army. The || stops at the first bad side, so its
        // error is the one reported.
        if (!Side(a, "--a", out var teamA, out var error) || !Side(b, "--b", out var teamB, out error))
        {
            return Fail(stderr, error!);
        }

        stdout.WriteLine(ArmyCode.Encode(teamA, teamB, SimulateCommand.Rows, SimulateCommand.CellsPerRow));
        return 0;
    }

    /// <summary>"a: cell,type,level;…" and "b: …" for the sides the code holds.</summary>
    public static string Describe(ArmyCodeContent content)
    {
        var sb = new System.Text.StringBuilder();
        if (content.TeamA != null)
        {
            sb.Append("a: ").AppendLine(Texts(content.TeamA));
        }

        if (content.TeamB != null)
        {
            sb.Append("b: ").AppendLine(Texts(content.TeamB));
        }

        return sb.ToString();
    }

    public static string Texts(IEnumerable<PlacementText> units) =>
        string.Join(';', units.Select(u => string.Create(CultureInfo.InvariantCulture, $"{u.Cell},{u.CharacterID},{u.UpgradeID}")));

    /// <summary>An army's texts checked against the grid and catalog, as placements; null when not given.</summary>
    internal static bool Side(string? texts, string option, out List<PlacementText>? units, out string? error)
    {
        units = null;
        error = null;
        if (texts == null)
        {
            return true;
        }

        if (!SimulateCommand.Army(texts, option, out var army, out error))
        {
            return false;
        }

        // Parsing comes after Army has accepted the texts, so a refused army never reaches Parse.
        units = army.Select(t => PlacementText.Parse(t, BattleSetup.DelimiterChars)).ToList();
        return true;
    }

    private static int Fail(TextWriter stderr, string reason)
    {
        stderr.WriteLine($"{CommandName}: {MessageText.Echo(reason, int.MaxValue)}");
        return 2;
    }
}
