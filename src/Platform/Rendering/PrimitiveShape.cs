namespace BattleSim.Platform.Rendering;

/// <summary>The primitive a generated mesh is; custom meshes are <see cref="None"/>.</summary>
public enum PrimitiveShape
{
    None,
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    Quad,
}
