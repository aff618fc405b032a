namespace BattleSim.Platform.Animation;

/// <summary>What a clip channel moves on its part.</summary>
public enum PartProperty
{
    /// <summary>Offset added to the rest position (local units).</summary>
    Position,

    /// <summary>Euler degrees turned on top of the rest rotation.</summary>
    Rotation,

    /// <summary>Factor multiplied into the rest scale (1 = unchanged).</summary>
    Scale,
}
