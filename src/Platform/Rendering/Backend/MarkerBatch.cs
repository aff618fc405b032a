using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// The frame's marker quads in screen pixels, gathered into big vertex arrays and drawn with one texture in
/// as few draws as the 16-bit indices allow. A software rasteriser sets up every vertex and triangle on
/// the calling thread, so one big draw of few triangles is what costs least.
/// </summary>
internal sealed unsafe class MarkerBatch
{
    /// <summary>Quads per draw: four vertices each, indexed with 16 bits.</summary>
    internal const int QuadsPerChunk = ushort.MaxValue / 4;

    /// <summary>Inside the 2D view's depth range, which the markers neither test nor write.</summary>
    private const float Depth = -0.5f;

    // Every quad of the frame, one chunk's worth after another: gathering draws nothing, so the quads may
    // be gathered while the game runs on and drawn later.
    private float[] positions = new float[QuadsPerChunk * 4 * 3];
    private float[] uvs = new float[QuadsPerChunk * 4 * 2];
    private byte[] colors = new byte[QuadsPerChunk * 4 * 4];
    private readonly List<RlMesh> chunks = new();
    private RlMaterial material;
    private bool loaded;
    private int quads;
    private int chunksUsed;

    /// <summary>Draws issued since <see cref="Begin"/>.</summary>
    public int Draws { get; private set; }

    /// <summary>Quads drawn since <see cref="Begin"/>.</summary>
    public int Quads { get; private set; }

    public void Load(Texture2D texture)
    {
        material = Raylib.LoadMaterialDefault();
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        loaded = true;
    }

    public void Unload()
    {
        foreach (var c in chunks)
        {
            Raylib.UnloadMesh(c);
        }

        chunks.Clear();
        if (loaded)
        {
            Raylib.MemFree(material.Maps);
            loaded = false;
        }
    }

    public void Begin()
    {
        quads = 0;
        chunksUsed = 0;
        Draws = 0;
        Quads = 0;
    }

    /// <summary>An axis-aligned quad from <paramref name="p0"/> (top-left) to <paramref name="p1"/>, texture corners likewise.</summary>
    public void Quad(Vector2 p0, Vector2 p1, Vector2 uv0, Vector2 uv1, Raylib_cs.Color c)
    {
        if ((quads + 1) * 4 * 3 > positions.Length)
        {
            Array.Resize(ref positions, positions.Length * 2);
            Array.Resize(ref uvs, uvs.Length * 2);
            Array.Resize(ref colors, colors.Length * 2);
        }

        var v = quads * 4;
        Put(v, p0.X, p0.Y, uv0.X, uv0.Y, c);
        Put(v + 1, p0.X, p1.Y, uv0.X, uv1.Y, c);
        Put(v + 2, p1.X, p1.Y, uv1.X, uv1.Y, c);
        Put(v + 3, p1.X, p0.Y, uv1.X, uv0.Y, c);
        quads++;
    }

    /// <summary>Draws the quads gathered so far, over everything drawn before them, a chunk at a time.</summary>
    public void Flush()
    {
        for (var first = 0; first < quads; first += QuadsPerChunk)
        {
            FlushChunk(first, Math.Min(QuadsPerChunk, quads - first));
        }

        quads = 0;
    }

    private void FlushChunk(int first, int count)
    {
        if (chunksUsed == chunks.Count)
        {
            chunks.Add(NewChunk());
        }

        var chunk = chunks[chunksUsed++];
        var n = count * 4;
        var v0 = first * 4;
        fixed (float* pp = &positions[v0 * 3])
        fixed (float* pu = &uvs[v0 * 2])
        fixed (byte* pc = &colors[v0 * 4])
        {
            Raylib.UpdateMeshBuffer(chunk, RlMesh.VboIdIndexVertices, pp, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(chunk, RlMesh.VboIdIndexTexCoords, pu, n * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(chunk, RlMesh.VboIdIndexColors, pc, n * 4, 0);
        }

        // Whatever Raylib still holds in its own batch lies under the markers.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var draw = chunk;
        draw.VertexCount = n;
        draw.TriangleCount = count * 2;
        Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Draws++;
        Quads += count;
    }

    private void Put(int v, float x, float y, float u, float t, Raylib_cs.Color c)
    {
        var p = v * 3;
        positions[p] = x;
        positions[p + 1] = y;
        positions[p + 2] = Depth;
        uvs[v * 2] = u;
        uvs[(v * 2) + 1] = t;
        var k = v * 4;
        colors[k] = c.R;
        colors[k + 1] = c.G;
        colors[k + 2] = c.B;
        colors[k + 3] = c.A;
    }

    private static RlMesh NewChunk()
    {
        const int vertices = QuadsPerChunk * 4;
        var mesh = new RlMesh
        {
            VertexCount = vertices,
            TriangleCount = QuadsPerChunk * 2,
            Vertices = (float*)Raylib.MemAlloc(vertices * 3 * sizeof(float)),
            TexCoords = (float*)Raylib.MemAlloc(vertices * 2 * sizeof(float)),
            Colors = (byte*)Raylib.MemAlloc(vertices * 4),
            Indices = (ushort*)Raylib.MemAlloc(QuadsPerChunk * 6 * sizeof(ushort)),
        };
        for (var q = 0; q < QuadsPerChunk; q++)
        {
            var i = mesh.Indices + (q * 6);
            var v = (ushort)(q * 4);
            i[0] = v;
            i[1] = (ushort)(v + 1);
            i[2] = (ushort)(v + 2);
            i[3] = v;
            i[4] = (ushort)(v + 2);
            i[5] = (ushort)(v + 3);
        }

        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }
}
