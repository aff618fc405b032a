/*
 * Draws the menu icons pixel by pixel. A sprite property hands a shading function to Get, which
 * runs it for each pixel of a square picture and caches the finished sprite by name. The function
 * works in coordinates from -1 to 1 with y pointing down, and combines distances that are negative
 * inside a shape: Min joins shapes, Max with a negated distance cuts one out of another. Cover
 * then turns the outline's distance into alpha, while the sign of other distances picks the
 * colour.
 */
using System.Numerics;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>
/// The menus' pictures, drawn in code from signed distances: the gem, the music faces, the lock and
/// the unit badges of the upgrade cards. Each is made once and shared.
/// </summary>
public static class MenuSprites
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>A cut gem, cyan.</summary>
    public static Sprite Gem => Get("Gem", 96, p =>
    {
        var d = Polygon(p, new Vector2(0f, -0.86f), new Vector2(0.78f, -0.2f), new Vector2(0.5f, 0.72f), new Vector2(-0.5f, 0.72f), new Vector2(-0.78f, -0.2f));
        // The facet and the split at y = -0.2 only choose the colour; the alpha comes from the
        // outer outline alone. The facet is tested first, so it covers both halves.
        var facet = Polygon(p, new Vector2(0f, -0.5f), new Vector2(0.42f, -0.12f), new Vector2(0f, 0.5f), new Vector2(-0.42f, -0.12f));
        var body = facet < 0f ? Color.FromHex("#C9F7FF") : p.Y < -0.2f ? Color.FromHex("#5FE0FF") : Color.FromHex("#1C9ED8");
        return (body, Cover(d, 96));
    });

    /// <summary>A note: the music plays.</summary>
    public static Sprite MusicOn => Get("MusicOn", 96, p => (Color.White, Cover(Note(p), 96)));

    /// <summary>The note struck through: the music is off.</summary>
    public static Sprite MusicOff => Get("MusicOff", 96, p =>
    {
        // Subtracting 0.09 from the distance to the line gives it thickness: a round-ended bar of
        // that radius from top left to bottom right.
        var slash = Segment(p, new Vector2(-0.75f, -0.75f), new Vector2(0.75f, 0.75f)) - 0.09f;
        // Cuts a wider bar, radius 0.17, out of the note before adding the slash, which leaves a
        // clear gap of 0.08 on either side of it.
        var d = MathF.Min(MathF.Max(Note(p), -(slash - 0.08f)), slash);
        return (slash < 0f ? Color.FromHex("#FF6B6B") : Color.White, Cover(d, 96));
    });

    /// <summary>A padlock.</summary>
    public static Sprite Lock => Get("Lock", 96, p =>
    {
        var body = RoundBox(p - new Vector2(0f, 0.28f), new Vector2(0.62f, 0.46f), 0.12f);
        // A ring about a circle of radius 0.36, 0.1 to each side, so it spans 0.26 to 0.46 from
        // its centre.
        var ring = MathF.Abs(Length(p - new Vector2(0f, -0.2f)) - 0.36f) - 0.1f;
        // Keeps just the part of the ring above y = -0.1. The body's top edge is at 0.28 - 0.46 =
        // -0.18, so the shackle still runs into it without a gap.
        ring = MathF.Max(ring, p.Y - (-0.1f));
        var hole = MathF.Min(Length(p - new Vector2(0f, 0.2f)) - 0.1f, RoundBox(p - new Vector2(0f, 0.38f), new Vector2(0.04f, 0.16f), 0.02f));
        // The keyhole is cut from the joined shape, so it is transparent rather than painted.
        var d = MathF.Max(MathF.Min(body, ring), -hole);
        return (body < 0f ? Color.FromHex("#FFC94A") : Color.FromHex("#D9DEE8"), Cover(d, 96));
    });

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star => Get("Star", 96, p =>
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Corners are 36 degrees apart, starting at -90 degrees, which points up because y
            // runs down. Even corners lie on the outer radius and odd ones on the inner, which
            // makes five points.
            var a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? 0.9f : 0.38f;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return (Color.FromHex("#FFD34D"), Cover(Polygon(p, pts), 96));
    });

    /// <summary>
    /// A round badge for a unit type: its weapon over a disc in its colour. Types this game has no
    /// picture for get a shield.
    /// </summary>
    public static Sprite UnitBadge(string unitName, Color colour) => Get("Badge_" + unitName, 128, p =>
    {
        var disc = Length(p) - 0.92f;
        var weapon = Weapon(unitName, p);
        // The rim covers radii 0.81 to 0.91, just inside the disc's edge at 0.92. The tests below
        // set the layering: weapon over rim over the shaded disc.
        var rim = MathF.Abs(Length(p) - 0.86f) - 0.05f;
        Color c;
        if (weapon < 0f)
        {
            c = Color.FromHex("#F4F7FF");
        }
        else if (rim < 0f)
        {
            c = Color.FromHex("#FFD34D");
        }
        else
        {
            // Maps y from -1..1 to 0..1, so the shade runs from the top of the badge to the
            // bottom.
            c = Color.Lerp(colour.Shade(0.2f), colour.Shade(-0.35f), (p.Y + 1f) * 0.5f);
        }

        return (c, Cover(disc, 128));
    });

    /// <summary>
    /// Returns the distance to the weapon's outline, negative inside, which UnitBadge uses only for
    /// its sign. Names must match exactly, including case; others fall to the shield.
    /// </summary>
    private static float Weapon(string unitName, Vector2 p)
    {
        switch (unitName)
        {
            case "Swordsman":
                return MathF.Min(
                    Polygon(p, new Vector2(-0.07f, 0.25f), new Vector2(-0.07f, -0.5f), new Vector2(0f, -0.66f), new Vector2(0.07f, -0.5f), new Vector2(0.07f, 0.25f)),
                    MathF.Min(RoundBox(p - new Vector2(0f, 0.3f), new Vector2(0.26f, 0.05f), 0.03f), RoundBox(p - new Vector2(0f, 0.46f), new Vector2(0.05f, 0.14f), 0.03f)));
            case "Spearman":
                // The shaft ends at (0.3, -0.2), near the middle of the head's base, so the two
                // parts join.
                return MathF.Min(
                    Segment(p, new Vector2(-0.45f, 0.55f), new Vector2(0.3f, -0.2f)) - 0.05f,
                    Polygon(p, new Vector2(0.22f, -0.3f), new Vector2(0.56f, -0.56f), new Vector2(0.36f, -0.14f)));
            case "Giant":
                return MathF.Min(Segment(p, new Vector2(-0.4f, 0.5f), new Vector2(0.1f, -0.05f)) - 0.08f, Length(p - new Vector2(0.22f, -0.2f)) - 0.26f);
            case "Healer":
                // Two crossed bars form the cross; the outer Min with float.MaxValue leaves their
                // distance unchanged.
                return MathF.Min(
                    MathF.Min(RoundBox(p, new Vector2(0.14f, 0.5f), 0.04f), RoundBox(p, new Vector2(0.5f, 0.14f), 0.04f)),
                    float.MaxValue);
            default:
                return MathF.Min(
                    Polygon(p, new Vector2(-0.45f, -0.5f), new Vector2(0.45f, -0.5f), new Vector2(0.45f, 0.05f), new Vector2(0f, 0.58f), new Vector2(-0.45f, 0.05f)),
                    float.MaxValue);
        }
    }

    private static float Note(Vector2 p)
    {
        // Stretching y by 1.35 before measuring flattens the circle into an oval 0.26 wide and
        // about 0.19 high from its centre. Its right edge, at x = 0.06, overlaps the stem.
        var head = Length((p - new Vector2(-0.2f, 0.48f)) * new Vector2(1f, 1.35f)) - 0.26f;
        var stem = RoundBox(p - new Vector2(0.03f, -0.05f), new Vector2(0.05f, 0.55f), 0.02f);
        var flag = Polygon(p, new Vector2(0.03f, -0.6f), new Vector2(0.5f, -0.3f), new Vector2(0.5f, -0.1f), new Vector2(0.03f, -0.34f));
        return MathF.Min(head, MathF.Min(stem, flag));
    }

    /// <summary>
    /// Returns the cached sprite without running shade when the name is known, so a name must stand
    /// for a single picture.
    /// </summary>
    private static Sprite Get(string name, int n, Func<Vector2, (Color Colour, float Alpha)> shade)
    {
        if (Cache.TryGetValue(name, out var s))
        {
            return s;
        }

        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // y runs down the picture, as it is drawn.
                var p = new Vector2(((x + 0.5f) / n * 2f) - 1f, ((y + 0.5f) / n * 2f) - 1f);
                var (c, a) = shade(p);
                // Four bytes per pixel, row by row from the top: in a 96-pixel picture, x = 2, y =
                // 1 starts at byte 392.
                var o = ((y * n) + x) * 4;
                px[o] = c.R8;
                px[o + 1] = c.G8;
                px[o + 2] = c.B8;
                px[o + 3] = (byte)(Math.Clamp(a * c.A, 0f, 1f) * 255f);
            }
        }

        s = Sprite.FromPixels(name, n, n, px);
        Cache[name] = s;
        return s;
    }

    /// <summary>
    /// Converts the distance to pixels (n pixels span 2 units) and fades over one pixel around the
    /// edge. At n = 96, a distance of 0 gives 0.5 and 0.005 gives 0.26.
    /// </summary>
    private static float Cover(float distance, int n) => Math.Clamp(0.5f - (distance * n * 0.5f), 0f, 1f);

    private static float Length(Vector2 v) => v.Length();

    /// <summary>
    /// The half size includes the rounding, so r does not enlarge the box. With half (0.5, 0.14)
    /// and r 0.04, the point (0.6, 0) gives q = (0.14, -0.1) and a distance of 0.14 - 0.04 = 0.1.
    /// </summary>
    private static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>
    /// Distance to the line from a to b, never negative; callers subtract a radius to get a solid
    /// bar. The ends must differ, or the division below is zero by zero.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping holds the nearest point between the ends, which is what rounds them.
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length();
    }

    // Signed distance to a simple polygon (negative inside).
    private static float Polygon(Vector2 p, params Vector2[] v)
    {
        // Distances stay squared through the loop, and one square root at the end restores the
        // scale.
        var d = Vector2.Dot(p - v[0], p - v[0]);
        var s = 1f;
        // j trails i by one and starts at the last corner, so the first pass handles the edge that
        // closes the shape.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = (e.X * w.Y) > (e.Y * w.X);
            // True when the edge crosses the point's height on one particular side of it. Each
            // crossing flips the sign, so an odd count means inside, whichever way round the
            // corners are listed.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }

        return s * MathF.Sqrt(d);
    }
}
