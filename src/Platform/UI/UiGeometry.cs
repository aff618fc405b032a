/*
 * Builds the outline of a rectangle, rounded rectangle or ellipse as a list of points and cuts it
 * down to what a partial fill shows. Outline writes the points, ClipHalfPlane shortens such a list
 * in place for straight fills, and RadialFan reads it and writes a separate fan for round ones.
 * Results go into lists the caller owns, which are cleared first, so input and output must be
 * different lists. The cutting relies on the polygon being convex.
 */
using System.Numerics;

namespace BattleSim.Platform.UI;

/// <summary>Outlines of image shapes as convex polygons (counter-clockwise, y up) and their clipping for fills.</summary>
internal static class UiGeometry
{
    /// <summary>The shape inside <paramref name="r"/> moved inwards by <paramref name="inset"/> (outwards when negative).</summary>
    public static void Outline(List<Vector2> into, UiRect r, ImageShape shape, float radius, float inset, int segments)
    {
        into.Clear();
        var min = r.Min + new Vector2(inset);
        var max = r.Max - new Vector2(inset);
        // An inset of more than half the width would turn the shape inside out, so it collapses to
        // its centre line: for X from 0 to 10 and an inset of 6, min is 6 and max is 4, and both
        // become 5.
        if (max.X < min.X)
        {
            min.X = max.X = r.Center.X;
        }

        if (max.Y < min.Y)
        {
            min.Y = max.Y = r.Center.Y;
        }

        switch (shape)
        {
            case ImageShape.Ellipse:
            {
                var c = (min + max) * 0.5f;
                var e = (max - min) * 0.5f;
                // The loop stops before a full turn, so the first point is not repeated; users of
                // the list close it themselves.
                for (var i = 0; i < segments; i++)
                {
                    var a = i * MathF.Tau / segments;
                    into.Add(c + new Vector2(MathF.Cos(a) * e.X, MathF.Sin(a) * e.Y));
                }

                break;
            }

            case ImageShape.RoundedRectangle:
            {
                // The corner radius is limited to half the shorter side, then reduced by the inset
                // so the arcs keep their centres: radius 8 with inset 3 gives arcs of 5 centred 3
                // + 5 = 8 from the edge, as without an inset.
                var outer = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
                var rad = MathF.Max(0f, outer - inset);
                var inner = new UiRect(min + new Vector2(rad), max - new Vector2(rad));
                // Corners run bottom right, top right, top left, bottom left, each starting where
                // the previous arc ended, which keeps the order counter-clockwise. The point count
                // is 4 * (segments + 1) whatever the inset, so two outlines can be paired by
                // index.
                Vector2[] centres = { new(inner.Max.X, inner.Min.Y), inner.Max, new(inner.Min.X, inner.Max.Y), inner.Min };
                float[] starts = { -MathF.PI / 2f, 0f, MathF.PI / 2f, MathF.PI };
                for (var k = 0; k < 4; k++)
                {
                    for (var i = 0; i <= segments; i++)
                    {
                        var a = starts[k] + (i * (MathF.PI / 2f) / segments);
                        into.Add(centres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad);
                    }
                }

                break;
            }

            default:
                into.Add(min);
                into.Add(new Vector2(max.X, min.Y));
                into.Add(max);
                into.Add(new Vector2(min.X, max.Y));
                break;
        }
    }

    /// <summary>Keeps the part of a convex polygon where <c>dot(p, normal) &lt;= limit</c>.</summary>
    public static void ClipHalfPlane(List<Vector2> poly, Vector2 normal, float limit, List<Vector2> scratch)
    {
        scratch.Clear();
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            var da = Vector2.Dot(a, normal) - limit;
            var db = Vector2.Dot(b, normal) - limit;
            // A corner on the limit is kept here, and the strict signs below stop it from being
            // added again as a crossing.
            if (da <= 0f)
            {
                scratch.Add(a);
            }

            if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
            {
                // The distances give the crossing's place on the edge: with da = -1 and db = 3 it
                // lies at -1 / -4 = 0.25 of the way from a to b.
                scratch.Add(a + ((b - a) * (da / (da - db))));
            }
        }

        poly.Clear();
        poly.AddRange(scratch);
    }

    /// <summary>
    /// The points of a radial fill of a convex polygon around <paramref name="centre"/>: the first is the centre,
    /// the rest run along the outline from the start angle through the swept part.
    /// </summary>
    public static void RadialFan(List<Vector2> poly, Vector2 centre, float startAngle, float sweep, List<Vector2> into)
    {
        into.Clear();
        into.Add(centre);
        // With only the centre in the list, a caller drawing triangles from it draws nothing.
        if (poly.Count < 3 || MathF.Abs(sweep) < 1e-5f)
        {
            return;
        }

        // Walk in small angle steps and cast each ray onto the outline; polygon corners are added in between.
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 90f)));
        Vector2? previous = null;
        for (var i = 0; i <= steps; i++)
        {
            // Both ends of the sweep are cast, so a full turn repeats its first outline point and
            // the fan closes.
            var a = startAngle + (sweep * i / steps);
            var p = Cast(poly, centre, new Vector2(MathF.Cos(a), MathF.Sin(a)));
            if (previous is { } prev)
            {
                AddCornersBetween(poly, centre, prev, p, sweep > 0f, into);
            }

            into.Add(p);
            previous = p;
        }
    }

    /// <summary>
    /// Adds the corners strictly between two rays; without them the fan would cut straight across
    /// each corner. The small margins leave out a corner that a ray has already hit.
    /// </summary>
    private static void AddCornersBetween(List<Vector2> poly, Vector2 c, Vector2 a, Vector2 b, bool ccw, List<Vector2> into)
    {
        var aa = MathF.Atan2(a.Y - c.Y, a.X - c.X);
        var span = Wrap(MathF.Atan2(b.Y - c.Y, b.X - c.X) - aa, ccw);
        var first = into.Count;
        foreach (var v in poly)
        {
            var d = Wrap(MathF.Atan2(v.Y - c.Y, v.X - c.X) - aa, ccw);
            if (d > 1e-5f && d < span - 1e-5f)
            {
                into.Add(v);
            }
        }

        // Few corners fall between two neighbouring rays; order them along the sweep.
        for (var i = first + 1; i < into.Count; i++)
        {
            var v = into[i];
            var key = Wrap(MathF.Atan2(v.Y - c.Y, v.X - c.X) - aa, ccw);
            var j = i - 1;
            while (j >= first && Wrap(MathF.Atan2(into[j].Y - c.Y, into[j].X - c.X) - aa, ccw) > key)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = v;
        }
    }

    /// <summary>
    /// Measures an angle in the sweep's direction, from 0 up to but not including a full turn: -90
    /// degrees becomes 270 counter-clockwise and 90 clockwise.
    /// </summary>
    private static float Wrap(float angle, bool ccw)
    {
        var a = ccw ? angle : -angle;
        while (a < 0f)
        {
            a += MathF.Tau;
        }

        while (a >= MathF.Tau)
        {
            a -= MathF.Tau;
        }

        return a;
    }

    /// <summary>
    /// Solves origin + dir * t = a + e * u for each edge and keeps the nearest hit in front of the
    /// origin. The slack on u keeps a ray through a shared corner from slipping between both edges.
    /// Near-parallel edges are skipped, and a ray that hits nothing returns the origin.
    /// </summary>
    private static Vector2 Cast(List<Vector2> poly, Vector2 origin, Vector2 dir)
    {
        var best = float.PositiveInfinity;
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            var e = b - a;
            var den = (dir.X * e.Y) - (dir.Y * e.X);
            if (MathF.Abs(den) < 1e-9f)
            {
                continue;
            }

            var w = a - origin;
            var t = ((w.X * e.Y) - (w.Y * e.X)) / den;
            var u = ((w.X * dir.Y) - (w.Y * dir.X)) / den;
            if (t >= 0f && u >= -1e-4f && u <= 1f + 1e-4f && t < best)
            {
                best = t;
            }
        }

        return float.IsFinite(best) ? origin + (dir * best) : origin;
    }
}
