using BattleSim.Platform.Objects;

namespace BattleSim.Game.battle;

/// <summary>Four hooks the battle code raises; what listens is bound on the unit template.</summary>
public sealed class NPCEvents : Component
{
    public Action? OnStartSearching;
    public Action? OnStartAttacking;
    public Action? OnRecieveDamage;
    public Action? OnDead;
}
