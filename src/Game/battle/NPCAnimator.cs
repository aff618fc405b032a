using BattleSim.Platform.Animation;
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
    public Animator? Anim;

    public void Init() => Anim = GetComponentInChildren<Animator>(true);

    /// <summary>"Damage" and "Death" fire triggers; any other name plays that state unless it already plays.</summary>
    public void UpdateAnimator(string CurrentState)
    {
        if (Anim == null)
        {
            return;
        }

        if (CurrentState == "Damage")
        {
            Anim.SetTrigger("Damage");
        }
        else if (CurrentState == "Death")
        {
            Anim.SetTrigger("Death");
        }
        else if (!Anim.IsPlaying(CurrentState))
        {
            Anim.Play(CurrentState);
        }
    }

    public void ChangeSpeed(float speed)
    {
        if (Anim != null)
        {
            Anim.Speed = speed;
        }
    }
}
