/*
 * Holds triangle geometry as arrays that share one vertex numbering, and generates simple solids
 * and flat shapes. SetData is the way in for geometry: it checks the arrays, fills in missing
 * normals and texture coordinates, clears Shape, refreshes the bounds and raises Version. The
 * Create methods hand corners plus a rough outward direction to a MeshBuilder, which settles the
 * winding and drops degenerate triangles; its Build calls SetData first and stamps Shape and
 * ShapeSize after. MeshExplosion compares Version with the one it cached to know when its
 * fragments are stale.
 */
using System.Numerics;

namespace BattleSim.Platform.Rendering;

/// <summary>
/// Triangles with positions, normals and texture coordinates. The front of a triangle (a, b, c) is the side
/// that cross(b − a, c − a) points to. Generated primitives are low-poly and flat-shaded, centred on the origin.
/// </summary>
public sealed class Mesh
{
    /// <summary>
    /// After SetData, normals and uv have one entry per vertex, the triangle list is a multiple of
    /// three long, and its indices all fall inside vertices. The empty starting arrays satisfy this
    /// too, so a new mesh is valid but has nothing to draw.
    /// </summary>
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private int[] triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped on every change so the renderer re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// These getters hand out the live arrays, not copies. Writing into them changes the mesh
    /// without raising Version or refreshing the bounds; go through SetData so that both follow.
    /// </summary>
    public Vector3[] Vertices => vertices;
    public Vector3[] Normals => normals;
    public Vector2[] Uv => uv;

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles => triangles;

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;
    /// <summary>
    /// Corners of the axis-aligned box around the vertices in the mesh's own space; both are zero
    /// for an empty mesh.
    /// </summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Which primitive this is and its overall size, for code that draws shapes without the mesh.</summary>
    public PrimitiveShape Shape { get; internal set; }

    /// <summary>
    /// SetData clears Shape but leaves this value, so it describes the mesh only while Shape is not
    /// None.
    /// </summary>
    public Vector3 ShapeSize { get; internal set; }

    /// <summary>Replaces the data; normals and texture coordinates may be empty (then flat normals and zero coordinates are made).</summary>
    public void SetData(Vector3[] positions, Vector3[]? vertexNormals, Vector2[]? texCoords, int[] indices)
    {
        // The checks run before the first assignment, so a rejected call throws and leaves the
        // mesh as it was.
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        }

        foreach (var i in indices)
        {
            // The unsigned cast catches negative indices in the same comparison: -1 becomes
            // 4294967295, which is past the end of any array.
            if ((uint)i >= (uint)positions.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {i} is outside its {positions.Length} vertices.", nameof(indices));
            }
        }

        if (vertexNormals is { Length: > 0 } && vertexNormals.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {vertexNormals.Length} normals for {positions.Length} vertices.", nameof(vertexNormals));
        }

        if (texCoords is { Length: > 0 } && texCoords.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {texCoords.Length} texture coordinates for {positions.Length} vertices.", nameof(texCoords));
        }

        // The arrays are kept by reference, so the caller gives them up: a later write to them
        // would alter this mesh unnoticed by Version.
        vertices = positions;
        triangles = indices;
        uv = texCoords is { Length: > 0 } ? texCoords : new Vector2[positions.Length];
        normals = vertexNormals is { Length: > 0 } ? vertexNormals : new Vector3[positions.Length];
        if (vertexNormals is not { Length: > 0 })
        {
            // Needs vertices and triangles already assigned, as it reads the fields. It raises
            // Version itself, so a call without normals moves Version up by two; only a difference
            // in Version has meaning, not the size of the step.
            RecalculateNormals();
        }

        // New data may be any shape, so the tag is dropped here. MeshBuilder.Build must therefore
        // set Shape after calling SetData, never before.
        Shape = PrimitiveShape.None;
        RecalculateBounds();
        Version++;
    }

    /// <summary>Normals as the sum of the faces that share each vertex (flat where vertices are not shared).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = vertices[triangles[t]];
            // Left unnormalized on purpose of the sum: the cross product's length is twice the
            // triangle's area, so larger faces pull a shared vertex's normal further their way.
            var face = Vector3.Cross(vertices[triangles[t + 1]] - a, vertices[triangles[t + 2]] - a);
            n[triangles[t]] += face;
            n[triangles[t + 1]] += face;
            n[triangles[t + 2]] += face;
        }

        for (var i = 0; i < n.Length; i++)
        {
            // A vertex used by no triangle, or whose faces cancel out, has a sum near zero, and
            // normalizing that would give NaN; it gets straight up instead.
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        normals = n;
        Version++;
    }

    /// <summary>
    /// Scans the vertices again and leaves Version alone, since the vertex data itself does not
    /// change.
    /// </summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            // Without this exit an empty mesh would keep the inverted float.MaxValue and
            // float.MinValue start values as its bounds.
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>A flat-shaded mesh from a list of triangle corners (three per triangle), front by the winding rule.</summary>
    public static Mesh FromTriangles(IReadOnlyList<Vector3> corners, string name = "Mesh", IReadOnlyList<Vector2>? texCoords = null)
    {
        if (corners.Count % 3 != 0)
        {
            throw new ArgumentException($"{corners.Count} corners is not a whole number of triangles.", nameof(corners));
        }

        var positions = new Vector3[corners.Count];
        var indices = new int[corners.Count];
        for (var i = 0; i < corners.Count; i++)
        {
            positions[i] = corners[i];
            // Each corner is its own vertex, numbered in order. As no vertex is shared, the
            // normals SetData makes from the null argument come out flat.
            indices[i] = i;
        }

        var mesh = new Mesh(name);
        // Texture coordinates, when given and not empty, must match the corner count or SetData
        // throws; otherwise they are zeros.
        mesh.SetData(positions, null, texCoords?.ToArray(), indices);
        return mesh;
    }

    // ---- primitives ---------------------------------------------------------------------------

    /// <summary>A box of the given full size.</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // Cross(u, v) gives back n, so the corners below already wind outward for a positive
            // size.
            var v = Vector3.Cross(n, u);
            // Multiplying by component picks the half size along each axis: for size (2, 4, 6) the
            // +X face has centre (1, 0, 0), du (0, 2, 0) and dv (0, 0, 3).
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        }

        return b.Build("Box", PrimitiveShape.Box, size);
    }

    public static Mesh CreateBox(float size = 1f) => CreateBox(new Vector3(size));

    /// <summary>A latitude-longitude sphere.</summary>
    public static Mesh CreateSphere(float radius = 0.5f, int slices = 10, int stacks = 6)
    {
        // Fewer than 3 slices enclose no volume, and at least 2 stacks keep the top and bottom
        // rows distinct for the pole cases below. The defaults give 20 pole triangles and 40
        // quads, 100 triangles in all.
        slices = Math.Max(3, slices);
        stacks = Math.Max(2, stacks);
        var b = new MeshBuilder();
        for (var i = 0; i < stacks; i++)
        {
            // Angles down from the +Y pole: 0 at the top, pi at the bottom.
            var t0 = MathF.PI * i / stacks;
            var t1 = MathF.PI * (i + 1) / stacks;
            for (var j = 0; j < slices; j++)
            {
                var p0 = 2 * MathF.PI * j / slices;
                var p1 = 2 * MathF.PI * (j + 1) / slices;
                var a = SpherePoint(radius, t0, p0);
                var c = SpherePoint(radius, t1, p0);
                var d = SpherePoint(radius, t1, p1);
                var e = SpherePoint(radius, t0, p1);
                // The patch's middle, seen from the origin, serves as the outward direction; only
                // its sign against the face normal matters.
                var out_ = (a + c + d + e) * 0.25f;
                // The right-hand column uses j + 1 without wrapping, so the last slice ends at 1
                // rather than running back to 0 across the whole texture.
                var ua = new Vector2(j / (float)slices, i / (float)stacks);
                var uc = new Vector2(j / (float)slices, (i + 1) / (float)stacks);
                var ud = new Vector2((j + 1) / (float)slices, (i + 1) / (float)stacks);
                var ue = new Vector2((j + 1) / (float)slices, i / (float)stacks);
                if (i == 0)
                {
                    // At the top pole a and e coincide, so one triangle covers the patch; in the
                    // bottom row c and d coincide instead.
                    b.Triangle(a, c, d, out_, ua, uc, ud);
                }
                else if (i == stacks - 1)
                {
                    b.Triangle(a, c, e, out_, ua, uc, ue);
                }
                else
                {
                    b.Quad(a, c, d, e, out_, ua, uc, ud, ue);
                }
            }
        }

        return b.Build("Sphere", PrimitiveShape.Sphere, new Vector3(radius * 2f));
    }

    /// <summary>An upright cylinder centred on the origin (default: radius 0.5, height 2).</summary>
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int sides = 10)
    {
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        var top = new Vector3(0, height * 0.5f, 0);
        var bottom = -top;
        for (var j = 0; j < sides; j++)
        {
            var r0 = Ring(radius, j, sides);
            var r1 = Ring(radius, j + 1, sides);
            var u0 = j / (float)sides;
            var u1 = (j + 1) / (float)sides;
            // The texture's v runs from 1 at the bottom to 0 at the top, as on the other upright
            // shapes.
            b.Quad(r0 + bottom, r1 + bottom, r1 + top, r0 + top, (r0 + r1) * 0.5f, new Vector2(u0, 1), new Vector2(u1, 1), new Vector2(u1, 0), new Vector2(u0, 0));
        }

        FlatCap(b, radius, sides, top, up: true);
        FlatCap(b, radius, sides, bottom, up: false);
        return b.Build("Cylinder", PrimitiveShape.Cylinder, new Vector3(radius * 2f, height, radius * 2f));
    }

    /// <summary>An upright capsule centred on the origin; <paramref name="height"/> includes both caps (default: radius 0.5, height 2).</summary>
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int sides = 10, int capRings = 3)
    {
        sides = Math.Max(3, sides);
        capRings = Math.Max(1, capRings);
        // Half the length of the straight part, 0.5 by default. A height below twice the radius
        // clamps it to 0, which leaves a sphere.
        var half = MathF.Max(0f, (height * 0.5f) - radius);

        // Rings from the top pole to the bottom pole: the top cap, then the bottom cap shifted down.
        var rings = new List<(float Y, float R)>();
        for (var i = 0; i <= capRings; i++)
        {
            var t = MathF.PI * 0.5f * i / capRings;
            rings.Add((half + (radius * MathF.Cos(t)), radius * MathF.Sin(t)));
        }

        // Repeats the equator ring at -half; the band between the two equators forms the straight
        // wall. The defaults give heights from 1 to 0.5, then from -0.5 to -1.
        for (var i = 0; i <= capRings; i++)
        {
            var t = (MathF.PI * 0.5f) + (MathF.PI * 0.5f * i / capRings);
            rings.Add((-half + (radius * MathF.Cos(t)), radius * MathF.Sin(t)));
        }

        var b = new MeshBuilder();
        var total = height;
        for (var i = 0; i + 1 < rings.Count; i++)
        {
            var (y0, rad0) = rings[i];
            var (y1, rad1) = rings[i + 1];
            if (MathF.Abs(y0 - y1) < 1e-6f && MathF.Abs(rad0 - rad1) < 1e-6f)
            {
                continue; // the seam between the caps when the capsule is a sphere
            }

            for (var j = 0; j < sides; j++)
            {
                var a = Ring(rad0, j, sides) + new Vector3(0, y0, 0);
                var e = Ring(rad0, j + 1, sides) + new Vector3(0, y0, 0);
                var c = Ring(rad1, j, sides) + new Vector3(0, y1, 0);
                var d = Ring(rad1, j + 1, sides) + new Vector3(0, y1, 0);
                var centroid = (a + c + d + e) * 0.25f;
                // The nearest point on the inner segment, so the outward direction is level along
                // the wall and points away from the cap's centre on the caps.
                var axis = new Vector3(0, Math.Clamp(centroid.Y, -half, half), 0);
                var out_ = centroid - axis;
                var u0 = j / (float)sides;
                var u1 = (j + 1) / (float)sides;
                var v0 = 0.5f - (y0 / total);
                var v1 = 0.5f - (y1 / total);
                // A tolerance rather than zero, because the sine of a float pi is not exactly 0 at
                // the bottom pole.
                if (rad0 < 1e-6f)
                {
                    b.Triangle(a, c, d, out_, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1));
                }
                else if (rad1 < 1e-6f)
                {
                    b.Triangle(a, c, e, out_, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v0));
                }
                else
                {
                    b.Quad(a, c, d, e, out_, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0));
                }
            }
        }

        // The caps alone are two radii tall, so the reported height never falls below that.
        return b.Build("Capsule", PrimitiveShape.Capsule, new Vector3(radius * 2f, MathF.Max(height, radius * 2f), radius * 2f));
    }

    /// <summary>An upright cone centred on the origin, base down, tip up.</summary>
    public static Mesh CreateCone(float radius = 0.5f, float height = 1f, int sides = 10)
    {
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        var tip = new Vector3(0, height * 0.5f, 0);
        var bottom = -tip;
        for (var j = 0; j < sides; j++)
        {
            var r0 = Ring(radius, j, sides) + bottom;
            var r1 = Ring(radius, j + 1, sides) + bottom;
            var mid = ((r0 + r1) * 0.5f) - bottom;
            // The upward part, 0.25 for the defaults, tilts the outward direction to match the
            // slope. The floor on height avoids a division by zero.
            b.Triangle(r0, r1, tip, mid + new Vector3(0, radius * radius / MathF.Max(height, 1e-4f), 0), new Vector2(j / (float)sides, 1), new Vector2((j + 1) / (float)sides, 1), new Vector2((j + 0.5f) / sides, 0));
        }

        FlatCap(b, radius, sides, bottom, up: false);
        return b.Build("Cone", PrimitiveShape.Cone, new Vector3(radius * 2f, height, radius * 2f));
    }

    /// <summary>A flat ground in the XZ plane facing up; texture coordinates repeat <paramref name="uvRepeat"/> times across it.</summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f, int subdivisions = 1, float uvRepeat = 1f)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        for (var i = 0; i < subdivisions; i++)
        {
            for (var j = 0; j < subdivisions; j++)
            {
                float x0 = (-0.5f + (i / (float)subdivisions)) * width, x1 = (-0.5f + ((i + 1) / (float)subdivisions)) * width;
                float z0 = (-0.5f + (j / (float)subdivisions)) * depth, z1 = (-0.5f + ((j + 1) / (float)subdivisions)) * depth;
                // Computed from position over the whole plane, so the texture runs on across cells
                // and subdivisions do not change it. With uvRepeat 4, u goes from 0 at the -X edge
                // to 4 at the +X edge.
                Vector2 Uv(float x, float z) => new(((x / width) + 0.5f) * uvRepeat, (0.5f - (z / depth)) * uvRepeat);
                b.Quad(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), new Vector3(x0, 0, z1), Vector3.UnitY, Uv(x0, z0), Uv(x1, z0), Uv(x1, z1), Uv(x0, z1));
            }
        }

        return b.Build("Plane", PrimitiveShape.Plane, new Vector3(width, 0f, depth));
    }

    /// <summary>A quad in the XY plane whose front faces −Z (toward a camera looking along +Z).</summary>
    public static Mesh CreateQuad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        float x = width * 0.5f, y = height * 0.5f;
        // These corners wind toward +Z; the outward argument makes the builder swap two of them,
        // along with their texture coordinates, so the front faces -Z.
        b.Quad(new Vector3(-x, -y, 0), new Vector3(x, -y, 0), new Vector3(x, y, 0), new Vector3(-x, y, 0), -Vector3.UnitZ, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        return b.Build("Quad", PrimitiveShape.Quad, new Vector3(width, height, 0f));
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private static Vector3 SpherePoint(float r, float theta, float phi) =>
        new(r * MathF.Sin(theta) * MathF.Cos(phi), r * MathF.Cos(theta), r * MathF.Sin(theta) * MathF.Sin(phi));

    private static Vector3 Ring(float r, int j, int sides)
    {
        // The modulo makes corner number sides exactly equal to corner 0, so the last side closes
        // without a rounding gap.
        var a = 2 * MathF.PI * (j % sides) / sides;
        return new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a));
    }

    /// <summary>A flat ring cap at <paramref name="centre"/> facing up or down, fanned from its first corner: two triangles fewer than fanned from the centre.</summary>
    private static void FlatCap(MeshBuilder b, float radius, int sides, Vector3 centre, bool up)
    {
        var first = Ring(radius, 0, sides);
        // Gives sides - 2 triangles: 8 for 10 sides.
        for (var j = 1; j + 1 < sides; j++)
        {
            // Wound the other way round when facing down.
            var (p, q) = up ? (Ring(radius, j, sides), Ring(radius, j + 1, sides)) : (Ring(radius, j + 1, sides), Ring(radius, j, sides));
            b.Triangle(first + centre, p + centre, q + centre, up ? Vector3.UnitY : -Vector3.UnitY, CapUv(first, radius), CapUv(p, radius), CapUv(q, radius));
        }
    }

    /// <summary>
    /// Maps the cap's bounding square onto the texture: with radius 0.5, the corner (0.5, 0, 0)
    /// lands at (1, 0.5), and +Z is toward v = 0.
    /// </summary>
    private static Vector2 CapUv(Vector3 p, float r) => new(0.5f + (p.X / (2 * r)), 0.5f - (p.Z / (2 * r)));
}
