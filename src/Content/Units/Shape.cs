namespace BattleSim.Content.Units;

/// <summary>The primitive a body part is made of (unit size; the part's scale sizes it).</summary>
public enum Shape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
}
