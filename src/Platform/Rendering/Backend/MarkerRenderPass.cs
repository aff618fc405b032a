using System.Numerics;
using Raylib_cs;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// Overhead markers: a round badge with the number and, over a hurt unit, its health bar; drawn over the
/// world and under the user interface, all in Raylib's one 2D batch.
/// </summary>
internal sealed class MarkerRenderPass : IRenderPass
{
    /// <summary>Digits of the built-in font fill this share of the size it is drawn at.</summary>
    internal const float BuiltInDigitShare = 0.7f;

    /// <summary>Digits of the bundled bold face (cap height over ascent plus descent) fill this share.</summary>
    internal const float BoldDigitShare = 0.711f / 1.172f;

    private const int DigitAtlasSize = 64;

    private Font digitsFont;
    private bool digitsTried;

    /// <summary>Health bars reach further than badges: who is losing matters more than upgrade numbers.</summary>
    private const float HealthBarFadeEnd = 95f;

    private readonly List<(OverheadMarker Marker, Vector3 Screen)> visible = new();
    private readonly HashSet<long> taken = new();

    private const int MinSides = 10;
    private const int MaxSides = 36;

    public int Order => 150;

    public void Draw(RenderContext context)
    {
        var rs = context.Scene?.FindSystem<RenderSystem>();
        if (rs == null || rs.Markers.Count == 0 || rs.MainCamera is not { } cam)
        {
            return;
        }

        var (font, share) = DigitsFont();
        var now = Timing.Time.ElapsedPrecise;
        var scale = context.ScreenHeight / MarkerLayout.ReferenceHeight;
        visible.Clear();
        foreach (var m in rs.Markers)
        {
            // The fallen keep their marker component for a while; it has nothing left to show.
            if (m.Health <= 0f)
            {
                continue;
            }

            var p = cam.WorldToScreenPoint(m.WorldPosition);
            if (p.Z > cam.NearClipPlane && p.X >= -50 && p.Y >= -50 && p.X <= context.ScreenWidth + 50 && p.Y <= context.ScreenHeight + 50)
            {
                visible.Add((m, p));
            }
        }

        // Nearest first: a badge that would land on a nearer one's spot is left out, so a crowd shows
        // one badge per spot instead of a heap of coins.
        visible.Sort(static (a, b) => a.Screen.Z.CompareTo(b.Screen.Z));
        taken.Clear();
        var spot = MathF.Max(10f, 34f * scale);
        foreach (var (m, p) in visible)
        {
            var (digits, alpha) = MarkerLayout.Badge(p.Z / MathF.Max(0.01f, m.Reach), context.ScreenHeight, m.TextSize);
            var key = ((long)MathF.Floor(p.X / spot) << 32) ^ (uint)(int)MathF.Floor(p.Y / spot);
            if (alpha > 0.01f && !taken.Add(key))
            {
                alpha = 0f;
            }

            var bar = m.HealthBarAlpha(now) * Math.Clamp((HealthBarFadeEnd - p.Z) / (HealthBarFadeEnd - MarkerLayout.FadeStart), 0f, 1f);
            if (alpha <= 0.01f && bar <= 0.01f)
            {
                continue;
            }

            // Screen points count from the bottom-left like the pointer; Raylib draws from the top-left.
            var centre = new Vector2(p.X, context.ScreenHeight - p.Y);
            var size = digits / share;
            var spacing = size / 20f;
            var extent = Raylib.MeasureTextEx(font, m.Label, size, spacing);
            var radius = (digits * 0.5f) + (4f * scale);
            if (alpha > 0.01f)
            {
                // As many sides as the badge needs to look round: a small one far off needs few.
                var sides = RenderSettings.FastPaths ? Math.Clamp((int)(radius * 1.5f), MinSides, MaxSides) : MaxSides;
                Raylib.DrawCircleSector(centre, radius + 1.5f, 0f, 360f, sides, Fade(new Raylib_cs.Color(20, 20, 24, 190), alpha));
                Raylib.DrawCircleSector(centre, radius, 0f, 360f, sides, Fade(WorldRenderPass.ToRl(m.Color), alpha * 0.9f));
                Raylib.DrawTextEx(font, m.Label, centre - (extent * 0.5f) + new Vector2(spacing * 0.5f, 0f), size, spacing, Fade(WorldRenderPass.ToRl(m.TextColor), alpha));
            }

            if (bar > 0.01f)
            {
                DrawHealthBar(centre - new Vector2(0f, radius + (7f * scale)), m.Health, bar, MathF.Max(0.75f, digits / 16f) * scale);
            }
        }
    }

    public void Unload()
    {
        if (digitsFont.Texture.Id != 0)
        {
            Raylib.UnloadFont(digitsFont);
        }

        digitsFont = default;
        digitsTried = false;
    }

    /// <summary>The bundled bold face for the numbers (smooth at any size), else the built-in pixel font.</summary>
    private (Font Font, float DigitShare) DigitsFont()
    {
        if (!digitsTried)
        {
            digitsTried = true;
            if (UI.UiFonts.Face(UI.UiFonts.Bold).Path is { } path)
            {
                var codepoints = "0123456789+-".Select(static c => (int)c).ToArray();
                var f = Raylib.LoadFontEx(path, DigitAtlasSize, codepoints, codepoints.Length);
                if (f.Texture.Id != 0 && f.GlyphCount > 0)
                {
                    Raylib.GenTextureMipmaps(ref f.Texture);
                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                    digitsFont = f;
                }
            }
        }

        return digitsFont.Texture.Id != 0 ? (digitsFont, BoldDigitShare) : (Raylib.GetFontDefault(), BuiltInDigitShare);
    }

    private static void DrawHealthBar(Vector2 centre, float health, float alpha, float scale)
    {
        var w = 34f * scale;
        var h = 5f * scale;
        var back = new Rectangle(centre.X - (w * 0.5f) - 1f, centre.Y - (h * 0.5f) - 1f, w + 2f, h + 2f);
        Raylib.DrawRectangleRec(back, Fade(new Raylib_cs.Color(16, 16, 20, 220), alpha));
        // Green to amber as health drops; never red, which is a side's colour.
        var fill = health > 0.5f ? new Raylib_cs.Color(90, 230, 90, 255) : health > 0.25f ? new Raylib_cs.Color(240, 210, 60, 255) : new Raylib_cs.Color(250, 140, 40, 255);
        Raylib.DrawRectangleRec(new Rectangle(back.X + 1f, back.Y + 1f, w * health, h), Fade(fill, alpha));
    }

    private static Raylib_cs.Color Fade(Raylib_cs.Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));
}
