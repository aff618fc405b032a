using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// Draws the plain opaque parts of a big scene as a few large meshes built on the CPU each frame: every
/// visible part's corners moved to the world with its colour baked in, and only the triangles that face the
/// camera kept. A software rasteriser does vertex work and triangle set-up on one thread and pays a fixed
/// price per instance; here the transforms and the back-face test run on all cores, and it sees about half
/// the triangles in a handful of draws. Each corner is one value, its world position with its colour's
/// slot in a palette, since the rasteriser's set-up of every triangle costs per value handed on; and the
/// triangles that reach past the view are drawn after the others, so only the stretches that hold them
/// take the clipping path.
/// </summary>
internal sealed unsafe class OpaqueMerger
{
    /// <summary>Vertices per chunk: small enough for many chunks to fill in parallel, within 16-bit indices.</summary>
    internal const int ChunkVertices = 8192;

    /// <summary>Index room per chunk: more than any part's indices per vertex need.</summary>
    internal const int ChunkIndices = ChunkVertices * 8;

    /// <summary>Vertices in the first chunk of a frame, which the drawing thread waits for.</summary>
    private const int FirstChunkVertices = 1024;

    private readonly List<Part> parts = new();
    private readonly ColourPalette palette = new();
    private readonly List<Chunk> chunks = new();
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> fillBatch;
    private (List<Part>? Parts, Facing Facing) filling;
    private int used;

    // The chunks built so far (1 each), the next one to claim, and the next one to draw.
    private int[] built = Array.Empty<int>();
    private int nextToFill;
    private int builtCount;
    private int submitted;
    private int glThread = -1;
    private Raylib_cs.Material drawing;
    private long submitCpu;

    /// <summary>
    /// Times the chunks drawn ahead are handed to the rasteriser: it starts on the first stretch while this
    /// thread sets up the rest, so less of its work is left when the frame is swapped in.
    /// </summary>
    private const int FlushesWhenBuiltAhead = 3;

    // Set by Fill, whose chunks are already counted in Draws and Triangles.
    private bool filledAhead;

    public OpaqueMerger() => fillBatch = FillBatch;

    public int Draws { get; private set; }

    /// <summary>
    /// Whether the window samples each pixel once at its centre, so a triangle missing every centre draws
    /// nothing; false with multisampling, whose samples lie elsewhere.
    /// </summary>
    public static bool SamplesAtPixelCentres { get; set; } = true;

    public int Triangles { get; private set; }

    /// <summary>Whether a batch of this material can be merged: plain, lit, opaque, one-sided, unglowing.</summary>
    public static bool Accepts(Material m) =>
        m.MainTexture == null && !m.Unlit && !m.Transparent && !m.Additive && !m.DoubleSided
        && m.Emission.R == 0f && m.Emission.G == 0f && m.Emission.B == 0f;

    public void Begin()
    {
        palette.BeginFrame();
        parts.Clear();
        used = 0;
        Draws = 0;
        Triangles = 0;
        filledAhead = false;
    }

    /// <summary>Adds <paramref name="count"/> instances (OpenGL layout, tint in the bottom row) of one welded shape.</summary>
    public void Add(Vector3[] positions, ushort[] indices, Matrix4x4[] instances, int count, Color color)
    {
        if (count == 0 || positions.Length == 0 || positions.Length > ChunkVertices || indices.Length > ChunkIndices)
        {
            return;
        }

        var start = 0;
        while (start < count)
        {
            var chunk = Current(positions.Length, indices.Length);
            var room = Math.Min((chunk.VertexRoom - chunk.PlannedVertices) / positions.Length, (chunk.IndexRoom - chunk.PlannedIndices) / indices.Length);
            var take = Math.Min(room, count - start);
            parts.Add(new Part(positions, indices, instances, start, start + take, color, used - 1));
            chunk.PlannedVertices += take * positions.Length;
            chunk.PlannedIndices += take * indices.Length;
            start += take;
        }
    }

    /// <summary>
    /// Builds every chunk (in parallel) for a camera at <paramref name="eye"/> (or looking along
    /// <paramref name="forward"/> when orthographic) whose view matrix is <paramref name="view"/>, and
    /// uploads and draws each with <paramref name="material"/> as soon as it is built, in order. With a
    /// <paramref name="screen"/>, triangles that would light no pixel are left out as well.
    /// </summary>
    public void Draw(Raylib_cs.Material material, Matrix4x4 view, Vector3 eye, Vector3 forward, bool orthographic, Screen? screen = null)
    {
        var f0 = Hosting.FramePhases.Start();
        submitCpu = 0;
        drawing = material;
        try
        {
            // The rasteriser takes this thread's time for every triangle handed to it: it hands on the
            // first chunks while the workers still build the rest.
            Build(new Facing(eye, forward, orthographic, View3x3Determinant(view), screen), submit: true);
            SubmitInOrder(wait: false);
        }
        finally
        {
            drawing = default;
        }

        Hosting.FramePhases.Stop("   opaque: merge fill and draw", f0);
        if (Hosting.FramePhases.Enabled)
        {
            Hosting.FramePhases.Add("   opaque: upload+draw (cpu)", submitCpu / 1e6);
        }
    }

    /// <summary>
    /// Builds every chunk as <see cref="Draw"/> does but draws none: <see cref="DrawBuilt"/> hands them on
    /// later, when the window draws the frame while the game already runs on.
    /// </summary>
    public void Fill(Matrix4x4 view, Vector3 eye, Vector3 forward, bool orthographic, Screen? screen = null)
    {
        var f0 = Hosting.FramePhases.Start();
        Build(new Facing(eye, forward, orthographic, View3x3Determinant(view), screen));
        Hosting.FramePhases.Stop("   opaque: merge fill", f0);
        for (var c = 0; c < used; c++)
        {
            if (chunks[c].IndexCount > 0)
            {
                Draws++;
                Triangles += chunks[c].IndexCount / 3;
            }
        }

        filledAhead = true;
    }

    /// <summary>Uploads and draws, in order, the chunks the last <see cref="Fill"/> built.</summary>
    public void DrawBuilt(Raylib_cs.Material material)
    {
        submitCpu = 0;
        drawing = material;
        try
        {
            var every = Math.Max(1, (used + FlushesWhenBuiltAhead - 1) / FlushesWhenBuiltAhead);
            for (var c = 0; c < used; c++)
            {
                Submit(chunks[c]);
                if ((c + 1) % every == 0 && c + 1 < used)
                {
                    Hosting.GlFlush.Flush();
                }
            }
        }
        finally
        {
            drawing = default;
        }

        if (Hosting.FramePhases.Enabled)
        {
            Hosting.FramePhases.Add("   opaque: upload+draw (cpu)", submitCpu / 1e6);
        }
    }

    /// <summary>Uploads and draws the built chunks from the next one not yet drawn; with <paramref name="wait"/>, helps build and waits until all are drawn.</summary>
    private void SubmitInOrder(bool wait)
    {
        var spin = default(SpinWait);
        var resting = !wait;
        while (submitted < used)
        {
            if (!resting && Volatile.Read(ref builtCount) == used)
            {
                // Idle, the workers would spin against the rasteriser for the rest of the drawing.
                resting = true;
                Hosting.Workers.RestUnlessAwake();
            }

            if (Volatile.Read(ref built[submitted]) != 0)
            {
                Submit(chunks[submitted++]);
                spin = default;
                continue;
            }

            if (!wait)
            {
                return;
            }

            // The next chunk to draw is not ready: build it here when nobody has taken it yet (chunks are
            // taken in order), else wait for whoever builds it.
            if (Volatile.Read(ref nextToFill) > submitted || !FillNext())
            {
                spin.SpinOnce(-1);
            }
        }
    }

    private void Submit(Chunk chunk)
    {
        if (chunk.IndexCount == 0)
        {
            return;
        }

        var t0 = Hosting.FramePhases.StartCpu();

        // Colours first seen in this chunk reach the palette before the draw that shows them.
        drawing.Maps[LitProgram.PaletteSlot].Texture = palette.Upload();
        chunk.Upload();
        var draw = chunk.Gpu;
        draw.VertexCount = chunk.VertexCount;
        draw.TriangleCount = chunk.IndexCount / 3;
        Raylib.DrawMesh(draw, drawing, Matrix4x4.Identity);
        if (!filledAhead)
        {
            Draws++;
            Triangles += chunk.IndexCount / 3;
        }

        if (t0 != 0)
        {
            submitCpu += Hosting.FramePhases.StartCpu() - t0;
        }
    }

    /// <summary>
    /// Fills every chunk's vertices, colours and kept triangles, each chunk by whichever thread claims it
    /// next; with <paramref name="submit"/>, the calling thread hands built chunks to the rasteriser in
    /// order meanwhile.
    /// </summary>
    internal void Build(Facing facing, bool submit = false)
    {
        if (built.Length < used)
        {
            built = new int[chunks.Count];
        }

        Array.Clear(built, 0, used);
        nextToFill = 0;
        builtCount = 0;
        submitted = submit ? 0 : used;
        filling = (parts, facing);
        try
        {
            if (used <= 1)
            {
                FillNext();
                return;
            }

            // On the physics workers, woken together: the general pool wakes its threads one by one, slower
            // than the whole fill takes.
            glThread = submit ? Environment.CurrentManagedThreadId : -1;
            var tasks = Math.Min(used, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount);
            Jitter2.Parallelization.Parallel.ForBatch(0, tasks, tasks, fillBatch, execute: true);
        }
        finally
        {
            filling = default;
            glThread = -1;
            if (used > 1)
            {
                Hosting.Workers.RestUnlessAwake();
            }
        }
    }

    private void FillBatch(Jitter2.Parallelization.Parallel.Batch batch)
    {
        _ = batch;
        if (Environment.CurrentManagedThreadId == glThread)
        {
            SubmitInOrder(wait: true);
            return;
        }

        while (FillNext())
        {
        }
    }

    /// <summary>Claims the next chunk nobody builds yet and builds it; false when none is left.</summary>
    private bool FillNext()
    {
        var c = Interlocked.Increment(ref nextToFill) - 1;
        if (c >= used)
        {
            return false;
        }

        var (partList, facing) = filling;
        Fill(chunks[c], c, partList!, facing, palette);
        Volatile.Write(ref built[c], 1);
        Interlocked.Increment(ref builtCount);
        return true;
    }

    /// <summary>Chunks in use this frame, for checks: vertices, colours (RGBA bytes) and indices of each.</summary>
    internal IEnumerable<(Vector3[] Vertices, uint[] Colors, ushort[] Indices, int VertexCount, int IndexCount)> Built =>
        chunks.Take(used).Select(c => (
            c.Vertices.Select(v => new Vector3(v.X, v.Y, v.Z)).ToArray(),
            c.Vertices.Select(v => palette.ColourAt((int)v.W)).ToArray(),
            c.Indices,
            c.VertexCount,
            c.IndexCount));

    public void Unload()
    {
        foreach (var c in chunks)
        {
            c.Unload();
        }

        chunks.Clear();
        used = 0;
        palette.Unload();
    }

    private Chunk Current(int vertices, int indices)
    {
        if (used > 0)
        {
            var last = chunks[used - 1];
            if (last.PlannedVertices + vertices <= last.VertexRoom && last.PlannedIndices + indices <= last.IndexRoom)
            {
                return last;
            }
        }

        if (used == chunks.Count)
        {
            chunks.Add(new Chunk());
        }

        var next = chunks[used++];
        next.PlannedVertices = 0;
        next.PlannedIndices = 0;

        // The first chunks are drawn while the workers build the later ones: each is twice the one before,
        // so the next is ready about when this thread has drawn the last (building is the quicker part).
        var room = Math.Min(ChunkVertices, FirstChunkVertices << Math.Min(used - 1, 8));
        next.VertexRoom = vertices <= room && indices <= room * (ChunkIndices / ChunkVertices) ? room : ChunkVertices;
        return next;
    }

    private static void Fill(Chunk chunk, int index, List<Part> parts, in Facing facing, ColourPalette palette)
    {
        var verts = chunk.Vertices;
        var tris = chunk.Indices;
        var edge = chunk.EdgeIndices;
        var onScreen = chunk.OnScreen;
        var outside = chunk.Outside;
        var screen = facing.Screen;
        var clipped = screen.HasValue;
        var sc = screen.GetValueOrDefault();
        var sampled = clipped && sc.Sampled;
        var lastRgba = 0u;
        var lastSlot = -1f;
        var v = 0;
        var t = 0;
        var e = 0;
        foreach (var part in parts)
        {
            if (part.Chunk != index)
            {
                continue;
            }

            var positions = part.Positions;
            var meshIndices = part.Indices;
            for (var i = part.Start; i < part.End; i++)
            {
                ref readonly var m = ref part.Instances[i];
                var rgba = Pack(part.Color, m.M41, m.M42, m.M43, m.M44);
                if (rgba != lastRgba || lastSlot < 0f)
                {
                    lastRgba = rgba;
                    lastSlot = palette.SlotOf(rgba);
                }

                var first = v;
                foreach (var p in positions)
                {
                    var w = new Vector3(
                        (m.M11 * p.X) + (m.M12 * p.Y) + (m.M13 * p.Z) + m.M14,
                        (m.M21 * p.X) + (m.M22 * p.Y) + (m.M23 * p.Z) + m.M24,
                        (m.M31 * p.X) + (m.M32 * p.Y) + (m.M33 * p.Z) + m.M34);
                    verts[v] = new Vector4(w, lastSlot);
                    if (clipped)
                    {
                        onScreen[v] = sc.Project(w, out outside[v]);
                    }

                    v++;
                }

                for (var k = 0; k + 2 < meshIndices.Length; k += 3)
                {
                    int a = first + meshIndices[k], b = first + meshIndices[k + 1], c = first + meshIndices[k + 2];
                    if (!facing.Front(Xyz(verts[a]), Xyz(verts[b]), Xyz(verts[c])))
                    {
                        continue;
                    }

                    if (clipped)
                    {
                        // Wholly beyond one side of the view: the clipper would drop it too.
                        if ((outside[a] & outside[b] & outside[c]) != 0
                            || (sampled && Screen.MissesEverySample(onScreen[a], onScreen[b], onScreen[c])))
                        {
                            continue;
                        }

                        if ((outside[a] | outside[b] | outside[c]) != 0)
                        {
                            edge[e] = (ushort)a;
                            edge[e + 1] = (ushort)b;
                            edge[e + 2] = (ushort)c;
                            e += 3;
                            continue;
                        }
                    }

                    tris[t] = (ushort)a;
                    tris[t + 1] = (ushort)b;
                    tris[t + 2] = (ushort)c;
                    t += 3;
                }
            }
        }

        // The rasteriser's vertex stage clips a whole stretch of triangles when any of its corners lies
        // outside the view; with those last, the stretches before them go straight through.
        Array.Copy(edge, 0, tris, t, e);
        chunk.VertexCount = v;
        chunk.IndexCount = t + e;
    }

    private static Vector3 Xyz(in Vector4 v) => new(v.X, v.Y, v.Z);

    private static uint Pack(Color material, float r, float g, float b, float a)
    {
        static uint Byte(float x) => (uint)Math.Clamp((int)((x * 255f) + 0.5f), 0, 255);
        return Byte(material.R * r) | (Byte(material.G * g) << 8) | (Byte(material.B * b) << 16) | (Byte(material.A * a) << 24);
    }

    internal static float View3x3Determinant(in Matrix4x4 m) =>
        (m.M11 * ((m.M22 * m.M33) - (m.M23 * m.M32)))
        - (m.M12 * ((m.M21 * m.M33) - (m.M23 * m.M31)))
        + (m.M13 * ((m.M21 * m.M32) - (m.M22 * m.M31)));

    /// <summary>
    /// Which world-space triangles (in OpenGL winding) the rasteriser would keep: front faces are
    /// counter-clockwise on screen, which in the world means their normal points at the eye, turned over
    /// when the view mirrors the world.
    /// </summary>
    internal readonly struct Facing
    {
        private readonly Vector3 eye;
        private readonly Vector3 toViewer;
        private readonly bool orthographic;
        private readonly float sign;

        public Facing(Vector3 eye, Vector3 forward, bool orthographic, float mirror, Screen? screen = null)
        {
            this.eye = eye;
            toViewer = -forward;
            this.orthographic = orthographic;
            sign = mirror < 0f ? -1f : 1f;
            Screen = screen;
        }

        /// <summary>Where the triangles land in pixels, when known.</summary>
        public Screen? Screen { get; }

        public bool Front(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Cross(b - a, c - a);
            var d = Vector3.Dot(n, orthographic ? toViewer : eye - a);
            return d * sign > 0f;
        }
    }

    /// <summary>
    /// The target the chunks are drawn to: a view-projection (row-vector form) and its size in pixels, with
    /// one sample at each pixel's centre. A far crowd is full of triangles smaller than a pixel, and the
    /// rasteriser pays to set up each one even when it covers no pixel centre and so draws nothing.
    /// </summary>
    internal readonly struct Screen
    {
        /// <summary>How far (in pixels) a centre may lie outside a triangle and still count as covered: keeps rounding on our side.</summary>
        private const float Slack = 1f / 64f;

        /// <summary>The most pixel rows a triangle's bounds may span for the exact test; taller ones are kept.</summary>
        private const int MostRows = 24;

        private readonly Matrix4x4 viewProjection;
        private readonly float halfWidth;
        private readonly float halfHeight;

        public Screen(in Matrix4x4 viewProjection, int width, int height, bool sampled = true)
        {
            this.viewProjection = viewProjection;
            halfWidth = width * 0.5f;
            halfHeight = height * 0.5f;
            Sampled = sampled;
        }

        /// <summary>Whether each pixel is sampled once at its centre, so triangles missing every centre may be left out.</summary>
        public bool Sampled { get; }

        /// <summary>
        /// The point in pixels, NaN when it is not in front of the camera (so its triangles are kept); and
        /// which sides of the view volume it lies beyond, one bit each.
        /// </summary>
        public Vector2 Project(Vector3 p, out byte outside)
        {
            ref readonly var m = ref viewProjection;
            var w = (p.X * m.M14) + (p.Y * m.M24) + (p.Z * m.M34) + m.M44;
            var x = (p.X * m.M11) + (p.Y * m.M21) + (p.Z * m.M31) + m.M41;
            var y = (p.X * m.M12) + (p.Y * m.M22) + (p.Z * m.M32) + m.M42;
            var z = (p.X * m.M13) + (p.Y * m.M23) + (p.Z * m.M33) + m.M43;
            outside = (byte)((x < -w ? 1 : 0) | (x > w ? 2 : 0) | (y < -w ? 4 : 0) | (y > w ? 8 : 0) | (z < -w ? 16 : 0) | (z > w ? 32 : 0));
            if (!(w > 1e-4f))
            {
                return new Vector2(float.NaN);
            }

            var inv = 1f / w;
            return new Vector2(((x * inv) + 1f) * halfWidth, ((y * inv) + 1f) * halfHeight);
        }

        /// <summary>
        /// True when the triangle contains no pixel centre (x + ½, y + ½), counting centres on or within
        /// <see cref="Slack"/> of an edge as inside. Each row of centres the triangle spans is cut by its
        /// three edges, so long thin slivers (a side seen nearly edge-on) are found as well as specks.
        /// Unsure cases (a point behind the eye, a triangle over many rows) are kept.
        /// </summary>
        public static bool MissesEverySample(Vector2 a, Vector2 b, Vector2 c)
        {
            var minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
            var maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            if (!(maxY - minY < MostRows))
            {
                return false; // tall, or NaN
            }

            var minX = MathF.Min(a.X, MathF.Min(b.X, c.X));
            var maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
            if (!(maxX - minX < float.MaxValue))
            {
                return false;
            }

            var y0 = (int)MathF.Ceiling(minY - 0.5f - Slack);
            var y1 = (int)MathF.Floor(maxY - 0.5f + Slack);
            if (y1 < y0 || MathF.Ceiling(minX - 0.5f - Slack) > MathF.Floor(maxX - 0.5f + Slack))
            {
                return true;
            }

            // A disc of radius ½√2 always holds a centre, and a triangle with no centre has a smaller
            // inscribed circle (twice its area over its perimeter, which its bounds' perimeter exceeds):
            // most triangles that cover pixels end here.
            var area2 = Cross(b - a, c - a);
            if (MathF.Abs(area2) > 1.5f * ((maxX - minX) + (maxY - minY)))
            {
                return false;
            }

            // Counter-clockwise on screen or not, "inside" is the same side of all three edges.
            var sign = area2 < 0f ? -1f : 1f;
            var ab = new Edge(a, b, sign);
            var bc = new Edge(b, c, sign);
            var ca = new Edge(c, a, sign);
            for (var y = y0; y <= y1; y++)
            {
                var row = y + 0.5f;
                var lo = minX - Slack;
                var hi = maxX + Slack;
                if (ab.Clip(row, ref lo, ref hi) && bc.Clip(row, ref lo, ref hi) && ca.Clip(row, ref lo, ref hi)
                    && MathF.Floor(hi - 0.5f) >= MathF.Ceiling(lo - 0.5f))
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>One edge's inside half-plane, widened by <see cref="Slack"/>, as a bound on x along a row.</summary>
        private readonly struct Edge
        {
            private readonly float dx;
            private readonly float dy;
            private readonly Vector2 from;
            private readonly float sign;
            private readonly float slack;

            public Edge(Vector2 from, Vector2 to, float sign)
            {
                this.from = from;
                dx = to.X - from.X;
                dy = to.Y - from.Y;
                this.sign = sign;
                slack = Slack * MathF.Sqrt((dx * dx) + (dy * dy));
            }

            /// <summary>Narrows [lo, hi] to where the row at height <paramref name="y"/> is inside; false when nothing is.</summary>
            public bool Clip(float y, ref float lo, ref float hi)
            {
                // Inside: sign * (dx * (y - from.Y) - dy * (x - from.X)) >= -slack, linear in x.
                var k = -sign * dy;
                var rest = (sign * ((dx * (y - from.Y)) + (dy * from.X))) + slack;
                if (k > 0f)
                {
                    lo = MathF.Max(lo, -rest / k);
                }
                else if (k < 0f)
                {
                    hi = MathF.Min(hi, -rest / k);
                }
                else if (rest < 0f)
                {
                    return false;
                }

                return lo <= hi;
            }
        }

        private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
    }

    private readonly record struct Part(Vector3[] Positions, ushort[] Indices, Matrix4x4[] Instances, int Start, int End, Color Color, int Chunk);

    private sealed class Chunk
    {
        public readonly Vector4[] Vertices = new Vector4[ChunkVertices];
        public readonly ushort[] Indices = new ushort[ChunkIndices];
        public readonly ushort[] EdgeIndices = new ushort[ChunkIndices];
        public readonly Vector2[] OnScreen = new Vector2[ChunkVertices];
        public readonly byte[] Outside = new byte[ChunkVertices];
        public int PlannedVertices;
        public int PlannedIndices;

        /// <summary>Vertices planned into this chunk at most this frame.</summary>
        public int VertexRoom = ChunkVertices;

        public int IndexRoom => VertexRoom * (ChunkIndices / ChunkVertices);
        public int VertexCount;
        public int IndexCount;
        private RlMesh gpu;
        private bool loaded;

        public RlMesh Gpu => gpu;

        public void Upload()
        {
            if (!loaded)
            {
                gpu = new RlMesh
                {
                    VertexCount = ChunkVertices,
                    TriangleCount = ChunkIndices / 3,
                    // Positions stay unused: the programs read the four-wide corner from the tangent slot.
                    Vertices = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float))),
                    Tangents = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 4 * sizeof(float))),
                    Indices = (ushort*)Raylib.MemAlloc((uint)(ChunkIndices * sizeof(ushort))),
                };
                Raylib.UploadMesh(ref gpu, true);
                loaded = true;
            }

            fixed (Vector4* pv = Vertices)
            fixed (ushort* pi = Indices)
            {
                Raylib.UpdateMeshBuffer(gpu, RlMesh.VboIdIndexTangents, pv, VertexCount * 4 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(gpu, RlMesh.VboIdIndexIndices, pi, IndexCount * sizeof(ushort), 0);
            }
        }

        public void Unload()
        {
            if (loaded)
            {
                Raylib.UnloadMesh(gpu);
                loaded = false;
            }
        }
    }
}
