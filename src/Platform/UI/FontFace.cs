/*
 * Parses a TrueType file's table directory once, in the constructor, and keeps only offsets into
 * the file's bytes, so each width is read from those bytes on demand. A lookup goes from code
 * point to glyph index through the chosen character map, then from glyph index to an advance in
 * font units, which is divided by the units per em. Glyph indices are cached per font; glyph 0
 * means the character is missing. A second form holds no bytes and answers from a coverage
 * function and fixed widths, so callers can measure text the same way with either.
 */
using System.Buffers.Binary;
using BattleSim.Platform.Services;

namespace BattleSim.Platform.UI;

/// <summary>
/// The metrics of one TrueType font file: which characters it has and how wide they are, in em.
/// Text layout uses them in the window and headless alike, so line breaks are the same in both.
/// </summary>
public sealed class FontFace
{
    private readonly byte[]? data;
    private readonly int cmapOffset;
    private readonly int cmapFormat;
    private readonly int hmtxOffset;
    private readonly int metricCount;
    private readonly Dictionary<int, int> glyphCache = new();
    private readonly Func<int, bool>? approximateCoverage;

    private FontFace(string name, string? path, byte[] data)
    {
        Name = name;
        Path = path;
        // Must be set before the reads below: U16, U32 and PickCmap work on this field, not on the
        // parameter.
        this.data = data;
        var tables = ReadTables(data);
        if (!tables.TryGetValue("head", out var head) || !tables.TryGetValue("hhea", out var hhea) || !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cmap))
        {
            throw new InvalidDataException($"Font '{name}' lacks one of the head, hhea, hmtx and cmap tables.");
        }

        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm == 0)
        {
            throw new InvalidDataException($"Font '{name}' has zero units per em.");
        }

        Ascent = (short)U16(hhea + 4) / (float)UnitsPerEm;
        // The file stores depth below the baseline as a negative number, so the sign is flipped:
        // -200 at 1000 units per em gives 0.2.
        Descent = -(short)U16(hhea + 6) / (float)UnitsPerEm;
        LineGap = (short)U16(hhea + 8) / (float)UnitsPerEm;
        metricCount = U16(hhea + 34);
        hmtxOffset = hmtx;
        (cmapOffset, cmapFormat) = PickCmap(cmap);
    }

    /// <summary>
    /// The ascent and descent arrive already in em, so nothing is divided by UnitsPerEm here. Path
    /// stays null and LineGap stays 0.
    /// </summary>
    private FontFace(string name, Func<int, bool> coverage, float ascent, float descent)
    {
        Name = name;
        approximateCoverage = coverage;
        UnitsPerEm = 1000;
        Ascent = ascent;
        Descent = descent;
    }

    public string Name { get; }

    /// <summary>The font file, or null for the stand-in used when the file is missing.</summary>
    public string? Path { get; }

    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, in em.</summary>
    public float Ascent { get; }

    /// <summary>Below the baseline, in em (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    public bool IsStandIn => data == null;

    public static FontFace FromFile(string path) => new(System.IO.Path.GetFileNameWithoutExtension(path), System.IO.Path.GetFullPath(path), GameFiles.ReadAllBytes(path));

    /// <summary>Rough metrics for when a font file is missing, so layout still works.</summary>
    internal static FontFace StandIn(string name, Func<int, bool> coverage) => new(name, coverage, 0.93f, 0.24f);

    public bool HasGlyph(int codepoint) => data == null ? approximateCoverage!(codepoint) : GlyphIndex(codepoint) != 0;

    /// <summary>How far the pen moves after this character, in em.</summary>
    public float Advance(int codepoint)
    {
        if (data == null)
        {
            return codepoint == ' ' ? 0.25f : UiFonts.IsWide(codepoint) ? 1f : 0.55f;
        }

        var g = GlyphIndex(codepoint);
        // Each record is 4 bytes and begins with the advance. Glyphs past the last record share
        // its advance, as fixed-width fonts use: with 3 records, glyph 10 reads record 2.
        var i = Math.Min(g, metricCount - 1);
        return U16(hmtxOffset + (i * 4)) / (float)UnitsPerEm;
    }

    public override string ToString() => Name;

    private int GlyphIndex(int cp)
    {
        if (glyphCache.TryGetValue(cp, out var g))
        {
            return g;
        }

        g = cmapFormat == 12 ? Format12(cp) : cmapFormat == 4 ? Format4(cp) : 0;
        // Misses are stored too, as 0, so an absent character is searched for only once.
        glyphCache[cp] = g;
        return g;
    }

    private int Format4(int cp)
    {
        // This format holds 16-bit codes only.
        if (cp > 0xFFFF)
        {
            return 0;
        }

        var o = cmapOffset;
        var segCount = U16(o + 6) / 2;
        var ends = o + 14;
        // The extra 2 bytes skip a padding word between the end codes and the start codes.
        var starts = ends + (segCount * 2) + 2;
        var deltas = starts + (segCount * 2);
        var ranges = deltas + (segCount * 2);
        int lo = 0, hi = segCount - 1;
        // Finds the first segment whose end is not below cp. With ends 90, 122 and 65535, cp 97
        // narrows to segment 1; whether the segment really contains cp is checked afterwards,
        // because there can be gaps between segments.
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (U16(ends + (mid * 2)) < cp)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        var start = U16(starts + (lo * 2));
        if (cp < start || cp > U16(ends + (lo * 2)))
        {
            return 0;
        }

        var delta = (short)U16(deltas + (lo * 2));
        var rangeAt = ranges + (lo * 2);
        var range = U16(rangeAt);
        if (range == 0)
        {
            // The sum wraps at 16 bits: cp 65 with delta -29 gives glyph 36.
            return (cp + delta) & 0xFFFF;
        }

        // The range offset counts from its own position in the file, not from the table start:
        // rangeAt 1000, range 20 and cp two past start give 1024.
        var at = rangeAt + range + ((cp - start) * 2);
        if (at + 2 > data!.Length)
        {
            return 0;
        }

        var glyph = U16(at);
        // A stored 0 means missing and must stay 0, so delta is not added to it.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format12(int cp)
    {
        var o = cmapOffset;
        var groups = (int)U32(o + 12);
        int lo = 0, hi = groups - 1;
        // Groups are sorted, 12 bytes each: first code, last code (inclusive) and the glyph of the
        // first. A group starting at code 1000 with glyph 500 maps 1002 to 502.
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var g = o + 16 + (mid * 12);
            var first = (int)U32(g);
            var last = (int)U32(g + 4);
            if (cp < first)
            {
                hi = mid - 1;
            }
            else if (cp > last)
            {
                lo = mid + 1;
            }
            else
            {
                return (int)U32(g + 8) + (cp - first);
            }
        }

        return 0;
    }

    private (int Offset, int Format) PickCmap(int cmap)
    {
        var count = U16(cmap + 2);
        var best = -1;
        var bestFormat = 0;
        var bestRank = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + (i * 8);
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var sub = cmap + (int)U32(rec + 4);
            var format = U16(sub);
            // Format 12 outranks format 4 because it reaches beyond 0xFFFF. Unlisted combinations
            // get -1, which never beats the starting rank, and on a tie the earlier record wins.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank)
            {
                bestRank = rank;
                best = sub;
                bestFormat = format;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException($"Font '{Name}' has no Unicode character map this reader understands.");
        }

        return (best, bestFormat);
    }

    private static Dictionary<string, int> ReadTables(byte[] d)
    {
        if (d.Length < 12)
        {
            throw new InvalidDataException("Too short for a TrueType font.");
        }

        var tag = BinaryPrimitives.ReadUInt32BigEndian(d);
        if (tag == 0x74746366)
        {
            throw new InvalidDataException("A font collection (.ttc) is not supported; use a single .ttf.");
        }

        var n = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < n; i++)
        {
            var rec = 12 + (i * 16);
            // A directory cut short keeps the entries read so far; the constructor then rejects
            // the font if a required table is not among them.
            if (rec + 16 > d.Length)
            {
                break;
            }

            var name = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            tables[name] = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
        }

        return tables;
    }

    /// <summary>
    /// TrueType numbers are big-endian. An offset outside the data throws instead of returning a
    /// value.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
}
