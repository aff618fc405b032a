/*
 * Renders icons in software from the meshes of unit templates and offers them to the catalog.
 * Install puts For ahead of the resolver already there; For answers from the cache or calls
 * Render, which builds the unit, gathers its triangles in world space and hands them to Rasterise.
 * Rasterise shades and projects them, Fill draws them against a depth buffer, and Downsample turns
 * the samples into RGBA bytes. The depth buffer is also the coverage mask: a sample still at
 * float.MaxValue was not drawn.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Units;

/// <summary>
/// Unit icons, drawn from the unit templates themselves: the template is built (inactive, so nothing
/// of it runs), its level-0 model is rasterised in software from the front, three-quarters above,
/// flat-shaded in team A's colours with a dark outline, and the picture is kept by name. Every
/// catalog type gets its icon without anyone drawing one, and the same code runs with or without a window.
/// </summary>
public static class UnitIcons
{
    public const int Size = 128;
    /// <summary>
    /// Samples per icon pixel along each axis: 2 gives a 256 by 256 working buffer and four samples
    /// per pixel.
    /// </summary>
    private const int Supersample = 2;

    /// <summary>
    /// Null is kept as well, so a name without a template is looked up once and stays null until
    /// Clear.
    /// </summary>
    private static readonly Dictionary<string, Sprite?> Cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Points from the viewer into the scene, so a smaller distance along it is nearer.
    /// </summary>
    private static readonly Vector3 ViewDirection = Vector3.Normalize(new Vector3(-0.55f, -0.42f, -1f));
    /// <summary>
    /// Points from the figure towards the light, so a positive dot product with a normal means a
    /// lit face.
    /// </summary>
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, 0.8f, 0.6f));
    private static bool installed;

    /// <summary>Makes catalog icons resolve to rendered pictures.</summary>
    public static void Install()
    {
        // A second pass would take this class's own resolver as the previous one and chain it to
        // itself.
        if (installed)
        {
            return;
        }

        installed = true;
        var previous = CatalogContent.IconResolver;
        CatalogContent.IconResolver = name => For(name) ?? previous?.Invoke(name);
    }

    /// <summary>The icon of the template named <paramref name="name"/>, rendered on first use; null when there is no such template.</summary>
    public static Sprite? For(string name)
    {
        if (Cache.TryGetValue(name, out var cached))
        {
            return cached;
        }

        var template = Templates.Find(name) as Template;
        var sprite = template == null ? null : Render(template, TeamMaterialFor(name));
        Cache[name] = sprite;
        return sprite;
    }

    /// <summary>Forgets the rendered icons (the catalog or templates changed).</summary>
    public static void Clear() => Cache.Clear();

    public static Sprite Render(Template template, Material? team)
    {
        var holder = new GameObject("IconStage");
        // Must come before Instantiate, so that the unit is inactive from the moment it is placed
        // under the holder.
        holder.SetActive(false);
        try
        {
            var unit = template.Instantiate(holder.Transform);
            var skip = new HashSet<Transform>();
            if (unit.GetComponent<NPCBehaviour>() is { } ai)
            {
                // Goes by place in the list, not by name: an epic unit's model made as number 0 is
                // named "3", yet at index 0 it is still drawn.
                for (var i = 1; i < ai.Levels.Length; i++)
                {
                    if (ai.Levels[i] != null)
                    {
                        skip.Add(ai.Levels[i].Transform);
                    }
                }
            }

            var tris = new List<(Vector3 A, Vector3 B, Vector3 C, Color Colour)>();
            // With the holder inactive, a search limited to active objects would miss these
            // renderers; Hidden checks each part's own switch instead.
            foreach (var r in unit.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // Fill writes opaque colour without blending, so additive and transparent parts
                // are left out.
                if (r.Mesh == null || r.Material == null || r.Material.Additive || r.Material.Transparent || Hidden(r.Transform, unit.Transform, skip))
                {
                    continue;
                }

                var material = team != null && !r.Material.Name.Contains("_Edit", StringComparison.Ordinal) ? team : r.Material;
                var colour = material.Color;
                var m = r.Transform.LocalToWorldMatrix;
                var v = r.Mesh.Vertices;
                var t = r.Mesh.Triangles;
                for (var i = 0; i + 2 < t.Length; i += 3)
                {
                    tris.Add((Vector3.Transform(v[t[i]], m), Vector3.Transform(v[t[i + 1]], m), Vector3.Transform(v[t[i + 2]], m), colour));
                }
            }

            return Sprite.FromPixels(template.Name + " icon", Size, Size, Rasterise(tris));
        }
        finally
        {
            // Runs even when building or drawing throws, so no stage object is left behind.
            GameObject.DestroyImmediate(holder);
        }
    }

    /// <summary>
    /// Walks from the part up to, but not including, the unit's root. It reads ActiveSelf because
    /// the inactive holder would make every part count as inactive in the hierarchy.
    /// </summary>
    private static bool Hidden(Transform t, Transform root, HashSet<Transform> skip)
    {
        for (var p = t; p != null && p != root; p = p.Parent)
        {
            if (skip.Contains(p) || !p.GameObject.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The first catalog entry whose icon has this name decides. Null makes Render keep each part's
    /// own colour.
    /// </summary>
    private static Material? TeamMaterialFor(string iconName)
    {
        foreach (var e in GameMeta.GetMetaList())
        {
            if (e.Icon?.Name == iconName)
            {
                return e.TeamA?.Get<Material>();
            }
        }

        return null;
    }

    /// <summary>
    /// The first pass shades, projects and measures the bounds; the second needs those bounds to
    /// scale the figure. An empty list gives a fully transparent picture.
    /// </summary>
    private static byte[] Rasterise(List<(Vector3 A, Vector3 B, Vector3 C, Color Colour)> tris)
    {
        const int n = Size * Supersample;
        var f = ViewDirection;
        // The view direction must not be vertical: the cross product would be zero and normalising
        // it would give NaN.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var up = Vector3.Cross(f, right);
        Vector3 Project(Vector3 p) => new(Vector3.Dot(p, right), Vector3.Dot(p, up), Vector3.Dot(p, f));

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var projected = new (Vector3 A, Vector3 B, Vector3 C, Color Colour)[tris.Count];
        for (var i = 0; i < tris.Count; i++)
        {
            var (a, b, c, col) = tris[i];
            var normal = Vector3.Cross(b - a, c - a);
            // A triangle without area has no usable normal. Its slot keeps the default value, and
            // the alpha check in the second pass skips it.
            if (normal.LengthSquared() < 1e-12f)
            {
                continue;
            }

            normal = Vector3.Normalize(normal);
            // Turns the normal towards the viewer, so the winding of a triangle does not affect
            // its light.
            if (Vector3.Dot(normal, f) > 0f)
            {
                normal = -normal;
            }

            // A face turned away from the light keeps half its colour; one facing it squarely gets
            // 1.05, which the next line caps at 1 per channel.
            var light = 0.5f + (0.55f * MathF.Max(0f, Vector3.Dot(normal, LightDirection)));
            var shade = new Color(MathF.Min(1f, col.R * light), MathF.Min(1f, col.G * light), MathF.Min(1f, col.B * light));
            projected[i] = (Project(a), Project(b), Project(c), shade);
            foreach (var p in new[] { projected[i].A, projected[i].B, projected[i].C })
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }

        var colour = new Color[n * n];
        var depth = new float[n * n];
        Array.Fill(depth, float.MaxValue);
        // With nothing projected, min and max still hold their starting extremes and this is
        // false. It also keeps extent above zero for the division.
        if (max.X > min.X)
        {
            var extent = MathF.Max(max.X - min.X, max.Y - min.Y);
            // The longer side fills 84% of the buffer, about 215 of 256 samples, which leaves some
            // 20 on each side for the rim.
            var scale = (n * 0.84f) / extent;
            var centre = (min + max) * 0.5f;
            foreach (var (a, b, c, col) in projected)
            {
                if (col.A <= 0f)
                {
                    continue;
                }

                // Moves the figure's centre to the middle of the buffer and flips Y, so higher
                // points land in lower-numbered rows. Z is left unscaled for the depth test.
                Vector3 S(Vector3 p) => new(((p.X - centre.X) * scale) + (n * 0.5f), (n * 0.5f) - ((p.Y - centre.Y) * scale), p.Z);
                Fill(S(a), S(b), S(c), col, colour, depth, n);
            }
        }

        return Downsample(colour, depth, n);
    }

    private static void Fill(Vector3 a, Vector3 b, Vector3 c, Color col, Color[] colour, float[] depth, int n)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        var area = Edge(a, b, c.X, c.Y);
        // A triangle seen edge-on covers nothing, and its area would be a divisor near zero.
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Dividing by the signed area makes inside weights positive for either winding.
                // For a (0,0), b (4,0), c (0,4) the area term is 16; the sample centre (1.5, 0.5)
                // gives w0 = 8/16, w1 = 6/16 and w2 = 2/16, so it is inside.
                var w0 = Edge(b, c, px, py) / area;
                var w1 = Edge(c, a, px, py) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }

                var z = (w0 * a.Z) + (w1 * b.Z) + (w2 * c.Z);
                var i = (y * n) + x;
                // Strictly nearer wins; at equal depth the triangle drawn first stays.
                if (z < depth[i])
                {
                    depth[i] = z;
                    colour[i] = col;
                }
            }
        }
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, (x, y): the sign tells the side of the line, and
    /// zero means on it.
    /// </summary>
    private static float Edge(Vector3 a, Vector3 b, float x, float y) => ((b.X - a.X) * (y - a.Y)) - ((b.Y - a.Y) * (x - a.X));

    /// <summary>Averages the supersamples and puts a dark rim around the figure.</summary>
    private static byte[] Downsample(Color[] colour, float[] depth, int n)
    {
        var rgba = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                var rim = false;
                for (var sy = 0; sy < Supersample; sy++)
                {
                    for (var sx = 0; sx < Supersample; sx++)
                    {
                        var px = (x * Supersample) + sx;
                        var py = (y * Supersample) + sy;
                        var i = (py * n) + px;
                        if (depth[i] < float.MaxValue)
                        {
                            var c = colour[i];
                            r += c.R;
                            g += c.G;
                            b += c.B;
                            a += 1f;
                        }
                        else if (Near(depth, n, px, py, 3))
                        {
                            // Only undrawn samples get here, so the rim lies outside the figure.
                            // Its reach of 3 samples is about one and a half icon pixels.
                            r += 0.08f;
                            g += 0.09f;
                            b += 0.14f;
                            a += 1f;
                            rim = true;
                        }
                    }
                }

                var o = ((y * Size) + x) * 4;
                var k = 1f / (Supersample * Supersample);
                var alpha = a * k;
                // Colour is averaged over covered samples only, so empty ones do not darken the
                // edge. Three of four covered give alpha 0.75, byte 191, or 163 when a rim sample
                // is among them. With none covered the pixel stays zero.
                if (alpha > 0f)
                {
                    rgba[o] = ToByte(r / a);
                    rgba[o + 1] = ToByte(g / a);
                    rgba[o + 2] = ToByte(b / a);
                    rgba[o + 3] = ToByte(rim ? alpha * 0.85f : alpha);
                }
            }
        }

        return rgba;
    }

    /// <summary>
    /// Searches a square, 7 by 7 samples for radius 3, skips places outside the buffer and stops at
    /// the first drawn sample.
    /// </summary>
    private static bool Near(float[] depth, int n, int x, int y, int radius)
    {
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px >= 0 && py >= 0 && px < n && py < n && depth[(py * n) + px] < float.MaxValue)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Clamps before the cast, so a value above 1 gives 255 and does not wrap.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
