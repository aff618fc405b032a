using BattleSim.Platform.Objects;

namespace BattleSim.Game.battle;

/// <summary>A retreat marker's own removal, asked for when the retreat ends.</summary>
public sealed class DestroyObject : Component
{
    public void DestroyItself() => GameObject.DestroyImmediate(GameObject);
}
