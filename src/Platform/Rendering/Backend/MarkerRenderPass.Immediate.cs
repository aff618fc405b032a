/*
 * Draws the markers straight from the scene's list when RenderSettings.FastPaths is off. Prepare
 * only stores the context, scene and camera; Submit then calls DrawImmediate, so markers are read
 * at drawing time. DrawImmediate filters and sorts them by depth, lets one badge claim each screen
 * cell, and issues separate Raylib calls for what remains. The digit font loads on first use and
 * stays in fields that Unload releases.
 */
using System.Numerics;
using Raylib_cs;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// The old way of drawing the markers, kept for the render benchmark's baseline (quick paths off): every
/// badge, number and bar through Raylib's shape and text calls, each circle a fan of triangles.
/// </summary>
internal sealed partial class MarkerRenderPass
{
    private const int MaxSides = 36;

    /// <summary>
    /// Kept between frames to reuse their storage; DrawImmediate clears both before filling them.
    /// </summary>
    private readonly List<(OverheadMarker Marker, Vector3 Screen)> immediateVisible = new();
    private readonly HashSet<long> immediateTaken = new();

    private void DrawImmediate(RenderContext context, RenderSystem rs, Camera cam)
    {
        var (font, share) = DigitsFont();
        var now = Timing.Time.ElapsedPrecise;
        var scale = context.ScreenHeight / MarkerLayout.ReferenceHeight;
        immediateVisible.Clear();
        foreach (var m in rs.Markers)
        {
            if (m.Health <= 0f)
            {
                continue;
            }

            var p = cam.WorldToScreenPoint(m.WorldPosition);
            if (p.Z > cam.NearClipPlane && p.X >= -50 && p.Y >= -50 && p.X <= context.ScreenWidth + 50 && p.Y <= context.ScreenHeight + 50)
            {
                immediateVisible.Add((m, p));
            }
        }

        // Nearest first, so the nearest visible badge claims a contested cell.
        immediateVisible.Sort(static (a, b) => a.Screen.Z.CompareTo(b.Screen.Z));
        immediateTaken.Clear();
        var spot = MathF.Max(10f, 34f * scale);
        foreach (var (m, p) in immediateVisible)
        {
            // Depth is divided by reach, so doubling Reach makes a marker count as half as far;
            // the 0.01 floor avoids dividing by zero.
            var (digits, alpha) = MarkerLayout.Badge(p.Z / MathF.Max(0.01f, m.Reach), context.ScreenHeight, m.TextSize);
            // Packs the cell's column into the high half and its row into the low half. The uint
            // cast stops a negative row spilling into the column: with spot 34, y = -10 gives row
            // -1, which fills only the low 32 bits.
            var key = ((long)MathF.Floor(p.X / spot) << 32) ^ (uint)(int)MathF.Floor(p.Y / spot);
            // A nearly invisible badge claims no cell, and a losing badge may still show its
            // health bar.
            if (alpha > 0.01f && !immediateTaken.Add(key))
            {
                alpha = 0f;
            }

            var bar = m.HealthBarAlpha(now) * Math.Clamp((MarkerPlanner.HealthBarFadeEnd - p.Z) / (MarkerPlanner.HealthBarFadeEnd - MarkerLayout.FadeStart), 0f, 1f);
            if (alpha <= 0.01f && bar <= 0.01f)
            {
                continue;
            }

            var centre = new Vector2(p.X, context.ScreenHeight - p.Y);
            // The font size is enlarged so the digits themselves come out at the planned height:
            // 14 pixels at share 0.7 needs size 20.
            var size = digits / share;
            var spacing = size / 20f;
            var extent = Raylib.MeasureTextEx(font, m.Label, size, spacing);
            var radius = (digits * 0.5f) + (4f * scale);
            if (alpha > 0.01f)
            {
                Raylib.DrawCircleSector(centre, radius + 1.5f, 0f, 360f, MaxSides, Fade(new Raylib_cs.Color(20, 20, 24, 190), alpha));
                Raylib.DrawCircleSector(centre, radius, 0f, 360f, MaxSides, Fade(WorldRenderPass.ToRl(m.Color), alpha * 0.9f));
                Raylib.DrawTextEx(font, m.Label, centre - (extent * 0.5f) + new Vector2(spacing * 0.5f, 0f), size, spacing, Fade(WorldRenderPass.ToRl(m.TextColor), alpha));
            }

            if (bar > 0.01f)
            {
                // Digits of 16 give factor 1; digits of 8 would give 0.5 but are held at 0.75.
                DrawHealthBar(centre - new Vector2(0f, radius + (7f * scale)), m.Health, bar, MathF.Max(0.75f, digits / 16f) * scale);
            }
        }
    }

    private (Font Font, float DigitShare) DigitsFont()
    {
        // Set before loading, so a failed load is not repeated every frame; Unload resets it.
        if (!digitsTried)
        {
            digitsTried = true;
            if (UI.UiFonts.Face(UI.UiFonts.Bold).Path is { } path)
            {
                var codepoints = "0123456789+-".Select(static c => (int)c).ToArray();
                var f = Raylib.LoadFontEx(path, DigitAtlasSize, codepoints, codepoints.Length);
                if (f.Texture.Id != 0 && f.GlyphCount > 0)
                {
                    // Trilinear filtering needs these levels, and the call updates f, so it
                    // precedes the copy into digitsFont.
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
        // At scale 1 the fill is 34 by 5 inside a 36 by 7 back; health 0.5 fills 17 pixels from
        // the left.
        var w = 34f * scale;
        var h = 5f * scale;
        var back = new Rectangle(centre.X - (w * 0.5f) - 1f, centre.Y - (h * 0.5f) - 1f, w + 2f, h + 2f);
        Raylib.DrawRectangleRec(back, Fade(BarBack, alpha));
        Raylib.DrawRectangleRec(new Rectangle(back.X + 1f, back.Y + 1f, w * health, h), Fade(BarFill(health), alpha));
    }

    private static Raylib_cs.Color Fade(Raylib_cs.Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));
}
