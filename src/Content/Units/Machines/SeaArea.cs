using BattleSim.Platform.Objects;

namespace BattleSim.Content.Units.Machines;

/// <summary>The stretch of a battle field that is water, as a rectangle on the ground; ships keep to it.</summary>
public sealed class SeaArea : Component
{
    public float MinX;
    public float MaxX;
    public float MinZ;
    public float MaxZ;

    /// <summary>Keeps hulls this far off the shore.</summary>
    public float Margin = 1.5f;

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
}
