using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Game.battle;

/// <summary>A pooled effect that goes back to its pool 2.5 s after every spawn.</summary>
public sealed class DespawnItself : Component
{
    protected override void OnSpawned() => GetComponent<PooledObject>()?.ReturnToPool(2.5f);
}
