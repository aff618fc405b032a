/*
 * Checks the option values that several battle commands accept and words the refusals. The Try
 * methods parse with the invariant culture, so the machine's locale does not change what is
 * accepted, and they set the error to null on success. ArmiesError works on what a parser has
 * gathered and so belongs after its loop.
 */
using System.Globalization;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Simulation;

/// <summary>Values and checks the battle commands share, so every command words the same mistake alike.</summary>
internal static class OptionValues
{
    /// <summary>A whole number from 1 to <paramref name="max"/> for the option <paramref name="name"/>.</summary>
    public static bool TryCount(string name, string v, int max, out int value, out string? error)
    {
        error = null;
        // NumberStyles.None admits digits only, so "+5", "-5" and " 5" fail, as does a number too
        // large for an int. On failure the out value may still hold a parsed number, such as 10001
        // against a maximum of 10000, so callers must go by the return value.
        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1 && value <= max)
        {
            return true;
        }

        error = $"{name} needs a whole number from 1 to {max}, not '{MessageText.Echo(v)}'";
        return false;
    }

    /// <summary>
    /// Zero and negative seeds are valid; only text that is no whole number or lies outside the int
    /// range, such as 2147483648, is refused.
    /// </summary>
    public static bool TrySeed(string v, out int seed, out string? error)
    {
        error = null;
        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
        {
            return true;
        }

        error = $"--seed needs a whole number, not '{MessageText.Echo(v)}'";
        return false;
    }

    public static bool TryMaxSeconds(string v, out float seconds, out string? error)
    {
        error = null;
        // The range test also stops what float parsing lets through: NaN fails both comparisons
        // and infinity exceeds the maximum. Exponents are allowed, so "1e3" means 1000 seconds.
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0f && seconds <= SimulateOptions.MaxMaxSeconds)
        {
            return true;
        }

        error = $"--max-seconds needs a number of seconds above zero and at most {SimulateOptions.MaxMaxSeconds:0}, not '{MessageText.Echo(v)}'";
        return false;
    }

    /// <summary>Null when each team's army is named exactly once (texts or code), else the reason.</summary>
    public static string? ArmiesError(string command, bool hasA, string? codeA, bool hasB, string? codeB)
    {
        // Double naming is tested before absence, so --a with --a-code and no team B reports the
        // clash first.
        if (hasA && codeA != null)
        {
            return "--a and --a-code both name team A's army; give one";
        }

        if (hasB && codeB != null)
        {
            return "--b and --b-code both name team B's army; give one";
        }

        if (!(hasA || codeA != null) || !(hasB || codeB != null))
        {
            return $"{command} needs both armies: --a TEXTS or --a-code CODE, and --b TEXTS or --b-code CODE (placement texts \"cell,type,level\" separated by ';')";
        }

        return null;
    }
}
