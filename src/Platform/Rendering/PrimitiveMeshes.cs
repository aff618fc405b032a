namespace BattleSim.Platform.Rendering;

/// <summary>
/// Shared unit-size primitives, low-poly on purpose: a software rasteriser pays for every triangle. Parts that use the same one share one uploaded mesh and batch together,
/// so scale the part's transform rather than making a mesh per size.
/// </summary>
public static class PrimitiveMeshes
{
    private static Mesh? box, sphere, cylinder, capsule, cone, plane, quad;

    /// <summary>1 × 1 × 1.</summary>
    public static Mesh Box => box ??= Mesh.CreateBox(1f);

    /// <summary>Diameter 1.</summary>
    public static Mesh Sphere => sphere ??= Mesh.CreateSphere(0.5f, 8, 4);

    /// <summary>Diameter 1, height 2.</summary>
    public static Mesh Cylinder => cylinder ??= Mesh.CreateCylinder(0.5f, 2f, 6);

    /// <summary>Diameter 1, height 2.</summary>
    public static Mesh Capsule => capsule ??= Mesh.CreateCapsule(0.5f, 2f, 6, 2);

    /// <summary>Base diameter 1, height 1.</summary>
    public static Mesh Cone => cone ??= Mesh.CreateCone(0.5f, 1f, 6);

    /// <summary>10 × 10, facing up.</summary>
    public static Mesh Plane => plane ??= Mesh.CreatePlane(10f, 10f);

    /// <summary>1 × 1, facing −Z.</summary>
    public static Mesh Quad => quad ??= Mesh.CreateQuad(1f, 1f);

    private static Mesh? sphereLow, cylinderLow, capsuleLow, coneLow;

    /// <summary>
    /// The coarser stand-in the renderer draws for a shared primitive when it covers only a few pixels;
    /// null for meshes without one.
    /// </summary>
    public static Mesh? LowDetailOf(Mesh mesh)
    {
        if (ReferenceEquals(mesh, sphere))
        {
            return sphereLow ??= Mesh.CreateSphere(0.5f, 5, 3);
        }

        if (ReferenceEquals(mesh, cylinder))
        {
            return cylinderLow ??= Mesh.CreateCylinder(0.5f, 2f, 4);
        }

        if (ReferenceEquals(mesh, capsule))
        {
            return capsuleLow ??= Mesh.CreateCapsule(0.5f, 2f, 4, 1);
        }

        return ReferenceEquals(mesh, cone) ? coneLow ??= Mesh.CreateCone(0.5f, 1f, 4) : null;
    }

    private static Mesh? sphereFar;

    /// <summary>
    /// The coarsest stand-in, for a shared primitive only a few pixels across (a far soldier's head); null
    /// for meshes whose low-detail mesh is already as coarse as it can be.
    /// </summary>
    public static Mesh? FarDetailOf(Mesh mesh) =>
        ReferenceEquals(mesh, sphere) ? sphereFar ??= Mesh.CreateSphere(0.5f, 4, 3) : null;

    public static Mesh Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Capsule => Capsule,
        PrimitiveShape.Cone => Cone,
        PrimitiveShape.Plane => Plane,
        PrimitiveShape.Quad => Quad,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a primitive."),
    };
}
