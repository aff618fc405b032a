using BattleSim.Platform.Objects;

namespace BattleSim.Game.battle;

/// <summary>Marks a carrot object of the end cinematic; removes it when asked.</summary>
public sealed class Corrot : Component
{
    public void DestroySelf() => GameObject.Destroy(GameObject);
}
