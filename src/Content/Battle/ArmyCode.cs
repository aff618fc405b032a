/*
 * Turns placements into a text code and back. Encode writes the catalog fingerprint, grid size,
 * side flags and units as bytes, deflates them, appends a checksum and spells the result in base
 * 64. TryDecode undoes these steps in reverse order, checking characters, version and checksum
 * before it inflates anything, and turns the exceptions of a malformed payload into a reason. The
 * writing and reading helpers are pairs, so a change of order or width in one must be made in the
 * other. The only state kept is the checksum table.
 */
using System.Text;
using BattleSim.Game.catalog;
using BattleSim.Game.placement;

namespace BattleSim.Content.Battle;

/// <summary>
/// A placement (one side, or both) as a short printable code: "BS1:" and the placement in URL-safe
/// base 64, ending in a CRC-32 of everything before it. Cells are kept as seen from the side's own
/// front, so a one-side code can be put on either side. A code names the catalog it was made for and
/// the grid's size; a code for another catalog or grid, or a damaged one, is refused with a reason.
/// </summary>
public static class ArmyCode
{
    /// <summary>
    /// Raise this when the byte layout changes: TryDecode reads only this number and tells the
    /// player which version a code has.
    /// </summary>
    public const int Version = 1;
    public const string Prefix = "BS";

    /// <summary>
    /// A character's index is its 6-bit value, so reordering the string changes the meaning of
    /// existing codes.
    /// </summary>
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    /// <summary>Makes the code of one or both armies on a grid of <paramref name="rows"/> × <paramref name="cellsPerRow"/>.</summary>
    public static string Encode(IReadOnlyList<PlacementText>? teamA, IReadOnlyList<PlacementText>? teamB, int rows, int cellsPerRow)
    {
        var bytes = new List<byte>();
        Put(bytes, (uint)CatalogFingerprint());
        PutVar(bytes, (uint)rows);
        PutVar(bytes, (uint)cellsPerRow);
        // Bit 0 says team A follows, bit 1 team B, so both sides give 3. With neither side the
        // flags are 0, which TryDecode refuses.
        bytes.Add((byte)((teamA != null ? 1 : 0) | (teamB != null ? 2 : 0)));
        if (teamA != null)
        {
            PutSide(bytes, teamA, teamA: true, cellsPerRow);
        }

        if (teamB != null)
        {
            PutSide(bytes, teamB, teamA: false, cellsPerRow);
        }

        var head = $"{Prefix}{Version}:";
        var packed = Deflate(bytes);
        // The checksum argument is worked out before Put adds to the list, so it covers the head
        // and the packed bytes but not itself.
        Put(packed, Crc32(Encoding.ASCII.GetBytes(head), packed));
        return head + ToBase64Url(packed);
    }

    /// <summary>Reads a code made for a grid of <paramref name="rows"/> × <paramref name="cellsPerRow"/>; false and a one-line reason if it cannot.</summary>
    public static bool TryDecode(string? text, int rows, int cellsPerRow, out ArmyCodeContent content, out string reason)
    {
        content = new ArmyCodeContent(null, null);
        // Whitespace is dropped wherever it stands, so a code broken over several lines still
        // reads; null becomes the empty case.
        var code = new string((text ?? string.Empty).Where(c => !char.IsWhiteSpace(c)).ToArray());
        if (code.Length == 0)
        {
            reason = "the army code is empty";
            return false;
        }

        var colon = code.IndexOf(':', StringComparison.Ordinal);
        // The prefix and colon tests come before the slice. Since the text starts with the two
        // prefix letters, the colon is at index 2 or later and the slice length cannot be
        // negative. NumberStyles.None allows digits only, so signs are refused.
        if (!code.StartsWith(Prefix, StringComparison.Ordinal) || colon < 0 || !int.TryParse(code.AsSpan(Prefix.Length, colon - Prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var version))
        {
            reason = $"this is not an army code (a code starts with \"{Prefix}{Version}:\")";
            return false;
        }

        if (version != Version)
        {
            reason = $"the army code is of version {version}; this game reads version {Version}";
            return false;
        }

        var body = code[(colon + 1)..];
        // FirstOrDefault gives the zero character when it finds nothing, which is what the test
        // below relies on.
        var bad = body.FirstOrDefault(c => Alphabet.IndexOf(c, StringComparison.Ordinal) < 0);
        if (bad != default)
        {
            reason = $"the army code is damaged: '{BattleSim.Platform.Services.MessageText.Echo(bad.ToString())}' is not part of a code";
            return false;
        }

        var bytes = FromBase64Url(body);
        // Five bytes are the least possible: four of checksum and one of content. Encoding again
        // catches spare bits in the last group: a final "AB" decodes to the single byte 0, which
        // is written "AA", so the texts differ.
        if (bytes == null || bytes.Count < 5 || ToBase64Url(bytes) != body)
        {
            reason = "the army code is damaged: it is cut short or has extra characters";
            return false;
        }

        var packed = bytes.GetRange(0, bytes.Count - 4);
        // Lowest byte first, matching Put.
        var stored = (uint)(bytes[^4] | (bytes[^3] << 8) | (bytes[^2] << 16) | (bytes[^1] << 24));
        // The head is summed as it was typed. "BS01:" in place of "BS1:" passes the version test,
        // since both parse to 1, but changes the checksum.
        if (Crc32(Encoding.ASCII.GetBytes(code[..(colon + 1)]), packed) != stored)
        {
            reason = "the army code is damaged: its checksum does not match";
            return false;
        }

        var at = 0;
        try
        {
            var payload = Inflate(packed);
            // Compared first because the type and level numbers that follow are only indexes into
            // this catalog.
            if ((int)Get(payload, ref at) != CatalogFingerprint())
            {
                reason = "the army code was made for another unit catalog";
                return false;
            }

            var codeRows = (int)GetVar(payload, ref at);
            var codePerRow = (int)GetVar(payload, ref at);
            if (codeRows != rows || codePerRow != cellsPerRow)
            {
                reason = $"the army code was made for a grid of {codeRows} rows of {codePerRow}; this one has {rows} rows of {cellsPerRow}";
                return false;
            }

            var sides = payload[at++];
            var a = (sides & 1) != 0 ? GetSide(payload, ref at, teamA: true, rows, cellsPerRow) : null;
            var b = (sides & 2) != 0 ? GetSide(payload, ref at, teamA: false, rows, cellsPerRow) : null;
            // Leftover bytes, unknown flag bits and a code without sides are refused. The content
            // is assigned only after this, so a failed call hands back two nulls.
            if (at != payload.Count || (sides & ~3) != 0 || sides == 0)
            {
                throw new FormatException();
            }

            content = new ArmyCodeContent(a, b);
            reason = string.Empty;
            return true;
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or OverflowException or InvalidDataException)
        {
            reason = "the army code does not hold a placement this game can read";
            return false;
        }
    }

    /// <summary>Names, kinds and level counts of the catalog's types, in order (FNV-1a).</summary>
    public static int CatalogFingerprint()
    {
        // The state runs through all the strings. Mixing in 0xFF after each one marks where it
        // ends, so "ab" then "c" differs from "a" then "bc". Only the three values mixed below
        // count; other changes to an entry leave existing codes valid.
        var h = 2166136261u;
        void Mix(string s)
        {
            foreach (var c in s)
            {
                h = (h ^ c) * 16777619u;
            }

            h = (h ^ 0xFFu) * 16777619u;
        }

        foreach (var e in GameMeta.GetMetaList())
        {
            Mix(e.CharacterName);
            Mix(((int)e.CharacterType).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Mix(e.CharacterAttributes.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return unchecked((int)h);
    }

    // Cells as seen from team A's side: team B's rows run the other way toward the enemy.
    private static int Mirror(int cell, int cellsPerRow) => ((cell / cellsPerRow) * cellsPerRow) + (cellsPerRow - 1 - (cell % cellsPerRow));

    /// <summary>
    /// Sorts the units by cell and writes them as runs. Cells must be distinct and not negative: a
    /// repeated cell would make the gap -1, which becomes a huge unsigned number that GetVar
    /// refuses.
    /// </summary>
    private static void PutSide(List<byte> bytes, IReadOnlyList<PlacementText> side, bool teamA, int cellsPerRow)
    {
        var units = side.Select(p => p with { Cell = teamA ? p.Cell : Mirror(p.Cell, cellsPerRow) }).OrderBy(p => p.Cell).ToList();
        PutVar(bytes, (uint)units.Count);

        // A unit: the gap since the last cell, its type and level, and how many like it follow on the next cells.
        var previous = -1;
        // The step is at the end of the body, because one pass consumes a whole run. Like units on
        // cells 4, 5, 6 and 9 give gap 4 with run 2, then gap 2 (9 - 6 - 1) with run 0.
        for (var i = 0; i < units.Count;)
        {
            var u = units[i];
            var run = 0;
            while (i + run + 1 < units.Count && units[i + run + 1].Cell == u.Cell + run + 1
                && units[i + run + 1].CharacterID == u.CharacterID && units[i + run + 1].UpgradeID == u.UpgradeID)
            {
                run++;
            }

            PutVar(bytes, (uint)(u.Cell - previous - 1));
            PutVar(bytes, (uint)u.CharacterID);
            PutVar(bytes, (uint)u.UpgradeID);
            PutVar(bytes, (uint)run);
            previous = u.Cell + run;
            i += run + 1;
        }
    }

    /// <summary>
    /// Rebuilds the cells by adding each gap to the last cell used. Team B is mirrored back by the
    /// same Mirror call that PutSide used, as mirroring twice restores a cell: with 10 cells per
    /// row, 13 becomes 16 and 16 becomes 13.
    /// </summary>
    private static List<PlacementText> GetSide(List<byte> bytes, ref int at, bool teamA, int rows, int cellsPerRow)
    {
        var count = (int)GetVar(bytes, ref at);
        // Tested before the list is created, so the count in the code cannot ask for more room
        // than the grid has cells.
        if (count > rows * cellsPerRow)
        {
            throw new FormatException();
        }

        var catalog = GameMeta.GetMetaList();
        var units = new List<PlacementText>(count);
        var previous = -1;
        while (units.Count < count)
        {
            var cell = checked(previous + 1 + (int)GetVar(bytes, ref at));
            var type = (int)GetVar(bytes, ref at);
            var level = (int)GetVar(bytes, ref at);
            var run = (int)GetVar(bytes, ref at);
            // The type is tested first, because the level test uses it to index the catalog.
            if (type >= catalog.Count || level >= catalog[type].CharacterAttributes.Count || cell + run >= rows * cellsPerRow || units.Count + run + 1 > count)
            {
                throw new FormatException();
            }

            for (var k = 0; k <= run; k++)
            {
                var c = cell + k;
                units.Add(new PlacementText(teamA ? c : Mirror(c, cellsPerRow), type, level));
            }

            previous = cell + run;
        }

        return units;
    }

    // Placements repeat a lot (gaps of 0, same types in a row): deflate makes the code several times shorter.
    private const int MaxPlacementBytes = 1 << 16;

    private static List<byte> Deflate(List<byte> bytes)
    {
        using var ms = new MemoryStream();
        // This inner block must end before the memory stream is read: disposing the deflate stream
        // writes its last block.
        using (var z = new System.IO.Compression.DeflateStream(ms, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(bytes.ToArray());
        }

        return ms.ToArray().ToList();
    }

    private static List<byte> Inflate(List<byte> packed)
    {
        using var z = new System.IO.Compression.DeflateStream(new MemoryStream(packed.ToArray()), System.IO.Compression.CompressionMode.Decompress);
        var output = new List<byte>();
        var buffer = new byte[4096];
        int n;
        while ((n = z.Read(buffer)) > 0)
        {
            output.AddRange(buffer.AsSpan(0, n));
            // A short body can inflate to a very long one, so the size is tested after each chunk
            // of at most 4096 bytes and reading stops once it passes 65536.
            if (output.Count > MaxPlacementBytes)
            {
                throw new FormatException();
            }
        }

        return output;
    }

    private static void Put(List<byte> bytes, uint v)
    {
        for (var i = 0; i < 4; i++)
        {
            bytes.Add((byte)(v >> (8 * i)));
        }
    }

    private static uint Get(List<byte> bytes, ref int at)
    {
        uint v = 0;
        for (var i = 0; i < 4; i++)
        {
            v |= (uint)bytes[at++] << (8 * i);
        }

        return v;
    }

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the top bit set while more follow. 300
    /// becomes 0xAC 0x02, and values below 128 take one byte.
    /// </summary>
    private static void PutVar(List<byte> bytes, uint v)
    {
        while (v >= 0x80)
        {
            bytes.Add((byte)(v | 0x80));
            v >>= 7;
        }

        bytes.Add((byte)v);
    }

    /// <summary>
    /// Reads at most five bytes (shifts 0 to 28). Values above int.MaxValue are refused, so the
    /// callers' casts to int never turn negative.
    /// </summary>
    private static uint GetVar(List<byte> bytes, ref int at)
    {
        uint v = 0;
        for (var shift = 0; shift < 32; shift += 7)
        {
            var b = bytes[at++];
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return v <= int.MaxValue ? v : throw new FormatException();
            }
        }

        throw new FormatException();
    }

    /// <summary>
    /// Three bytes make four characters. A remainder of one byte makes two and of two bytes three,
    /// with no padding signs.
    /// </summary>
    private static string ToBase64Url(List<byte> bytes)
    {
        var sb = new StringBuilder(((bytes.Count * 4) / 3) + 4);
        for (var i = 0; i < bytes.Count; i += 3)
        {
            var n = bytes.Count - i;
            var v = (bytes[i] << 16) | ((n > 1 ? bytes[i + 1] : 0) << 8) | (n > 2 ? bytes[i + 2] : 0);
            sb.Append(Alphabet[(v >> 18) & 63]).Append(Alphabet[(v >> 12) & 63]);
            if (n > 1)
            {
                sb.Append(Alphabet[(v >> 6) & 63]);
            }

            if (n > 2)
            {
                sb.Append(Alphabet[v & 63]);
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Expects characters of the alphabet only, which TryDecode has tested. Seven characters give
    /// five bytes; a remainder of one character holds just 6 bits, less than a byte, so that length
    /// returns null.
    /// </summary>
    private static List<byte>? FromBase64Url(string text)
    {
        if (text.Length % 4 == 1)
        {
            return null;
        }

        var bytes = new List<byte>((text.Length * 3) / 4);
        for (var i = 0; i < text.Length; i += 4)
        {
            var n = Math.Min(4, text.Length - i);
            var v = 0;
            for (var k = 0; k < 4; k++)
            {
                v = (v << 6) | (k < n ? Alphabet.IndexOf(text[i + k], StringComparison.Ordinal) : 0);
            }

            bytes.Add((byte)(v >> 16));
            if (n > 2)
            {
                bytes.Add((byte)(v >> 8));
            }

            if (n > 3)
            {
                bytes.Add((byte)v);
            }
        }

        return bytes;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Each entry is the effect of one byte value on the checksum, worked out over its eight bits,
    /// so Crc32 needs one lookup per byte.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }

    /// <summary>
    /// One running value goes through both parts, so the result equals that of the two joined
    /// together.
    /// </summary>
    private static uint Crc32(byte[] head, List<byte> body)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in head)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        foreach (var b in body)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }
}
