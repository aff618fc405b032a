/*
 * Turns a string into placed glyphs in three stages. Lay filters the text into code points, picks
 * a font size, by search if best fit is asked for, and hands both to Place, which breaks the
 * lines, drops those with no room and walks a pen along each one. The size search and the
 * placement both go through Break, so a size judged to fit wraps the same way when it is placed.
 * No layout state is kept between calls, but Place reports each glyph it lays to UiFonts.Note.
 */
using System.Numerics;
using System.Text;

namespace BattleSim.Platform.UI;

/// <summary>Breaks text into lines and places its characters, with the bundled fonts' metrics.</summary>
public static class TextLayout
{
    // Characters that must not start a line.
    private const string NoLineStart = "，。！？：；、）】》」』〉,.!?:;)]}…%·";

    public static TextLayoutResult Lay(string text, float fontSize, FontStyle style, TextAnchor alignment, Vector2 box,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode vertical = VerticalWrapMode.Truncate,
        float lineSpacing = 1f, bool bestFit = false, float minSize = 10f, float maxSize = 40f)
    {
        var runes = Runes(text);
        var size = fontSize;
        if (bestFit)
        {
            // Best fit ignores fontSize. The limits are sorted first, so swapped ones still give a
            // valid range.
            size = BestFit(runes, style, box, wrap, lineSpacing, Math.Min(minSize, maxSize), Math.Max(minSize, maxSize));
        }

        return Place(runes, size, style, alignment, box, wrap, vertical, lineSpacing);
    }

    /// <summary>Height of one line at this size.</summary>
    public static float LineHeight(float fontSize, FontStyle style, float lineSpacing = 1f)
    {
        // The metrics are multiplied by the font size. Styles other than Bold use the regular face
        // here.
        var f = UiFonts.Face(style == FontStyle.Bold ? UiFonts.Bold : UiFonts.Regular);
        return (f.Ascent + f.Descent + f.LineGap) * fontSize * lineSpacing;
    }

    /// <summary>
    /// Binary search over whole sizes, which relies on smaller sizes fitting wherever a larger one
    /// does. A range with fewer than two whole sizes gives min unrounded and untested: 10.2 to 11.5
    /// holds only 11, so the result is 10.2. If nothing fits, the smallest whole size comes back
    /// and the text still overflows.
    /// </summary>
    private static float BestFit(int[] runes, FontStyle style, Vector2 box, HorizontalWrapMode wrap, float spacing, float min, float max)
    {
        var lo = (int)MathF.Ceiling(min);
        var hi = (int)MathF.Floor(max);
        if (hi <= lo)
        {
            return min;
        }

        while (lo < hi)
        {
            // Rounding up keeps the loop moving: with lo 10 and hi 11, rounding down would test 10
            // again and again.
            var mid = (lo + hi + 1) / 2;
            if (Fits(runes, mid, style, box, wrap, spacing))
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    private static bool Fits(int[] runes, float size, FontStyle style, Vector2 box, HorizontalWrapMode wrap, float spacing)
    {
        var lines = Break(runes, size, style, wrap == HorizontalWrapMode.Wrap ? box.X : float.PositiveInfinity, out var widths);
        for (var i = 0; i < widths.Count; i++)
        {
            // Needed even when wrapping, because a single character wider than the box still gets
            // a line. The 0.01 absorbs float rounding.
            if (widths[i] > box.X + 0.01f)
            {
                return false;
            }
        }

        return lines.Count * LineHeight(size, style, spacing) <= box.Y + 0.01f;
    }

    private static TextLayoutResult Place(int[] runes, float size, FontStyle style, TextAnchor alignment, Vector2 box,
        HorizontalWrapMode wrap, VerticalWrapMode vertical, float spacing)
    {
        var lines = Break(runes, size, style, wrap == HorizontalWrapMode.Wrap ? box.X : float.PositiveInfinity, out var widths);
        var lh = LineHeight(size, style, spacing);
        var shown = lines.Count;
        var fits = true;
        if (vertical == VerticalWrapMode.Truncate && lh > 0f)
        {
            // At least one line stays, even in a box lower than a line. A height of 100 with lines
            // of 43 leaves room for two.
            var room = Math.Max(1, (int)MathF.Floor((box.Y + 0.01f) / lh));
            if (room < shown)
            {
                shown = room;
                fits = false;
            }
        }

        var primary = UiFonts.Face(style == FontStyle.Bold ? UiFonts.Bold : UiFonts.Regular);
        var boxHeight = (primary.Ascent + primary.Descent) * size;
        var blockHeight = shown * lh;
        // Relies on TextAnchor counting row by row with three columns each: value 5 gives column 2
        // and row 1, so right and middle.
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => 0f,
            1 => (box.Y - blockHeight) * 0.5f,
            _ => box.Y - blockHeight,
        };

        var glyphs = new List<LaidGlyph>();
        var texts = new List<string>(shown);
        var widest = 0f;
        var sb = new StringBuilder();
        for (var li = 0; li < shown; li++)
        {
            var (start, end) = lines[li];
            var w = widths[li];
            widest = MathF.Max(widest, w);
            if (w > box.X + 0.01f)
            {
                fits = false;
            }

            var x = column switch
            {
                0 => 0f,
                1 => (box.X - w) * 0.5f,
                _ => box.X - w,
            };
            // The line's spare height is split evenly above and below the glyphs. With a line of
            // 50, a glyph box of 40 and an ascent of 32, the first baseline lies 5 + 32 = 37 below
            // top.
            var baseline = top + (li * lh) + ((lh - boxHeight) * 0.5f) + (primary.Ascent * size);
            sb.Clear();
            for (var i = start; i < end; i++)
            {
                var cp = runes[i];
                var face = UiFonts.FaceFor(cp, style);
                sb.Append(char.ConvertFromUtf32(cp));
                // Spaces only move the pen; they leave no glyph to draw.
                if (cp != ' ')
                {
                    UiFonts.Note(cp, face);
                    glyphs.Add(new LaidGlyph(cp, face, x, baseline));
                }

                x += UiFonts.Face(face).Advance(cp) * size;
            }

            texts.Add(sb.ToString().TrimEnd(' '));
        }

        return new TextLayoutResult(glyphs, texts, size, new Vector2(widest, blockHeight), fits);
    }

    /// <summary>Line ranges [start, end) of the runes, and each line's width without trailing spaces.</summary>
    private static List<(int Start, int End)> Break(int[] runes, float size, FontStyle style, float width, out List<float> widths)
    {
        var lines = new List<(int, int)>();
        widths = new List<float>();
        var adv = new float[runes.Length];
        for (var i = 0; i < runes.Length; i++)
        {
            adv[i] = runes[i] == '\n' ? 0f : UiFonts.Face(UiFonts.FaceFor(runes[i], style)).Advance(runes[i]) * size;
        }

        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1;
        for (var i = 0; i < runes.Length; i++)
        {
            var cp = runes[i];
            if (cp == '\n')
            {
                Finish(lines, widths, runes, adv, lineStart, i);
                lineStart = i + 1;
                x = 0f;
                lastBreak = -1;
                continue;
            }

            var breakHere = i > lineStart && CanBreakBefore(runes, i);
            if (breakHere)
            {
                lastBreak = i;
            }

            // A space never causes a wrap, so trailing spaces may hang over the edge. The first
            // character of a line never does either, which gives each wrapped line at least one
            // character and keeps the loop advancing.
            if (cp != ' ' && i > lineStart && x + adv[i] > width + 0.01f)
            {
                // Without an allowed break the line is cut right before this character, even
                // inside a word. With width 50 and characters of 10, "abc defg" overflows at "e"
                // and is cut before "d"; x then restarts at 10 for the "d" carried over.
                var cut = lastBreak > lineStart ? lastBreak : i;
                Finish(lines, widths, runes, adv, lineStart, cut);
                lineStart = cut;
                x = 0f;
                for (var k = lineStart; k < i; k++)
                {
                    x += adv[k];
                }

                lastBreak = -1;
            }

            x += adv[i];
        }

        // Runs even with nothing left, so empty text, or text ending in a newline, still yields a
        // last line of width 0.
        Finish(lines, widths, runes, adv, lineStart, runes.Length);
        return lines;
    }

    /// <summary>
    /// The stored range keeps trailing spaces while the width leaves them out, so they don't shift
    /// centred or right-aligned lines.
    /// </summary>
    private static void Finish(List<(int, int)> lines, List<float> widths, int[] runes, float[] adv, int start, int end)
    {
        var w = 0f;
        var trimmed = end;
        while (trimmed > start && runes[trimmed - 1] == ' ')
        {
            trimmed--;
        }

        for (var k = start; k < trimmed; k++)
        {
            w += adv[k];
        }

        lines.Add((start, end));
        widths.Add(w);
    }

    /// <summary>
    /// Needs i above 0, which Break ensures by asking only past the line start. Refusing a break
    /// before a space keeps spaces at the end of the line they follow.
    /// </summary>
    private static bool CanBreakBefore(int[] runes, int i)
    {
        var cp = runes[i];
        if (cp == ' ' || NoLineStart.Contains(char.ConvertFromUtf32(cp), StringComparison.Ordinal))
        {
            return false;
        }

        var prev = runes[i - 1];
        return prev == ' ' || UiFonts.IsWide(cp) || UiFonts.IsWide(prev);
    }

    /// <summary>
    /// Surrogate pairs become one entry. Dropping '\r' makes "\r\n" a single break, a tab becomes
    /// four spaces, and other control characters below 32 vanish.
    /// </summary>
    private static int[] Runes(string text)
    {
        var list = new List<int>(text.Length);
        foreach (var r in text.EnumerateRunes())
        {
            var cp = r.Value;
            if (cp == '\r')
            {
                continue;
            }

            if (cp == '\t')
            {
                list.AddRange(new[] { 32, 32, 32, 32 });
                continue;
            }

            if (cp < 32 && cp != '\n')
            {
                continue;
            }

            list.Add(cp);
        }

        return list.ToArray();
    }
}
