using System.Numerics;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// Instances of one mesh with one material, drawn in one call: world matrices in OpenGL's layout with the
/// tint in the bottom row, and a bounding sphere per instance for culling. Casters and non-casters of
/// shadows go to separate batches.
/// </summary>
internal sealed class InstanceBatch
{
    private readonly Vector3 boundsCenter;
    private readonly float boundsRadius;
    private Matrix4x4[] data = new Matrix4x4[16];
    private Vector4[] spheres = new Vector4[16];
    private Matrix4x4[] visible = new Matrix4x4[16];
    private Matrix4x4[] distant = new Matrix4x4[16];
    private Matrix4x4[] farthest = new Matrix4x4[16];

    public InstanceBatch(Mesh mesh, Material material, bool castsShadows, bool detail = false)
    {
        Mesh = mesh;
        Material = material;
        CastsShadows = castsShadows;
        Detail = detail;
        boundsCenter = mesh.BoundsCenter;
        boundsRadius = ((mesh.BoundsMax - mesh.BoundsMin) * 0.5f).Length();
    }

    public Mesh Mesh { get; }
    public Material Material { get; }
    public bool CastsShadows { get; }

    /// <summary>Small details (<see cref="MeshRenderer.Detail"/>): left out sooner than other parts.</summary>
    public bool Detail { get; }
    public Matrix4x4[] Data => data;
    public int Count { get; private set; }

    /// <summary>The instances that passed the last <see cref="Cull"/>.</summary>
    public Matrix4x4[] Visible => visible;

    public int VisibleCount { get; private set; }

    /// <summary>Visible instances small enough on screen for the low-detail mesh (filled when one is given to <see cref="Cull"/>).</summary>
    public Matrix4x4[] Distant => distant;

    public int DistantCount { get; private set; }

    /// <summary>Visible instances small enough for the coarsest mesh (filled when the cut has a <see cref="LodCut.FarRatio"/>).</summary>
    public Matrix4x4[] Farthest => farthest;

    public int FarthestCount { get; private set; }

    /// <summary>Largest instance this frame; small things draw first so big surfaces behind them shade less.</summary>
    public float MaxRadius { get; private set; }

    public void Clear()
    {
        Count = 0;
        MaxRadius = 0f;
    }

    /// <summary>Adds an instance from a world matrix in our row-vector form.</summary>
    public void Add(in Matrix4x4 world, Color tint)
    {
        if (Count == data.Length)
        {
            Grow(Count + 1);
        }

        var c = Vector3.Transform(boundsCenter, world);
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        var radius = boundsRadius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        spheres[Count] = new Vector4(c, radius);
        MaxRadius = MathF.Max(MaxRadius, radius);

        ref var m = ref data[Count++];
        m = Matrix4x4.Transpose(world);
        m.M41 = tint.R;
        m.M42 = tint.G;
        m.M43 = tint.B;
        m.M44 = tint.A;
    }

    /// <summary>
    /// Copies the instances whose bounds touch the view volume into <see cref="Visible"/>. With a
    /// <paramref name="lod"/>, those whose bounding radius over distance is below its ratio go to
    /// <see cref="Distant"/> instead.
    /// </summary>
    public void Cull(ReadOnlySpan<Plane> planes, LodCut? lod = null)
    {
        if (visible.Length < Count)
        {
            visible = new Matrix4x4[data.Length];
            distant = new Matrix4x4[data.Length];
            farthest = new Matrix4x4[data.Length];
        }

        var n = 0;
        var low = 0;
        var far = 0;
        var cut = lod.GetValueOrDefault();
        var tiny = Detail ? MathF.Max(cut.TinyRatio, cut.DetailRatio) : cut.TinyRatio;
        for (var i = 0; i < Count; i++)
        {
            var s = spheres[i];
            var p = new Vector3(s.X, s.Y, s.Z);
            var inside = true;
            foreach (var plane in planes)
            {
                if (Vector3.Dot(plane.Normal, p) + plane.D < -s.W)
                {
                    inside = false;
                    break;
                }
            }

            if (!inside)
            {
                continue;
            }

            if (lod.HasValue && tiny > 0f && IsBelow(cut, tiny, p, s.W))
            {
                // A few pixels across: a hand or a buckle in a far crowd is not worth its triangles.
                continue;
            }

            if (lod.HasValue && IsDistant(cut, p, s.W))
            {
                if (cut.FarRatio > 0f && IsBelow(cut, cut.FarRatio, p, s.W))
                {
                    farthest[far++] = data[i];
                }
                else
                {
                    distant[low++] = data[i];
                }
            }
            else
            {
                visible[n++] = data[i];
            }
        }

        VisibleCount = n;
        DistantCount = low;
        FarthestCount = far;
    }

    private static bool IsDistant(in LodCut cut, Vector3 centre, float radius) => IsBelow(cut, cut.Ratio, centre, radius);

    private static bool IsBelow(in LodCut cut, float ratio, Vector3 centre, float radius)
    {
        if (cut.Orthographic)
        {
            return radius < ratio;
        }

        var d2 = Vector3.DistanceSquared(centre, cut.Eye);
        return radius * radius < ratio * ratio * d2;
    }

    /// <summary>
    /// Where low detail starts: radius / distance below <see cref="Ratio"/> (perspective), or radius below
    /// it in world units (orthographic), the coarsest below <see cref="FarRatio"/> (when above zero); below
    /// <see cref="TinyRatio"/> (when above zero) a part is left out, and a detail part already below
    /// <see cref="DetailRatio"/>.
    /// </summary>
    internal readonly record struct LodCut(Vector3 Eye, float Ratio, bool Orthographic, float TinyRatio = 0f, float DetailRatio = 0f, float FarRatio = 0f);

    /// <summary>Adds an instance whose GPU matrix (tint included) and bounding sphere were made by <see cref="Prepare"/>.</summary>
    public void AddPrepared(in Matrix4x4 gpu, in Vector4 sphere)
    {
        if (Count == data.Length)
        {
            Grow(Count + 1);
        }

        spheres[Count] = sphere;
        MaxRadius = MathF.Max(MaxRadius, sphere.W);
        data[Count++] = gpu;
    }

    /// <summary>This batch's place in the collection's tallies, given when the batch is made.</summary>
    public int CollectId { get; init; } = -1;

    /// <summary>
    /// Makes room for <paramref name="count"/> more instances and counts them in at once, so slices of a
    /// collection can then write their own stretches (<see cref="Place"/>) side by side; returns the first slot.
    /// </summary>
    public int Reserve(int count, float maxRadius)
    {
        var start = Count;
        var needed = start + count;
        if (needed > data.Length)
        {
            Grow(needed);
        }

        Count = needed;
        MaxRadius = MathF.Max(MaxRadius, maxRadius);
        return start;
    }

    /// <summary>Doubles the instance storage until <paramref name="needed"/> fit.</summary>
    private void Grow(int needed)
    {
        var size = data.Length;
        while (size < needed)
        {
            size *= 2;
        }

        Array.Resize(ref data, size);
        Array.Resize(ref spheres, size);
    }

    /// <summary>Writes a prepared instance into a slot given out by <see cref="Reserve"/>.</summary>
    public void Place(int slot, in Matrix4x4 gpu, in Vector4 sphere)
    {
        spheres[slot] = sphere;
        data[slot] = gpu;
    }

    /// <summary>What <see cref="Add"/> stores for an instance of a mesh with these bounds; touches no batch, so it runs on any thread.</summary>
    public static void Prepare(in Matrix4x4 world, Color tint, Vector3 boundsCenter, float boundsRadius, out Matrix4x4 gpu, out Vector4 sphere)
    {
        var c = Vector3.Transform(boundsCenter, world);
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        sphere = new Vector4(c, boundsRadius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz))));
        gpu = Matrix4x4.Transpose(world);
        gpu.M41 = tint.R;
        gpu.M42 = tint.G;
        gpu.M43 = tint.B;
        gpu.M44 = tint.A;
    }

    public Vector3 BoundsCenter => boundsCenter;

    public float BoundsRadius => boundsRadius;

    /// <summary>The six planes (normals inward) of an OpenGL view-projection in row-vector form.</summary>
    public static void FrustumPlanes(in Matrix4x4 vp, Span<Plane> planes)
    {
        var c1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        planes[0] = Normalized(c4 + c1);
        planes[1] = Normalized(c4 - c1);
        planes[2] = Normalized(c4 + c2);
        planes[3] = Normalized(c4 - c2);
        planes[4] = Normalized(c4 + c3);
        planes[5] = Normalized(c4 - c3);
    }

    private static Plane Normalized(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
}
