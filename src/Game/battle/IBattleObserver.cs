namespace BattleSim.Game.battle;

/// <summary>
/// Hears what happens to units in a battle, for figures shown after it. The battle code only
/// reports; nothing an observer does feeds back into the fight.
/// </summary>
public interface IBattleObserver
{
    /// <summary>A hit of <paramref name="amount"/> on a living unit that took <paramref name="healthLost"/> of its health.</summary>
    void Damaged(NPCBehaviour victim, NPCBehaviour? attacker, float amount, float healthLost);

    void Healed(NPCBehaviour unit, NPCBehaviour? healer, float amount);

    /// <summary>The unit's death sequence ran (it has left the registry).</summary>
    void Died(NPCBehaviour unit);
}
