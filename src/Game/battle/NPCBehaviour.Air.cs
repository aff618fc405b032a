using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Game.battle;

/// <summary>The flying families: take-off, landing and the attack pass.</summary>
public sealed partial class NPCBehaviour
{
    /// <summary>How close above its landing point an aircraft must be to settle onto it.</summary>
    private const float LandingRadius = 3f;

    private bool warnedNoLandingPoint;

    /// <summary>Take-off: climbs for moveUpTime (in 0.1 steps), then idles in the air.</summary>
    public void Fly()
    {
        var type = NPC_BehaviourType!;
        moveUptime += 0.1f;
        if (NPC_Mover != null)
        {
            NPC_Mover.MoveSpeed = speed;
        }

        SOund?.CallSound();

        // Back from a landing the target is gone; climb away from the landing point instead of not at all.
        NPC_Mover?.StartMovement(TargetAI_T ?? type.LandingPoint, false, true, false);
        type.InAir = true;
        if (moveUptime >= type.moveUpTime)
        {
            moveUptime = 0f;
            SetState(NPCStates.Idle);
        }
    }

    /// <summary>Landing: descends until its parking spot sends it up again.</summary>
    public void FlyDown()
    {
        var type = NPC_BehaviourType!;

        // After a pass the target is dropped and a descent toward nothing would be ignored: fly over
        // the landing point, then settle straight down onto it.
        var landing = type.LandingPoint;
        if (TargetAI_T != null || landing == null)
        {
            NPC_Mover?.StartMovement(TargetAI_T, false, false, true);
        }
        else
        {
            var d = landing.Position - Self.Position;
            var over = (d.X * d.X) + (d.Z * d.Z) <= LandingRadius * LandingRadius;
            NPC_Mover?.StartMovement(landing, !over, false, over);
        }

        type.InAir = false;
    }

    public void SearchAir()
    {
        NPC_Events?.OnStartSearching?.Invoke();
        ClearAttackerList();
        if (!TargetAI_B.Exists())
        {
            PlayAnimation(NPC_Anim?.IdleState);

            // Nothing found: it flies on along its last course.
            if (!LookForTarget())
            {
                return;
            }

            SOund?.CallSound();
        }

        NPC_Mover?.StartMovement(TargetAI_T, true, false, false);
        SetState(NPCStates.Chase);
    }

    public void ChaseAir()
    {
        updateTargetBool = true;
        pauseRoutine = true;
        if (TargetAI_B.Exists())
        {
            if (DistanceToTarget() > StrafeRange)
            {
                var mover = NPC_Mover;
                if (mover != null)
                {
                    if (NPC_BehaviourType?.Type == NPCTypes.AirWithContinueFire)
                    {
                        mover.RotateSpeed = NPC_BehaviourType.AttackRotateSpeed;
                    }

                    mover.MoveSpeed = speed;
                    mover.canRotate = true;
                }

                SOund?.CallSound();
                PlayAnimation(NPC_Anim?.ChaseState);
                SetState(NPCStates.Chase);
                return;
            }

            SetState(NPCStates.Strafe);
            return;
        }

        StopMover();
        SetState(NPCStates.Search);
    }

    /// <summary>Slows to the strafe speed until in range; it never stops in the air.</summary>
    public void StrafeAir()
    {
        if (TargetAI_B.Exists())
        {
            if (DistanceToTarget() > AttackRange)
            {
                if (NPC_Mover != null)
                {
                    NPC_Mover.MoveSpeed = strafespeed;
                }

                PlayAnimation(NPC_Anim?.StrafeState);
                SetState(NPCStates.Strafe);
            }
            else
            {
                SetState(NPCStates.Attack);
            }

            return;
        }

        StopMover();
        SetState(NPCStates.Search);
    }

    /// <summary>The pass: fires once at the first step in range and facing, then always breaks off.</summary>
    public void AttackAir()
    {
        if (TargetAI_T == null)
        {
            StopMover();
            SetState(NPCStates.Search);
            return;
        }

        NPC_Events?.OnStartAttacking?.Invoke();
        updateTargetBool = false;
        pauseRoutine = false;
        if (DistanceToTarget() > AttackRange)
        {
            NPC_Mover?.StartMovement(TargetAI_T, true, false, false);
            SetState(NPCStates.Chase);
            return;
        }

        // A target that died is given up at once: from above, an aircraft circling its body may
        // never come to face it and would wait on it for good.
        if (!TargetAI_B.Exists())
        {
            StopMover();
            SetState(NPCStates.Search);
            return;
        }

        var facing = LookAtTarget();
        if (facing <= AttackerAngle)
        {
            return;
        }

        AttackTime += 0.1f;
        if (AttackTime / AttackDelay > 0.85f)
        {
            var pick = GameRandom.Battle.Range(1, 3);
            PlayAnimation(pick == 1 ? NPC_Anim?.AttackState : NPC_Anim?.AttackState1);
        }

        AttackTime = 0f;
        NPC_Weapon?.FireWeapon();
        if (Clip != null)
        {
            Source?.PlayOneShot(Clip);
        }

        SetState(NPCStates.Retreat);
    }

    /// <summary>Back to the landing point after a pass; lands once at or past it in x and z.</summary>
    public void RetreatForwardGoesDown()
    {
        RefreshAttackersList();
        NPCAttackers.Clear();
        CurrentAttackers = 0;
        PlayAnimation(NPC_Anim?.ChaseState);
        var type = NPC_BehaviourType!;
        var landing = type.LandingPoint;
        NPC_Mover?.StartMovement(landing, true, false, false);
        if (type.Type == NPCTypes.AirWithContinueFire && NPC_Mover != null)
        {
            NPC_Mover.RotateSpeed = type.rotatespeed;
        }

        if (landing == null)
        {
            if (!warnedNoLandingPoint)
            {
                warnedNoLandingPoint = true;
                Log.Warning($"{GameObject.Name} has no LandingPoint to return to; it keeps flying.");
            }

            return;
        }

        // Signed on purpose: an aircraft already past the point in both x and z lands at once.
        var l = landing.Position;
        var s = Self.Position;
        if (l.X - s.X < 0.2f && l.Z - s.Z < 0.2f)
        {
            SetState(NPCStates.FlyDown);
        }
    }
}
