namespace BattleSim.Content.Units;

/// <summary>How a shooting weapon launches: which projectile, which flash, thrown or self-propelled, its aim lift.</summary>
public sealed record Shot
{
    /// <summary>Template of the projectile (it carries the projectile component).</summary>
    public required string Projectile { get; init; }

    /// <summary>Template of the muzzle flash, or null for none.</summary>
    public string? Spark { get; init; }

    /// <summary>Thrown by an impulse from the muzzle as it stands (arrows, rocks).</summary>
    public bool UseStatic { get; init; }

    public float Force { get; init; } = 10f;

    /// <summary>Aim lift per squared distance (see the weapon's muzzle aim).</summary>
    public float OriginOffset { get; init; }

    public float SequencialShootingDelay { get; init; } = 1f;

    public float FlashTime { get; init; } = 0.1f;
}
