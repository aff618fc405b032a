using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// Draws the shadow casters as a few large pre-transformed meshes. The depth pass needs positions only, and a
/// software rasteriser pays a fixed price per instance that dwarfs a small part's few triangles; one big
/// draw per 65535 vertices costs far less than thousands of instances.
/// </summary>
internal sealed unsafe class ShadowCasterMerger
{
    private const int MaxVertices = ushort.MaxValue;
    private const int MaxIndices = MaxVertices * 3;

    private readonly float[] vertices = new float[MaxVertices * 3];
    private readonly ushort[] indices = new ushort[MaxIndices];
    private RlMesh chunk;
    private RlMaterial material;
    private Shader shader;
    private int vertexCount;
    private int indexCount;

    public int Draws { get; private set; }

    public void Load()
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.MergedDepthVertex, Shaders.DepthFragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        chunk = new RlMesh
        {
            VertexCount = MaxVertices,
            TriangleCount = MaxIndices / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(MaxVertices * 3 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(MaxIndices * sizeof(ushort))),
        };
        Raylib.UploadMesh(ref chunk, true);
    }

    public void Unload()
    {
        Raylib.UnloadMesh(chunk);
        Raylib.MemFree(material.Maps);
        Raylib.UnloadShader(shader);
    }

    public void Begin()
    {
        vertexCount = 0;
        indexCount = 0;
        Draws = 0;
    }

    /// <summary>Adds one instance: <paramref name="m"/> is its matrix in OpenGL's layout (translation in M14, M24, M34).</summary>
    public void Add(Vector3[] positions, ushort[] meshIndices, in Matrix4x4 m)
    {
        if (vertexCount + positions.Length > MaxVertices || indexCount + meshIndices.Length > MaxIndices)
        {
            Flush();
        }

        var v = vertexCount * 3;
        foreach (var p in positions)
        {
            vertices[v++] = (m.M11 * p.X) + (m.M12 * p.Y) + (m.M13 * p.Z) + m.M14;
            vertices[v++] = (m.M21 * p.X) + (m.M22 * p.Y) + (m.M23 * p.Z) + m.M24;
            vertices[v++] = (m.M31 * p.X) + (m.M32 * p.Y) + (m.M33 * p.Z) + m.M34;
        }

        var baseIndex = (ushort)vertexCount;
        for (var i = 0; i < meshIndices.Length; i++)
        {
            indices[indexCount + i] = (ushort)(baseIndex + meshIndices[i]);
        }

        vertexCount += positions.Length;
        indexCount += meshIndices.Length;
    }

    public void Flush()
    {
        if (indexCount == 0)
        {
            return;
        }

        fixed (float* pv = vertices)
        fixed (ushort* pi = indices)
        {
            Raylib.UpdateMeshBuffer(chunk, 0, pv, vertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(chunk, RlMesh.VboIdIndexIndices, pi, indexCount * sizeof(ushort), 0);
        }

        var draw = chunk;
        draw.VertexCount = vertexCount;
        draw.TriangleCount = indexCount / 3;
        Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
        Draws++;
        vertexCount = 0;
        indexCount = 0;
    }
}
