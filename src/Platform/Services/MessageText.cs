using System.Globalization;
using System.Text;

namespace BattleSim.Platform.Services;

/// <summary>
/// Makes outside text safe to repeat inside a one-line message: control characters are written as
/// escapes, so an error never spans lines or moves the cursor, and a long text is cut short with its
/// length, so one bad argument cannot flood the terminal.
/// </summary>
public static class MessageText
{
    /// <summary>Characters of outside text kept in a message before it is cut short.</summary>
    public const int DefaultMaxLength = 80;

    /// <summary>
    /// <paramref name="text"/> with control characters escaped ("\n", "\t", "\u001b", ...) and, when
    /// longer than <paramref name="maxLength"/> characters, cut there and followed by "... (N characters)".
    /// </summary>
    public static string Echo(string? text, int maxLength = DefaultMaxLength)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var cut = text.Length > maxLength;
        var shown = cut ? text.AsSpan(0, CutAt(text, maxLength)) : text.AsSpan();
        var sb = new StringBuilder(shown.Length + 24);
        for (var i = 0; i < shown.Length; i++)
        {
            var c = shown[i];
            if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < shown.Length && char.IsLowSurrogate(shown[i + 1]))
                {
                    sb.Append(c).Append(shown[++i]);
                }
                else
                {
                    sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                }

                continue;
            }

            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (NeedsEscape(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        if (cut)
        {
            sb.Append("... (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        }

        return sb.ToString();
    }

    // Control characters, line and paragraph separators and the direction overrides that could make a
    // line read differently from what it holds.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c)
        || c is '\u2028' or '\u2029' or '\u200e' or '\u200f' or '\ufeff'
        || c is >= '\u202a' and <= '\u202e'
        || c is >= '\u2066' and <= '\u2069';

    // Never split a surrogate pair at the cut.
    private static int CutAt(string text, int max) => max > 0 && char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
}
