/*
 * Computes two RGBA pictures pixel by pixel and hands the buffers to Sprite.FromPixels. Both
 * methods fill a row-major array of four bytes per pixel and choose the colour from the pixel's
 * position. Emblem also uses Inside to test each pixel against a star outline. Each call builds a
 * new buffer and sprite.
 */
using System.Numerics;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.WidgetDemo;

/// <summary>Pictures drawn in code for the widget demo: a star badge and a team banner.</summary>
public static class DemoSprites
{
    /// <summary>A round gold badge with a five-pointed star, 128×128.</summary>
    public static Sprite Emblem()
    {
        const int n = 128;
        var px = new byte[n * n * 4];
        var star = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, alternate between the outer and inner radius. The
            // first sits at -90 degrees, a tip pointing toward row 0.
            var a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? 0.62f : 0.26f;
            star[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Maps the pixel centre to -1..1 on both axes, the space the star's corners use.
                var p = new Vector2(((x + 0.5f) / n * 2f) - 1f, ((y + 0.5f) / n * 2f) - 1f);
                var d = p.Length();
                // Alpha falls from 1 to 0 over 1/64 of a unit, one pixel, ending at radius 0.98,
                // which smooths the rim.
                var edge = Math.Clamp((0.98f - d) * n * 0.5f, 0f, 1f);
                float r, g, b;
                if (d > 0.84f)
                {
                    (r, g, b) = (0.62f, 0.38f, 0.08f);
                }
                else
                {
                    var shade = 1f - (0.35f * ((p.Y + 1f) * 0.5f));
                    (r, g, b) = (0.98f * shade, 0.72f * shade, 0.18f * shade);
                }

                if (Inside(star, p))
                {
                    (r, g, b) = (1f, 0.97f, 0.86f);
                }

                var o = ((y * n) + x) * 4;
                px[o] = (byte)(r * 255);
                px[o + 1] = (byte)(g * 255);
                px[o + 2] = (byte)(b * 255);
                px[o + 3] = (byte)(edge * 255);
            }
        }

        return Sprite.FromPixels("Emblem", n, n, px);
    }

    /// <summary>A 2:1 banner in the two team colours with a diagonal split, 240×120.</summary>
    public static Sprite Banner()
    {
        const int w = 240, h = 120;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var teamA = x + (y * 0.6f) < w * 0.62f;
                // The split runs from x = 148.8 in the top row to about 77 in the last; pixels
                // less than 7 from it horizontally form the pale stripe.
                var stripe = MathF.Abs(x + (y * 0.6f) - (w * 0.62f)) < 7f;
                var shade = 1f - (0.25f * y / h);
                var (r, g, b) = stripe ? (0.96f, 0.96f, 0.98f) : teamA ? (0.2f, 0.52f, 1f) : (0.92f, 0.26f, 0.3f);
                var o = ((y * w) + x) * 4;
                px[o] = (byte)(r * shade * 255);
                px[o + 1] = (byte)(g * shade * 255);
                px[o + 2] = (byte)(b * shade * 255);
                px[o + 3] = 255;
            }
        }

        return Sprite.FromPixels("Banner", w, h, px);
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray from p toward larger x; an odd count means
    /// inside. Horizontal edges fail the first condition, so the division never sees a zero height.
    /// </summary>
    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < ((poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y)) + poly[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
