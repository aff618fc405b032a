using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Services;

/// <summary>
/// Marks an object that lives in a pool. The pool adds it to every instance it makes; an effect
/// that knows when it is done calls <see cref="ReturnToPool"/>.
/// </summary>
public sealed class PooledObject : Component
{
    internal readonly List<Component> NotifyBuffer = new();

    /// <summary>The pool this object belongs to; null once that pool is gone with its scene.</summary>
    public SpawnPool? Pool { get; internal set; }

    /// <summary>The template the instance was made from.</summary>
    public Template Template { get; internal set; } = null!;

    /// <summary>True from a spawn until the return.</summary>
    public bool IsSpawned { get; internal set; }

    /// <summary>Counts spawns; a delayed return only applies to the spawn it was asked for.</summary>
    internal int Generation { get; set; }

    internal int SpawnedIndex { get; set; } = -1;

    /// <summary>Returns this object to its pool now, or after <paramref name="delay"/> seconds of game time.</summary>
    public void ReturnToPool(float delay = 0f) => Pool?.Despawn(Transform, delay);

    protected override void OnDestroy() => Pool?.Forget(this);
}
