/*
 * Keeps a picture as RGBA bytes in memory and turns it into PNG bytes. Rectangles and text both
 * end in Blend, which drops pixels outside the picture and mixes the rest over what is there, so
 * the order of drawing calls matters. Text is split into codepoints, and each one's coverage
 * bitmap comes from GlyphOf, which rasterises it through Raylib once and then reuses it. The glyph
 * and font file caches are static, shared by all pictures and guarded by one lock, while the pixel
 * buffer belongs to its instance and has no lock.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using BattleSim.Platform.UI;
using Raylib_cs;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// A picture drawn on the CPU, without a window: filled rectangles and text in the game's bundled
/// fonts, saved as PNG. For reports written by command-line tools.
/// </summary>
public sealed class RasterImage
{
    /// <summary>
    /// Keyed by face and size, then by codepoint. Nothing removes entries, so glyphs stay for the
    /// life of the process.
    /// </summary>
    private static readonly Dictionary<(int Face, int Size), Dictionary<int, Glyph>> GlyphCache = new();
    private readonly byte[] rgba;

    public RasterImage(int width, int height, Color background)
    {
        // The product is taken as long so that it cannot wrap before the test. At the limit of 64
        // × 1024 × 1024 pixels the buffer needs 268,435,456 bytes, which still fits the int
        // arithmetic below.
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture of {width}×{height} pixels cannot be made.");
        }

        Width = width;
        Height = height;
        rgba = new byte[width * height * 4];
        // The new buffer is transparent black and the background is blended over it, so an opaque
        // background replaces it exactly.
        FillRect(0, 0, width, height, background);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Red, green, blue and alpha bytes of one pixel.</summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        // Rows are stored top to bottom, four bytes a pixel: in a picture 10 wide, pixel (3, 2)
        // starts at byte (2 × 10 + 3) × 4 = 92. The caller must keep x and y inside the picture.
        var i = ((y * Width) + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public void FillRect(int x, int y, int w, int h, Color c)
    {
        // Clipping first keeps the loops to visible pixels: on a picture 10 wide, x = -5 with w =
        // 20 fills columns 0 to 9. A zero or negative size fills nothing.
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(Width, x + w);
        var y1 = Math.Min(Height, y + h);
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                Blend(px, py, c, 1f);
            }
        }
    }

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="size"/> pixels (the line's height).</summary>
    public static float MeasureText(string text, int size, FontStyle style = FontStyle.Normal)
    {
        var w = 0f;
        foreach (var cp in Codepoints(text))
        {
            w += GlyphOf(cp, size, style).Advance;
        }

        return w;
    }

    /// <summary>
    /// Draws one line of text whose box of <paramref name="size"/> pixels' height starts at <paramref name="y"/>;
    /// <paramref name="align"/> 0 puts its left end at x, 0.5 its middle, 1 its right end.
    /// </summary>
    public void DrawText(string text, float x, float y, int size, Color c, FontStyle style = FontStyle.Normal, float align = 0f)
    {
        // With text 40 wide, x = 100 and align 0.5, the pen starts at 80.
        var pen = x - (MeasureText(text, size, style) * align);
        foreach (var cp in Codepoints(text))
        {
            var g = GlyphOf(cp, size, style);
            // Only the drawing position is rounded; the pen keeps its fraction, so rounding errors
            // do not add up along the line.
            var gx = (int)MathF.Round(pen) + g.OffsetX;
            var gy = (int)MathF.Round(y) + g.OffsetY;
            for (var row = 0; row < g.Height; row++)
            {
                for (var col = 0; col < g.Width; col++)
                {
                    var cover = g.Alpha[(row * g.Width) + col];
                    if (cover != 0)
                    {
                        Blend(gx + col, gy + row, c, cover / 255f);
                    }
                }
            }

            pen += g.Advance;
        }
    }

    public void SavePng(string path)
    {
        using var file = File.Create(path);
        file.Write(Png());
    }

    /// <summary>The picture as a PNG file: 8-bit RGBA, no interlacing.</summary>
    public byte[] Png()
    {
        using var raw = new MemoryStream();
        // The inner scope closes the compressor before raw is read, which writes out its last
        // block and checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < Height; y++)
            {
                // Each PNG row begins with a filter type byte; 0 means the row's bytes are stored
                // unfiltered.
                z.WriteByte(0);
                z.Write(rgba, y * Width * 4, Width * 4);
            }
        }

        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        // Bit depth 8 and colour type 6 (RGBA). The three bytes left at zero select the standard
        // compression, the standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private void Blend(int x, int y, Color c, float cover)
    {
        // Casting to uint turns a negative coordinate into a huge one, so one comparison covers
        // both edges. Glyphs may therefore overhang the picture.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var i = ((y * Width) + x) * 4;
        // Colour channels run from 0 to 1 here, while stored bytes run from 0 to 255.
        var a = Math.Clamp(c.A * cover, 0f, 1f);
        rgba[i] = Mix(rgba[i], c.R, a);
        rgba[i + 1] = Mix(rgba[i + 1], c.G, a);
        rgba[i + 2] = Mix(rgba[i + 2], c.B, a);
        rgba[i + 3] = (byte)Math.Clamp(MathF.Round((rgba[i + 3] / 255f * (1f - a) + a) * 255f), 0f, 255f);
    }

    /// <summary>
    /// Mixes a stored byte with a 0 to 1 channel: under 100, over 1 and a 0.2 give 80 + 51 = 131.
    /// </summary>
    private static byte Mix(byte under, float over, float a) => (byte)Math.Clamp(MathF.Round((under * (1f - a)) + (Math.Clamp(over, 0f, 1f) * 255f * a)), 0f, 255f);

    /// <summary>
    /// The length counts the data alone, but the checksum covers type and data. Both numbers are
    /// big-endian, as PNG requires.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typeBytes, data));
        s.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 over a followed by b, as if they were one array.
    /// </summary>
    private static uint Crc(byte[] a, byte[] b)
    {
        var c = 0xFFFFFFFFu;
        foreach (var data in new[] { a, b })
        {
            foreach (var x in data)
            {
                c ^= x;
                for (var k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }
            }
        }

        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Joins a surrogate pair into one codepoint. A high surrogate at the very end is passed on as
    /// it stands; one followed by anything but a low surrogate makes ConvertToUtf32 throw.
    /// </summary>
    private static IEnumerable<int> Codepoints(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                yield return char.ConvertToUtf32(text[i], text[++i]);
            }
            else
            {
                yield return text[i];
            }
        }
    }

    /// <summary>
    /// Alpha holds one coverage byte per pixel, row by row. Cached glyphs are shared, so the array
    /// must not be changed.
    /// </summary>
    private sealed record Glyph(int OffsetX, int OffsetY, float Advance, int Width, int Height, byte[] Alpha);

    private static Glyph GlyphOf(int codepoint, int size, FontStyle style)
    {
        var face = UiFonts.FaceFor(codepoint, style);
        // The lock is held through Rasterise too, because that also fills FontFiles, which has no
        // lock of its own.
        lock (GlyphCache)
        {
            if (!GlyphCache.TryGetValue((face, size), out var glyphs))
            {
                glyphs = new Dictionary<int, Glyph>();
                GlyphCache.Add((face, size), glyphs);
            }

            if (!glyphs.TryGetValue(codepoint, out var g))
            {
                g = Rasterise(face, size, codepoint);
                glyphs.Add(codepoint, g);
            }

            return g;
        }
    }

    private static unsafe Glyph Rasterise(int face, int size, int codepoint)
    {
        var path = UiFonts.Face(face).Path;
        // Stands in when there is no font path or Raylib returns nothing: it draws no pixels but
        // moves the pen half the size, 10 pixels at size 20.
        var blank = new Glyph(0, 0, size * 0.5f, 0, 0, Array.Empty<byte>());
        if (path == null)
        {
            return blank;
        }

        var data = FontBytes(path);
        GlyphInfo* info;
        fixed (byte* d = data)
        {
            var cp = codepoint;
            info = Raylib.LoadFontData(d, data.Length, size, &cp, 1, FontType.Default);
        }

        if (info == null)
        {
            return blank;
        }

        try
        {
            var img = info[0].Image;
            var w = img.Width;
            var h = img.Height;
            // The bitmap is copied into managed memory because the finally block frees Raylib's
            // own.
            var alpha = new byte[Math.Max(0, w * h)];
            if (img.Data != null && w > 0 && h > 0)
            {
                new ReadOnlySpan<byte>(img.Data, w * h).CopyTo(alpha);
            }

            // Without a positive advance the bitmap's width moves the pen, so the next glyph does
            // not land on top.
            var advance = info[0].AdvanceX > 0 ? info[0].AdvanceX : w;
            return new Glyph(info[0].OffsetX, info[0].OffsetY, advance, w, h, alpha);
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    private static readonly Dictionary<string, byte[]> FontFiles = new();

    /// <summary>
    /// Call only with the GlyphCache lock held, as GlyphOf does.
    /// </summary>
    private static byte[] FontBytes(string path)
    {
        if (!FontFiles.TryGetValue(path, out var bytes))
        {
            bytes = File.ReadAllBytes(path);
            FontFiles.Add(path, bytes);
        }

        return bytes;
    }
}
