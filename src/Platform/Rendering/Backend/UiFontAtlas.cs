using System.Numerics;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;
using Raylib_cs;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// The bundled faces rasterised by Raylib at a large size with mipmaps, so one atlas serves every text size.
/// A face is loaded again whenever text asked it for characters it has not rasterised yet.
/// </summary>
internal sealed class UiFontAtlas
{
    private const int AtlasSize = 96;

    private readonly Font[] fonts = new Font[UiFonts.FaceCount];
    private readonly int[] loadedVersion = Enumerable.Repeat(-1, UiFonts.FaceCount).ToArray();
    private readonly bool[] missing = new bool[UiFonts.FaceCount];

    public int Reloads { get; private set; }

    /// <summary>Loads every face whose set of characters grew since it was last loaded.</summary>
    public void Sync()
    {
        for (var f = 0; f < UiFonts.FaceCount; f++)
        {
            var version = UiFonts.VersionOf(f);
            if (version == loadedVersion[f] || missing[f])
            {
                continue;
            }

            loadedVersion[f] = version;
            var path = UiFonts.Face(f).Path;
            if (path == null)
            {
                missing[f] = true;
                continue;
            }

            if (fonts[f].Texture.Id != 0)
            {
                Raylib.UnloadFont(fonts[f]);
            }

            var codepoints = UiFonts.CodepointsOf(f).Order().ToArray();
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0)
            {
                Log.Warning($"Could not rasterise the font {path}; text falls back to the built-in font.");
                missing[f] = true;
                continue;
            }

            // Mipmaps made here rather than by the driver: a software rasteriser otherwise finishes the
            // whole frame drawn so far each time such a texture is used, once per text run.
            var image = Raylib.LoadImageFromTexture(font.Texture);
            Raylib.ImageMipmaps(ref image);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            if (texture.Id != 0)
            {
                Raylib.UnloadTexture(font.Texture);
                font.Texture = texture;
            }

            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            fonts[f] = font;
            Reloads++;
        }
    }

    public void Draw(in UiGlyph g)
    {
        var face = UiFonts.Face(g.Face);
        var font = missing[g.Face] || fonts[g.Face].Texture.Id == 0 ? Raylib.GetFontDefault() : fonts[g.Face];
        var rlSize = g.Size * (face.Ascent + face.Descent);
        var top = new Vector2(g.Baseline.X, g.Baseline.Y - (face.Ascent * g.Size));
        Raylib.DrawTextCodepoint(font, g.Codepoint, top, rlSize, new Raylib_cs.Color(g.R, g.G, g.B, g.A));
    }

    public void Clear()
    {
        for (var f = 0; f < fonts.Length; f++)
        {
            if (fonts[f].Texture.Id != 0)
            {
                Raylib.UnloadFont(fonts[f]);
            }

            fonts[f] = default;
            loadedVersion[f] = -1;
            missing[f] = false;
        }
    }
}
