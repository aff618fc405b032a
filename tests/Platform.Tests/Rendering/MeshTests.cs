/*
 * Checks the geometry of generated meshes: winding, normals, closed surfaces, sizes, refused
 * input, and the welding of corners before upload. Meshes hold separate vertices for the corners
 * of their flat faces, so the tests recognise a shared corner by position and not by index. Make
 * supplies small solids by name for the surface test, while Round and Before turn the two ends of
 * an edge into a key that neighbouring triangles share.
 */
using System.Numerics;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Rendering.Backend;

namespace BattleSim.Platform.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Solids => new() { "box", "sphere", "cylinder", "capsule", "cone" };

    /// <summary>
    /// Low segment counts keep the facets large, which gives the outward and flat-normal checks
    /// clear margins.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Mesh.CreateBox(new Vector3(2f, 1f, 0.5f)),
        "sphere" => Mesh.CreateSphere(0.7f, 8, 4),
        "cylinder" => Mesh.CreateCylinder(0.5f, 2f, 6),
        "capsule" => Mesh.CreateCapsule(0.5f, 3f, 6, 2),
        "cone" => Mesh.CreateCone(0.5f, 1f, 6),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_face_outward_with_flat_normals_and_no_holes(string name)
    {
        var mesh = Make(name);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var half = (mesh.BoundsMax.Y - mesh.BoundsMin.Y) * 0.5f;
        Assert.True(mesh.TriangleCount >= 8);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // The winding sets the direction: the cross product of the two edges from the first
            // corner must point out of the solid.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var centroid = (a + c + b) / 3f;

            // Outward: away from the nearest point of the upright axis (the centre for a box or sphere).
            var axisY = name is "capsule" or "cylinder" or "cone" ? Math.Clamp(centroid.Y, -half * 0.999f, half * 0.999f) : 0f;
            var outward = centroid - new Vector3(0f, axisY, 0f);
            if (name == "cone" && centroid.Y < -half + 1e-4f)
            {
                outward = -Vector3.UnitY;
            }

            Assert.True(Vector3.Dot(face, outward) > 0f, $"{name}: triangle {i / 3} faces inward");
            for (var k = 0; k < 3; k++)
            {
                Assert.True(Vector3.Distance(mesh.Normals[t[i + k]], face) < 1e-3f, $"{name}: normal of triangle {i / 3} is not its face normal");
                var p = Round(v[t[i + k]]);
                var q = Round(v[t[i + ((k + 1) % 3)]]);
                // Neighbouring triangles run along their shared edge in opposite directions, so
                // the ends are put in a fixed order to count under one key. A count of 1 would
                // mean a hole.
                var key = Before(p, q) ? (p, q) : (q, p);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        // Closed surface: every edge belongs to exactly two triangles.
        Assert.All(edges, e => Assert.Equal(2, e.Value));
    }

    [Fact]
    public void Primitive_sizes_match_their_bounds()
    {
        var box = Mesh.CreateBox(new Vector3(2f, 1f, 0.5f));
        Assert.Equal(new Vector3(-1f, -0.5f, -0.25f), box.BoundsMin);
        Assert.Equal(new Vector3(1f, 0.5f, 0.25f), box.BoundsMax);
        Assert.Equal(PrimitiveShape.Box, box.Shape);

        // The height of a capsule includes its round ends: 3 in all, so it reaches 1.5 up and
        // down. ShapeSize holds the full extents, here the diameter 1 and the height 3.
        var capsule = Mesh.CreateCapsule(0.5f, 3f);
        Assert.Equal(-1.5f, capsule.BoundsMin.Y, 4);
        Assert.Equal(1.5f, capsule.BoundsMax.Y, 4);
        Assert.Equal(new Vector3(1f, 3f, 1f), capsule.ShapeSize);

        Assert.Equal(new Vector3(1f, 1f, 1f), PrimitiveMeshes.Sphere.ShapeSize);
        Assert.Equal(2f, PrimitiveMeshes.Cylinder.BoundsMax.Y - PrimitiveMeshes.Cylinder.BoundsMin.Y, 4);
    }

    [Fact]
    public void Plane_faces_up_and_quad_faces_minus_z()
    {
        var plane = Mesh.CreatePlane(4f, 6f, 2, 3f);
        // Two divisions a side give 2 * 2 cells of two triangles each. The last argument shows up
        // as the highest texture coordinate, so a texture repeats three times across.
        Assert.Equal(8, plane.TriangleCount);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(-2f, 0f, -3f), plane.BoundsMin);
        Assert.Equal(3f, plane.Uv.Max(u => u.X), 4);

        var quad = Mesh.CreateQuad(2f, 1f);
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Custom_triangles_get_flat_normals_by_winding_and_bad_data_is_refused()
    {
        // X cross Z is -Y, so this order of corners faces down; swapping the last two turns the
        // face up.
        var mesh = Mesh.FromTriangles(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ });
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitY, n));
        var flipped = Mesh.FromTriangles(new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX });
        Assert.All(flipped.Normals, n => Assert.Equal(Vector3.UnitY, n));

        var version = mesh.Version;
        mesh.SetData(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, null, null, new[] { 0, 1, 2 });
        Assert.True(mesh.Version > version);
        // Three kinds of bad input: an index count that is not a multiple of three, an index past
        // the only vertex, and a number of corners that makes no whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetData(new[] { Vector3.Zero }, null, null, new[] { 0, 0 }));
        Assert.Throws<ArgumentException>(() => mesh.SetData(new[] { Vector3.Zero }, null, null, new[] { 0, 0, 1 }));
        Assert.Throws<ArgumentException>(() => Mesh.FromTriangles(new[] { Vector3.Zero, Vector3.UnitX }));
    }

    [Fact]
    public void Upload_welds_shared_corners_but_keeps_every_triangle()
    {
        var box = Mesh.CreateBox(1f);
        var (positions, _, indices) = GpuCache.Weld(box);
        Assert.Equal(36, box.VertexCount);
        // The bounds are the eight corners of the box and four corners for each of its six faces.
        Assert.InRange(positions.Count, 8, 24); // corners are shared where position and texture coordinate agree
        Assert.Equal(box.Triangles.Length, indices.Length);
        for (var i = 0; i < indices.Length; i++)
        {
            // Welding may renumber corners but not move or reorder them: each index, in its old
            // place, must lead to the very same position.
            Assert.Equal(box.Vertices[box.Triangles[i]], positions[indices[i]]);
        }

        // Without a texture only positions matter: a box is its eight corners.
        var (plain, _, plainIndices) = GpuCache.Weld(box, ignoreUv: true);
        Assert.Equal(8, plain.Count);
        Assert.Equal(box.Triangles.Length, plainIndices.Length);
        Assert.All(Enumerable.Range(0, plainIndices.Length), i => Assert.Equal(box.Vertices[box.Triangles[i]], plain[plainIndices[i]]));

        // A sphere's seam and poles, a rounding error apart, are one corner each.
        var sphere = Mesh.CreateSphere(0.5f, 8, 4);
        var (round, _, roundIndices) = GpuCache.Weld(sphere, ignoreUv: true);
        // Four bands from pole to pole have three rings of eight corners between them, plus the
        // two poles: 26. Merged corners keep a single position, so the check below allows a small
        // distance.
        Assert.Equal((8 * 3) + 2, round.Count);
        Assert.All(Enumerable.Range(0, roundIndices.Length), i => Assert.True(Vector3.Distance(sphere.Vertices[sphere.Triangles[i]], round[roundIndices[i]]) < 1e-4f));
    }

    /// <summary>
    /// Orders points by x, then y, then z, so that either direction of an edge gives the same key.
    /// </summary>
    private static bool Before(Vector3 p, Vector3 q) => p.X != q.X ? p.X < q.X : p.Y != q.Y ? p.Y < q.Y : p.Z < q.Z;

    /// <summary>
    /// Corners computed separately may differ in their last digits; four decimals make them equal
    /// as dictionary keys.
    /// </summary>
    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
}
