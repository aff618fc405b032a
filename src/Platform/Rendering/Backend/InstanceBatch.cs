using System.Numerics;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// Instances of one mesh with one material, drawn in one call: world matrices in OpenGL's layout with the
/// tint in the bottom row. Casters and non-casters of shadows go to separate batches.
/// </summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] data = new Matrix4x4[16];

    public InstanceBatch(Mesh mesh, Material material, bool castsShadows)
    {
        Mesh = mesh;
        Material = material;
        CastsShadows = castsShadows;
    }

    public Mesh Mesh { get; }
    public Material Material { get; }
    public bool CastsShadows { get; }
    public Matrix4x4[] Data => data;
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds an instance from a world matrix in our row-vector form.</summary>
    public void Add(in Matrix4x4 world, Color tint)
    {
        if (Count == data.Length)
        {
            Array.Resize(ref data, data.Length * 2);
        }

        ref var m = ref data[Count++];
        m = Matrix4x4.Transpose(world);
        m.M41 = tint.R;
        m.M42 = tint.G;
        m.M43 = tint.B;
        m.M44 = tint.A;
    }
}
