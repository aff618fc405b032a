using System.Numerics;

namespace BattleSim.Platform.Rendering;

/// <summary>Collects flat-shaded triangles: every corner gets its own vertex with the face normal.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    /// <summary>Adds a triangle facing <paramref name="outward"/>: the corner order is fixed so the front normal points that way.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f)
        {
            return; // degenerate (pole of a sphere): nothing to draw
        }

        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
            n = -n;
        }

        n = Vector3.Normalize(n);
        var i = positions.Count;
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
        uvs.Add(ua);
        uvs.Add(ub);
        uvs.Add(uc);
        indices.Add(i);
        indices.Add(i + 1);
        indices.Add(i + 2);
    }

    /// <summary>A quad a-b-c-d (around its edge) as two triangles facing <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        Triangle(a, b, c, outward, ua, ub, uc);
        Triangle(a, c, d, outward, ua, uc, ud);
    }

    public Mesh Build(string name, PrimitiveShape shape, Vector3 shapeSize)
    {
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
        mesh.Shape = shape;
        mesh.ShapeSize = shapeSize;
        return mesh;
    }
}
