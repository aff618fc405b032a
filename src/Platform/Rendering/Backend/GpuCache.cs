using System.Numerics;
using BattleSim.Platform.Services;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTextureFilter = Raylib_cs.TextureFilter;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// Uploaded copies of our meshes and textures, made on first draw, re-made when the source changes, and
/// released when unused for a while or when the window closes.
/// </summary>
internal sealed unsafe class GpuCache
{
    /// <summary>Frames an upload may go unused before it is released.</summary>
    private const int EvictAfterFrames = 900;

    // Keyed by mesh and "plain": without a texture the corners of a face need no coordinates of their own,
    // so a plain upload shares every corner at one position (a box: 8 vertices instead of 24).
    private readonly Dictionary<(Mesh Mesh, bool Plain), Entry<RlMesh>> meshes = new();
    private readonly Dictionary<(Mesh Mesh, bool Plain), (Vector3[] Positions, ushort[] Indices)> shapes = new();
    private readonly Dictionary<Texture, Entry<Texture2D>> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> evict = new();
    private int frame;

    public int MeshCount => meshes.Count;

    public void BeginFrame(int frameNumber)
    {
        frame = frameNumber;
        if (frame % 120 != 0)
        {
            return;
        }

        evict.Clear();
        foreach (var (m, e) in meshes)
        {
            if (frame - e.LastUsed > EvictAfterFrames)
            {
                evict.Add(m);
            }
        }

        foreach (var (t, e) in textures)
        {
            if (frame - e.LastUsed > EvictAfterFrames)
            {
                evict.Add(t);
            }
        }

        foreach (var o in evict)
        {
            if (o is ValueTuple<Mesh, bool> m)
            {
                if (meshes[m].Gpu.VaoId != 0)
                {
                    Raylib.UnloadMesh(meshes[m].Gpu);
                }

                meshes.Remove(m);
                shapes.Remove(m);
            }
            else if (o is Texture t)
            {
                Raylib.UnloadTexture(textures[t].Gpu);
                textures.Remove(t);
            }
        }
    }

    /// <summary>The uploaded mesh, or false when it cannot be drawn (empty or too large for 16-bit indices).</summary>
    public bool TryGetMesh(Mesh mesh, bool plain, out RlMesh gpu)
    {
        var key = (mesh, plain);
        if (meshes.TryGetValue(key, out var e) && e.Version == mesh.Version)
        {
            e.LastUsed = frame;
            gpu = e.Gpu;
            return gpu.VaoId != 0;
        }

        if (e != null)
        {
            if (e.Gpu.VaoId != 0)
            {
                Raylib.UnloadMesh(e.Gpu);
            }

            meshes.Remove(key);
        }

        gpu = Upload(mesh, plain, out var shape);
        meshes[key] = new Entry<RlMesh>(gpu, mesh.Version, frame);
        shapes[key] = shape;
        return gpu.VaoId != 0;
    }

    /// <summary>The uploaded mesh's welded positions and (winding-swapped) indices, for drawing it merged with others.</summary>
    public bool TryGetShape(Mesh mesh, out Vector3[] positions, out ushort[] indices)
    {
        if (TryGetMesh(mesh, true, out _) && shapes.TryGetValue((mesh, true), out var s))
        {
            positions = s.Positions;
            indices = s.Indices;
            return true;
        }

        positions = Array.Empty<Vector3>();
        indices = Array.Empty<ushort>();
        return false;
    }

    public Texture2D GetTexture(Texture? texture)
    {
        if (texture == null)
        {
            return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        if (textures.TryGetValue(texture, out var e) && e.Version == texture.Version)
        {
            e.LastUsed = frame;
            return e.Gpu;
        }

        if (e != null)
        {
            Raylib.UnloadTexture(e.Gpu);
            textures.Remove(texture);
        }

        var gpu = Upload(texture);
        textures[texture] = new Entry<Texture2D>(gpu, texture.Version, frame);
        return gpu;
    }

    public void Clear()
    {
        foreach (var e in meshes.Values)
        {
            if (e.Gpu.VaoId != 0)
            {
                Raylib.UnloadMesh(e.Gpu);
            }
        }

        foreach (var e in textures.Values)
        {
            if (e.Gpu.Id != Rlgl.GetTextureIdDefault())
            {
                Raylib.UnloadTexture(e.Gpu);
            }
        }

        meshes.Clear();
        shapes.Clear();
        textures.Clear();
    }

    private static RlMesh Upload(Mesh mesh, bool plain, out (Vector3[] Positions, ushort[] Indices) shape)
    {
        shape = (Array.Empty<Vector3>(), Array.Empty<ushort>());
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
        {
            return default;
        }

        // The shader shades flat from the surface itself, so corners that share a position and texture
        // coordinate can share one vertex: far fewer vertices to transform.
        var (positions, uvs, indices) = Weld(mesh, plain);
        var n = positions.Count;
        if (n > ushort.MaxValue)
        {
            Log.Error($"Mesh '{mesh.Name}' has {n} distinct vertices; at most {ushort.MaxValue} can be drawn.");
            return default;
        }

        var rl = new RlMesh
        {
            VertexCount = n,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort))),
        };

        for (var i = 0; i < n; i++)
        {
            rl.Vertices[(i * 3) + 0] = positions[i].X;
            rl.Vertices[(i * 3) + 1] = positions[i].Y;
            rl.Vertices[(i * 3) + 2] = positions[i].Z;
            rl.TexCoords[(i * 2) + 0] = uvs[i].X;
            rl.TexCoords[(i * 2) + 1] = uvs[i].Y;
        }

        var gl = ToGlWinding(indices);
        gl.CopyTo(new Span<ushort>(rl.Indices, gl.Length));
        Raylib.UploadMesh(ref rl, false);
        shape = (positions.ToArray(), gl);
        return rl;
    }

    /// <summary>
    /// The view mirrors our left-handed world into OpenGL's right-handed one, which reverses every
    /// triangle's winding: swap two corners so fronts stay fronts.
    /// </summary>
    internal static ushort[] ToGlWinding(int[] indices)
    {
        var gl = new ushort[indices.Length];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            gl[i] = (ushort)indices[i];
            gl[i + 1] = (ushort)indices[i + 2];
            gl[i + 2] = (ushort)indices[i + 1];
        }

        return gl;
    }

    /// <summary>
    /// Merges corners with equal position and texture coordinate (or equal position alone when
    /// <paramref name="ignoreUv"/>). Positions count as equal to within rounding: a sphere's seam and
    /// bottom pole come out of sines a hair off zero, and every extra corner costs the rasteriser.
    /// </summary>
    internal static (List<Vector3> Positions, List<Vector2> Uvs, int[] Indices) Weld(Mesh mesh, bool ignoreUv = false)
    {
        const float grid = 1f / 65536f;
        static Vector3 Snap(Vector3 p) => new(MathF.Round(p.X / grid), MathF.Round(p.Y / grid), MathF.Round(p.Z / grid));
        var map = new Dictionary<(Vector3, Vector2), int>();
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var src = mesh.Triangles;
        var indices = new int[src.Length];
        for (var i = 0; i < src.Length; i++)
        {
            var key = (Snap(mesh.Vertices[src[i]]), ignoreUv ? Vector2.Zero : mesh.Uv[src[i]]);
            if (!map.TryGetValue(key, out var at))
            {
                at = positions.Count;
                map[key] = at;
                positions.Add(mesh.Vertices[src[i]]);
                uvs.Add(mesh.Uv[src[i]]);
            }

            indices[i] = at;
        }

        return (positions, uvs, indices);
    }

    private static Texture2D Upload(Texture texture)
    {
        Image image;
        if (texture.FilePath != null)
        {
            image = Raylib.LoadImage(texture.FilePath);
            if (image.Data == null)
            {
                Log.Error($"Could not load texture '{texture.FilePath}'.");
                return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
            }
        }
        else
        {
            var px = texture.Pixels;
            var data = Raylib.MemAlloc((uint)px.Length);
            px.CopyTo(new Span<byte>(data, px.Length));
            image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        var bilinear = texture.Filter == FilterMode.Bilinear;
        if (bilinear)
        {
            // Mipmaps keep distant ground calm. They are made here, not by the driver: a software
            // rasteriser otherwise finishes the whole frame drawn so far each time such a texture is used.
            Raylib.ImageMipmaps(ref image);
        }

        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);

        // One mip level per sample keeps it cheap.
        Raylib.SetTextureFilter(gpu, bilinear ? RlTextureFilter.Bilinear : RlTextureFilter.Point);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    private sealed class Entry<T>
    {
        public Entry(T gpu, int version, int lastUsed)
        {
            Gpu = gpu;
            Version = version;
            LastUsed = lastUsed;
        }

        public T Gpu { get; }
        public int Version { get; }
        public int LastUsed { get; set; }
    }
}
