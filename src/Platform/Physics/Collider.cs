using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Physics;

/// <summary>Base of the collider shapes. A collider without a rigid body up its tree is static.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports entries and never pushes.</summary>
    public bool IsTrigger { get; set; }
}
