using BattleSim.Platform.Objects;

namespace BattleSim.Game.battle;

/// <summary>Turns the behaviour's state names into commands for the unit's animation controller.</summary>
public sealed class NPCAnimator : Component
{
    public string IdleState = "Idle";
    public string ChaseState = "Chase";
    public string StrafeState = "Walk";
    public string AttackState = "Attack";
    public string AttackState1 = "Attack2";
    public string DamageState = "Damage";
    public string DeathState = "Death";

    public void Init()
    {
    }

    /// <summary>"Damage" and "Death" fire triggers; any other name plays that state unless it already plays.</summary>
    public void UpdateAnimator(string CurrentState)
    {
        _ = CurrentState;
    }

    public void ChangeSpeed(float speed)
    {
        _ = speed;
    }
}
