using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// One texture for everything an overhead marker draws: the digits of the marker face, a round badge with
/// its dark rim (smooth edges at any size), and a white patch for the health bars. With one texture every
/// marker of the frame goes out in a single draw.
/// </summary>
internal sealed unsafe class MarkerAtlas
{
    /// <summary>The badge texture's size; its circle leaves a margin so the smallest mip levels stay round.</summary>
    private const int DiscCell = 128;

    /// <summary>Radius of the badge's outer (rim) edge in texels.</summary>
    internal const float DiscOuter = 60f;

    /// <summary>Rim width over the outer radius: the 1.5-pixel rim of a full-size badge at the reference height.</summary>
    internal const float RimShare = 1.5f / 13.5f;

    private const int WhiteCell = 32;

    private Glyph[] glyphs = [];
    private readonly int[] glyphOf = new int[128];

    public Texture2D Texture { get; private set; }

    public bool Loaded => Texture.Id != 0;

    /// <summary>Font size the digits were rasterised at.</summary>
    public int BaseSize { get; private set; }

    public int Padding { get; private set; }

    /// <summary>Share of the drawn size the digits fill.</summary>
    public float DigitShare { get; private set; }

    /// <summary>Texture corners (0..1) of the badge cell.</summary>
    public Vector2 DiscUv0 { get; private set; }
    public Vector2 DiscUv1 { get; private set; }

    /// <summary>A texture point inside the white patch.</summary>
    public Vector2 WhiteUv { get; private set; }

    /// <summary>How far the badge cell reaches past the rim's edge, as a share of the rim's radius.</summary>
    public static float DiscCellShare => DiscCell * 0.5f / DiscOuter;

    /// <summary>The glyph drawn for <paramref name="c"/> (the first glyph when the face lacks it).</summary>
    public ref readonly Glyph GlyphFor(char c) => ref glyphs[c < 128 && glyphOf[c] >= 0 ? glyphOf[c] : 0];

    /// <summary>Builds the texture from the bundled bold face (else Raylib's built-in font).</summary>
    public void Load(string? boldFacePath, int fontSize, float boldShare, float builtInShare)
    {
        Font font = default;
        var own = false;
        if (boldFacePath != null)
        {
            var codepoints = "0123456789+-".Select(static c => (int)c).ToArray();
            font = Raylib.LoadFontEx(boldFacePath, fontSize, codepoints, codepoints.Length);
            own = font.Texture.Id != 0 && font.GlyphCount > 0;
        }

        DigitShare = own ? boldShare : builtInShare;
        if (!own)
        {
            font = Raylib.GetFontDefault();
        }

        var fontImage = Raylib.LoadImageFromTexture(font.Texture);
        var fontPixels = Raylib.LoadImageColors(fontImage);
        var fw = fontImage.Width;
        var fh = fontImage.Height;
        var discX = Align(fw, WhiteCell) + WhiteCell;
        var width = discX + DiscCell;
        var height = Align(Math.Max(fh, DiscCell + (2 * WhiteCell)), WhiteCell);
        var px = new RlColor[width * height];
        for (var y = 0; y < fh; y++)
        {
            new ReadOnlySpan<RlColor>(fontPixels + (y * fw), fw).CopyTo(px.AsSpan(y * width, fw));
        }

        DrawDisc(px, width, discX, 0);
        var whiteY = DiscCell + (WhiteCell / 2);
        for (var y = whiteY; y < whiteY + WhiteCell; y++)
        {
            px.AsSpan((y * width) + discX, WhiteCell).Fill(new RlColor(255, 255, 255, 255));
        }

        Raylib.UnloadImageColors(fontPixels);
        Raylib.UnloadImage(fontImage);

        BaseSize = font.BaseSize;
        Padding = font.GlyphPadding;
        glyphs = new Glyph[Math.Max(1, font.GlyphCount)];
        Array.Fill(glyphOf, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            glyphs[i] = new Glyph(
                g.OffsetX,
                g.OffsetY,
                g.AdvanceX != 0 ? g.AdvanceX : r.Width,
                new Vector2(r.X - Padding, r.Y - Padding) / new Vector2(width, height),
                new Vector2(r.X + r.Width + Padding, r.Y + r.Height + Padding) / new Vector2(width, height),
                new Vector2(r.Width + (2 * Padding), r.Height + (2 * Padding)));
            if (g.Value is >= 0 and < 128)
            {
                glyphOf[g.Value] = i;
            }
        }

        if (own)
        {
            Raylib.UnloadFont(font);
        }

        // Mipmaps are made here, not by the driver: a software rasteriser otherwise finishes the whole
        // frame drawn so far each time a texture with driver-made mipmaps is used. One level per sample.
        var data = Raylib.MemAlloc((uint)(px.Length * sizeof(RlColor)));
        px.AsSpan().CopyTo(new Span<RlColor>(data, px.Length));
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Texture = texture;

        DiscUv0 = new Vector2(discX / (float)width, 0f);
        DiscUv1 = new Vector2((discX + DiscCell) / (float)width, DiscCell / (float)height);
        WhiteUv = new Vector2((discX + (WhiteCell * 0.5f)) / width, (whiteY + (WhiteCell * 0.5f)) / height);
    }

    public void Unload()
    {
        if (Texture.Id != 0)
        {
            Raylib.UnloadTexture(Texture);
        }

        Texture = default;
        glyphs = [];
    }

    /// <summary>
    /// The badge in white with its dark rim, edges covered by the exact share of each texel so it stays
    /// smooth; tinted by the marker's colour when drawn. Texels outside carry the rim's colour so filtering
    /// never brings in a light fringe.
    /// </summary>
    internal static void DrawDisc(Span<RlColor> px, int stride, int x0, int y0)
    {
        var centre = DiscCell * 0.5f;
        var inner = DiscOuter * (1f - RimShare);
        for (var y = 0; y < DiscCell; y++)
        {
            for (var x = 0; x < DiscCell; x++)
            {
                var d = new Vector2(x + 0.5f - centre, y + 0.5f - centre).Length();
                var outer = Math.Clamp(DiscOuter - d + 0.5f, 0f, 1f);
                var fill = Math.Clamp(inner - d + 0.5f, 0f, 1f);
                // Inside: the badge colour at 90 % over the dark under-disc, as the two used to be drawn
                // one on the other (for the units' 92 % gold); the rim: the dark disc alone.
                var r = Lerp(20f, 221f, fill);
                var g = Lerp(20f, 221f, fill);
                var b = Lerp(24f, 221f, fill);
                var a = Lerp(190f, 244f, fill) * outer;
                px[((y0 + y) * stride) + x0 + x] = new RlColor((byte)MathF.Round(r), (byte)MathF.Round(g), (byte)MathF.Round(b), (byte)MathF.Round(a));
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static int Align(int v, int to) => (v + to - 1) / to * to;

    /// <summary>A digit's metrics at the rasterised size and its corners in the texture.</summary>
    internal readonly record struct Glyph(float OffsetX, float OffsetY, float Advance, Vector2 Uv0, Vector2 Uv1, Vector2 Size);
}
