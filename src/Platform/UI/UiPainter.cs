/*
 * Paints elements one by one as a walk enters them, adding triangles and glyphs to a draw list.
 * Begin supplies the list, scale and window height and must come first; Enter then sets the clip
 * and, for each live graphic, paints its shadow and passes this painter to the graphic's Paint.
 * Shapes are worked out in the element's own units with y up, and Px turns them into window pixels
 * with y down as they are emitted. The point lists are shared by the paint methods, so their
 * contents last only until the next shape.
 */
using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Platform.UI;

/// <summary>Turns the elements of a canvas into the triangles and glyphs of the draw list.</summary>
internal sealed class UiPainter : IUiVisitor
{
    private readonly List<Vector2> poly = new();
    private readonly List<Vector2> inner = new();
    private readonly List<Vector2> scratch = new();
    private readonly List<Vector2> fan = new();
    private UiDrawList list = null!;
    private float scale;
    private int screenHeight;

    public void Begin(UiDrawList drawList, float scaleFactor, int height)
    {
        list = drawList;
        scale = scaleFactor;
        screenHeight = height;
    }

    /// <summary>
    /// The node comes by reference, so the pressed scale applied here also reaches the caller's
    /// copy.
    /// </summary>
    public bool Enter(ref UiNode node)
    {
        if (node.Alpha <= 0.002f)
        {
            return false;
        }

        var go = node.GameObject;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Requiring hover as well as press drops the effect while a held pointer is off the
            // control. The scaling is about the rectangle's centre, not its pivot, and the canvas
            // rectangle is recomputed because it derives from the space.
            if (comps[i] is Selectable { IsPressed: true, IsHovered: true } sel && UiWalker.Live(sel) && sel.PressedScale != 1f && sel.IsInteractable())
            {
                node.Space = node.Space.ScaledAbout(node.Local.Center, new Vector2(sel.PressedScale));
                node.CanvasRect = node.Space.ToCanvas(node.Local);
                break;
            }
        }

        // Set for each element, since the previous one may have left another clip in the list;
        // null stands for no mask above.
        list.SetClip(node.HasClip ? ToClip(node.Clip) : null);
        // Only an element with neither width nor height is passed over; a flat line with zero
        // height still has something to paint.
        if (node.Local.Width <= 0f && node.Local.Height <= 0f)
        {
            return true;
        }

        var shadow = go.GetComponent<Shadow>();
        // Graphics are painted in component order, each right after its own shadow, so the shadow
        // lies beneath it.
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && UiWalker.Live(g))
            {
                if (shadow is { IsDestroyed: false, Enabled: true })
                {
                    PaintShadow(g, shadow, node);
                }

                g.Paint(this, node, g.FinalColor(node.Alpha));
            }
        }

        return true;
    }

    public void Exit(in UiNode node)
    {
    }

    public void PaintImage(Image img, in UiNode node, Color color)
    {
        var sprite = img.ShownSprite;
        // With a sprite, the fill, its cut-offs and its texture coordinates all follow the
        // picture's rectangle, which may differ from the element's.
        var pic = sprite != null ? img.PictureRect(node.Local) : node.Local;
        var segs = Segments(img, node, pic);
        UiGeometry.Outline(poly, pic, img.Shape, img.CornerRadius, 0f, segs);
        // Without a bottom colour both ends are equal and the fill is flat.
        var bottom = img.BottomColor is { } b ? img.FinalColor(b, node.Alpha) : color;

        if (color.A <= 0f && bottom.A <= 0f)
        {
            // A clear image only catches presses; draw just its outline, if any.
        }
        else if (img.Type == ImageType.Filled && img.FillAmount < 1f)
        {
            var amount = img.FillAmount;
            // A zero amount skips the fill, but the outline below is still drawn.
            if (amount > 0f)
            {
                switch (img.FillMethod)
                {
                    case FillMethod.Radial360:
                    {
                        // Angles run counter-clockwise from the right with y up; any origin not
                        // listed starts at the top.
                        var start = img.FillOrigin switch
                        {
                            FillOrigin.Right => 0f,
                            FillOrigin.Bottom => -MathF.PI / 2f,
                            FillOrigin.Left => MathF.PI,
                            _ => MathF.PI / 2f,
                        };
                        // Clockwise means a negative sweep: a quarter fill from the top runs from
                        // 90 degrees down to 0.
                        var sweep = amount * MathF.Tau * (img.FillClockwise ? -1f : 1f);
                        UiGeometry.RadialFan(poly, pic.Center, start, sweep, fan);
                        for (var i = 1; i + 1 < fan.Count; i++)
                        {
                            Tri(node, sprite, pic, color, bottom, fan[0], fan[i], fan[i + 1]);
                        }

                        break;
                    }

                    case FillMethod.Vertical:
                        if (img.FillOrigin == FillOrigin.Top)
                        {
                            // The clip keeps points at or below a limit, so both normal and limit
                            // are negated to keep the upper part: for Y from 0 to 100 and an
                            // amount of 0.3, -y <= -70 leaves y >= 70.
                            UiGeometry.ClipHalfPlane(poly, new Vector2(0f, -1f), -(pic.Max.Y - (amount * pic.Height)), scratch);
                        }
                        else
                        {
                            UiGeometry.ClipHalfPlane(poly, new Vector2(0f, 1f), pic.Min.Y + (amount * pic.Height), scratch);
                        }

                        // The full picture rectangle is passed, not the clipped one, so a partial
                        // fill uncovers the picture and gradient instead of squeezing them.
                        FillPoly(node, sprite, pic, color, bottom);
                        break;

                    default:
                        // Handles the remaining fill methods as horizontal, and starts at the left
                        // unless the origin is the right.
                        if (img.FillOrigin == FillOrigin.Right)
                        {
                            UiGeometry.ClipHalfPlane(poly, new Vector2(-1f, 0f), -(pic.Max.X - (amount * pic.Width)), scratch);
                        }
                        else
                        {
                            UiGeometry.ClipHalfPlane(poly, new Vector2(1f, 0f), pic.Min.X + (amount * pic.Width), scratch);
                        }

                        FillPoly(node, sprite, pic, color, bottom);
                        break;
                }
            }
        }
        else
        {
            FillPoly(node, sprite, pic, color, bottom);
        }

        if (img.OutlineWidth > 0f && img.OutlineColor.A > 0f)
        {
            var oc = img.FinalColor(img.OutlineColor, node.Alpha);
            // The outline is rebuilt because a fill may have clipped the list and may have used
            // the picture's rectangle. It goes around the whole element even when the fill is
            // partial, and the same segment count lets Ring pair the points.
            UiGeometry.Outline(poly, node.Local, img.Shape, img.CornerRadius, 0f, segs);
            UiGeometry.Outline(inner, node.Local, img.Shape, img.CornerRadius, img.OutlineWidth, segs);
            Ring(node, poly, inner, oc, oc);
        }
    }

    public void PaintText(Text text, in UiNode node, Color color) => PaintGlyphs(text, node, color, Vector2.Zero);

    /// <summary>A quad per segment, and a square at every joint so turns show no gap.</summary>
    public void PaintPolyline(Polyline line, in UiNode node, Color color)
    {
        var pts = line.Points;
        if (color.A <= 0f || pts.Count == 0)
        {
            return;
        }

        var r = node.Local;
        var half = line.Width * 0.5f;
        // Points are fractions of the element's rectangle: (0, 0) is its bottom left corner and
        // (1, 1) its top right.
        Vector2 At(Vector2 p) => new(r.Min.X + (p.X * r.Width), r.Min.Y + (p.Y * r.Height));
        for (var i = 0; i < pts.Count; i++)
        {
            var a = At(pts[i]);
            Quad(node, a + new Vector2(-half, -half), a + new Vector2(half, -half), a + new Vector2(half, half), a + new Vector2(-half, half), color);
            if (i + 1 >= pts.Count)
            {
                break;
            }

            var b = At(pts[i + 1]);
            var d = b - a;
            var len = d.Length();
            // Coinciding points give no direction to divide by, and the squares already cover the
            // spot.
            if (len < 1e-4f)
            {
                continue;
            }

            // The segment's normal, half the line's width long: for d = (3, 4) and half = 2 it is
            // (-4, 3) / 5 * 2 = (-1.6, 1.2).
            var n = new Vector2(-d.Y, d.X) / len * half;
            Quad(node, a + n, b + n, b - n, a - n, color);
        }
    }

    /// <summary>
    /// Corners must come in order around the shape, as it is split along the diagonal from a to c.
    /// </summary>
    private void Quad(in UiNode node, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        var va = UiDrawList.Vertex(Px(node, a), Vector2.Zero, color);
        var vb = UiDrawList.Vertex(Px(node, b), Vector2.Zero, color);
        var vc = UiDrawList.Vertex(Px(node, c), Vector2.Zero, color);
        var vd = UiDrawList.Vertex(Px(node, d), Vector2.Zero, color);
        list.Triangle(null, va, vb, vc);
        list.Triangle(null, va, vc, vd);
    }

    /// <summary>
    /// The shadow fades with the panel groups but does not take on the graphic's own colour or
    /// alpha. Only texts and images get one; other graphics match no case.
    /// </summary>
    private void PaintShadow(Graphic g, Shadow shadow, in UiNode node)
    {
        var c = shadow.Color.WithAlpha(shadow.Color.A * node.Alpha);
        if (c.A <= 0f)
        {
            return;
        }

        switch (g)
        {
            case Text t:
                PaintGlyphs(t, node, c, shadow.Offset);
                break;
            case Image img:
            {
                var r = new UiRect(node.Local.Min + shadow.Offset, node.Local.Max + shadow.Offset);
                var segs = Segments(img, node, r);
                UiGeometry.Outline(poly, r, img.Shape, img.CornerRadius, 0f, segs);
                FillPoly(node, null, r, c, c);
                if (shadow.Softness > 0f)
                {
                    UiGeometry.Outline(poly, r, img.Shape, img.CornerRadius, 0f, segs);
                    // Softness adds a band around the solid shadow that fades from the shadow's
                    // colour to clear. The negative inset grows the outline outwards.
                    UiGeometry.Outline(inner, r, img.Shape, img.CornerRadius + shadow.Softness, -shadow.Softness, segs);
                    Ring(node, inner, poly, c.WithAlpha(0f), c);
                }

                break;
            }
        }
    }

    private void PaintGlyphs(Text text, in UiNode node, Color color, Vector2 offset)
    {
        if (color.A <= 0f || text.Value.Length == 0)
        {
            return;
        }

        var layout = text.LayoutIn(node.Local.Size);
        // The em size in pixels takes the element's vertical scale and the canvas scale; text
        // under half a pixel is left out.
        var size = layout.FontSize * node.Space.Scale.Y * scale;
        if (size < 0.5f)
        {
            return;
        }

        foreach (var g in layout.Glyphs)
        {
            // The layout counts baselines down from the top of the text area, while own units run
            // upwards, hence the subtraction. The offset is zero except for shadows.
            var own = new Vector2(node.Local.Min.X + g.X, node.Local.Max.Y - g.Baseline) + offset;
            list.Glyph(new UiGlyph(g.Codepoint, g.Face, Px(node, own), size, color.R8, color.G8, color.B8, color.A8));
        }
    }

    /// <summary>
    /// Picks the smoothness from the size in pixels, so enlarged shapes get more points. A 40 x 40
    /// ellipse at scale 1 gets 40 and one of 100 x 100 is held to 96; a corner radius of 12 gets 4
    /// steps per corner.
    /// </summary>
    private int Segments(Image img, in UiNode node, UiRect r)
    {
        var px = node.Space.Scale.Y * scale;
        return img.Shape switch
        {
            ImageShape.Ellipse => Math.Clamp((int)MathF.Ceiling((r.Width + r.Height) * px * 0.5f), 24, 96),
            ImageShape.RoundedRectangle => Math.Clamp((int)MathF.Ceiling(img.CornerRadius * px / 3f), 2, 12),
            _ => 1,
        };
    }

    private void FillPoly(in UiNode node, Sprite? sprite, UiRect pic, Color top, Color bottom)
    {
        // A fan from the first point covers the shape because it is convex; with fewer than three
        // points, as after a clip that leaves nothing, no triangle is drawn.
        for (var i = 1; i + 1 < poly.Count; i++)
        {
            Tri(node, sprite, pic, top, bottom, poly[0], poly[i], poly[i + 1]);
        }
    }

    private void Ring(in UiNode node, List<Vector2> outer, List<Vector2> inside, Color outerColor, Color innerColor)
    {
        // Points are joined by index, so both outlines need the same shape and segment count. The
        // modulo joins the last pair to the first.
        var n = Math.Min(outer.Count, inside.Count);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var a = UiDrawList.Vertex(Px(node, outer[i]), Vector2.Zero, outerColor);
            var b = UiDrawList.Vertex(Px(node, outer[j]), Vector2.Zero, outerColor);
            var c = UiDrawList.Vertex(Px(node, inside[j]), Vector2.Zero, innerColor);
            var d = UiDrawList.Vertex(Px(node, inside[i]), Vector2.Zero, innerColor);
            list.Triangle(null, a, b, c);
            list.Triangle(null, a, c, d);
        }
    }

    private void Tri(in UiNode node, Sprite? sprite, UiRect pic, Color top, Color bottom, Vector2 a, Vector2 b, Vector2 c) =>
        list.Triangle(sprite, V(node, sprite, pic, top, bottom, a), V(node, sprite, pic, top, bottom, b), V(node, sprite, pic, top, bottom, c));

    private UiVertex V(in UiNode node, Sprite? sprite, UiRect pic, Color top, Color bottom, Vector2 own)
    {
        var h = pic.Height;
        // Runs from 0 at the picture's top to 1 at its bottom, and serves both as the gradient
        // position and as the vertical texture coordinate. A picture without height uses 0 instead
        // of dividing by it.
        var t = h > 0f ? Math.Clamp((pic.Max.Y - own.Y) / h, 0f, 1f) : 0f;
        var color = top == bottom ? top : Color.Lerp(top, bottom, t);
        var uv = sprite == null || pic.Width <= 0f ? Vector2.Zero : new Vector2((own.X - pic.Min.X) / pic.Width, t);
        return UiDrawList.Vertex(Px(node, own), uv, color);
    }

    private Vector2 Px(in UiNode node, Vector2 own)
    {
        var c = node.Space.ToCanvas(own);
        // Flips y: in a window 1080 high at scale 1.5, canvas y = 100 becomes 1080 - 150 = 930.
        return new Vector2(c.X * scale, screenHeight - (c.Y * scale));
    }

    private ScreenClip ToClip(UiRect canvasRect)
    {
        // Rounds outwards so that partly covered pixels stay visible: 10.4 to 20.2 becomes 10 to
        // 21, a width of 11. Because y flips, the rectangle's upper edge gives y0. Sizes stop at
        // zero for masks that do not overlap.
        var x0 = (int)MathF.Floor(canvasRect.Min.X * scale);
        var x1 = (int)MathF.Ceiling(canvasRect.Max.X * scale);
        var y0 = (int)MathF.Floor(screenHeight - (canvasRect.Max.Y * scale));
        var y1 = (int)MathF.Ceiling(screenHeight - (canvasRect.Min.Y * scale));
        return new ScreenClip(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
