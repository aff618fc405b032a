using System.Numerics;
using Raylib_cs;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// Overhead markers: a round badge with the number and, over a hurt unit, its health bar; drawn over the
/// world and under the user interface. Every marker of the frame is one to four textured quads in one big
/// vertex array, drawn with one texture in a single call; the far ones first so nearer markers lie on top.
/// </summary>
internal sealed partial class MarkerRenderPass : ISplitRenderPass
{
    /// <summary>Digits of the built-in font fill this share of the size it is drawn at.</summary>
    internal const float BuiltInDigitShare = 0.7f;

    /// <summary>Digits of the bundled bold face (cap height over ascent plus descent) fill this share.</summary>
    internal const float BoldDigitShare = 0.711f / 1.172f;

    private const int DigitAtlasSize = 64;

    private static readonly Raylib_cs.Color BarBack = new(16, 16, 20, 220);

    private readonly MarkerAtlas atlas = new();
    private readonly MarkerBatch batch = new();
    private readonly MarkerPlanner planner = new();
    private MarkerPlacement[] placements = new MarkerPlacement[256];

    private Font digitsFont;
    private bool digitsTried;

    public int Order => 150;

    /// <summary>Draws and quads of the last frame's markers.</summary>
    public int LastDraws => batch.Draws;
    public int LastQuads => batch.Quads;

    // What the submit draws: the gathered quads, or (the old way) the markers read as they are drawn.
    private bool gathered;
    private (RenderContext Context, RenderSystem Scene, Camera Camera)? immediate;

    public void Draw(RenderContext context)
    {
        Prepare(context);
        Submit();
    }

    public void Submit()
    {
        if (immediate is { } i)
        {
            immediate = null;
            DrawImmediate(i.Context, i.Scene, i.Camera);
            return;
        }

        if (!gathered)
        {
            return;
        }

        gathered = false;
        var t = Hosting.FramePhases.Start();
        batch.Flush();
        Hosting.FramePhases.Stop("  markers: draw", t);
    }

    /// <summary>Places the markers with this frame's camera and gathers their quads.</summary>
    public bool Prepare(RenderContext context)
    {
        gathered = false;
        immediate = null;
        var rs = context.Scene?.FindSystem<RenderSystem>();
        if (rs == null || rs.Markers.Count == 0 || rs.MainCamera is not { } cam)
        {
            return true;
        }

        if (!RenderSettings.FastPaths)
        {
            immediate = (context, rs, cam);
            return false;
        }

        if (!atlas.Loaded)
        {
            atlas.Load(UI.UiFonts.Face(UI.UiFonts.Bold).Path, DigitAtlasSize, BoldDigitShare, BuiltInDigitShare);
            batch.Load(atlas.Texture);
        }

        var t = Hosting.FramePhases.Start();
        var count = Place(rs.Markers, cam, context.ScreenWidth, context.ScreenHeight);
        Hosting.FramePhases.Stop("  markers: place", t);
        t = Hosting.FramePhases.Start();
        planner.Plan(placements.AsSpan(0, count), context.ScreenHeight);
        Hosting.FramePhases.Stop("  markers: plan", t);
        t = Hosting.FramePhases.Start();
        batch.Begin();
        for (var i = count - 1; i >= 0; i--)
        {
            ref readonly var p = ref placements[i];
            var m = rs.Markers[p.Marker];
            if (p.BadgeAlpha > 0f)
            {
                AddBadge(m, p);
            }

            if (p.BarAlpha > 0f)
            {
                AddHealthBar(p.BarCentre, m.Health, p.BarAlpha, p.BarScale);
            }
        }

        Hosting.FramePhases.Stop("  markers: quads", t);
        gathered = true;
        return true;
    }

    public void Unload()
    {
        batch.Unload();
        atlas.Unload();
        if (digitsFont.Texture.Id != 0)
        {
            Raylib.UnloadFont(digitsFont);
        }

        digitsFont = default;
        digitsTried = false;
    }

    /// <summary>Projects the living markers once with the camera's matrix and keeps those on screen.</summary>
    private int Place(List<OverheadMarker> markers, Camera cam, int width, int height)
    {
        if (placements.Length < markers.Count)
        {
            placements = new MarkerPlacement[Math.Max(markers.Count, placements.Length * 2)];
        }

        var projector = new ScreenProjector(cam);
        var now = Timing.Time.ElapsedPrecise;
        var near = cam.NearClipPlane;
        var count = 0;
        for (var i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            // The fallen keep their marker component for a while; it has nothing left to show.
            if (m.Health <= 0f)
            {
                continue;
            }

            var p = projector.Project(m.WorldPosition);
            if (p.Z > near && p.X >= -50 && p.Y >= -50 && p.X <= width + 50 && p.Y <= height + 50)
            {
                // Screen points count from the bottom-left like the pointer; drawing counts from the top-left.
                placements[count++] = new MarkerPlacement
                {
                    Marker = i,
                    Centre = new Vector2(p.X, height - p.Y),
                    Distance = p.Z,
                    Reach = m.Reach,
                    TextSize = m.TextSize,
                    BarAlpha = m.HealthBarAlpha(now),
                };
            }
        }

        return count;
    }

    private void AddBadge(OverheadMarker m, in MarkerPlacement p)
    {
        var alpha = p.BadgeAlpha;
        var half = new Vector2((p.Radius + 1.5f) * MarkerAtlas.DiscCellShare);
        // The badge's colour tints the white disc; its dark rim stays dark.
        var c = m.Color;
        batch.Quad(p.Centre - half, p.Centre + half, atlas.DiscUv0, atlas.DiscUv1, new Raylib_cs.Color(c.R8, c.G8, c.B8, ToByte(alpha)));

        // The number, laid out as Raylib lays out text, centred on the badge.
        var label = m.Label;
        var size = p.Digits / atlas.DigitShare;
        var spacing = size / 20f;
        var k = size / atlas.BaseSize;
        var width = 0f;
        foreach (var ch in label)
        {
            width += atlas.GlyphFor(ch).Advance;
        }

        width = (width * k) + ((label.Length - 1) * spacing);
        var origin = p.Centre - new Vector2((width - spacing) * 0.5f, size * 0.5f);
        var t = m.TextColor;
        var tint = new Raylib_cs.Color(t.R8, t.G8, t.B8, ToByte(t.A * alpha));
        var pad = atlas.Padding * k;
        var x = 0f;
        foreach (var ch in label)
        {
            ref readonly var g = ref atlas.GlyphFor(ch);
            var p0 = origin + new Vector2(x + (g.OffsetX * k) - pad, (g.OffsetY * k) - pad);
            batch.Quad(p0, p0 + (g.Size * k), g.Uv0, g.Uv1, tint);
            x += (g.Advance * k) + spacing;
        }
    }

    private void AddHealthBar(Vector2 centre, float health, float alpha, float scale)
    {
        var w = 34f * scale;
        var h = 5f * scale;
        var back0 = new Vector2(centre.X - (w * 0.5f) - 1f, centre.Y - (h * 0.5f) - 1f);
        var white = atlas.WhiteUv;
        batch.Quad(back0, back0 + new Vector2(w + 2f, h + 2f), white, white, Fade(BarBack, alpha));
        var fill0 = back0 + Vector2.One;
        batch.Quad(fill0, fill0 + new Vector2(w * health, h), white, white, Fade(BarFill(health), alpha));
    }

    /// <summary>Green to amber as health drops; never red, which is a side's colour.</summary>
    private static Raylib_cs.Color BarFill(float health) =>
        health > 0.5f ? new Raylib_cs.Color(90, 230, 90, 255) : health > 0.25f ? new Raylib_cs.Color(240, 210, 60, 255) : new Raylib_cs.Color(250, 140, 40, 255);

    private static byte ToByte(float alpha) => (byte)Math.Clamp(alpha * 255f, 0f, 255f);
}
