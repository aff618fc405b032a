using BattleSim.Platform.Objects;

namespace BattleSim.Game.battle;

/// <summary>The cavalry charge: ride at full speed into range, strike once, ride on to a point ahead.</summary>
public sealed partial class NPCBehaviour
{
    /// <summary>No strafing: the rider keeps its full speed into and through its target.</summary>
    public void ChaseCavalry()
    {
        updateTargetBool = true;
        pauseRoutine = true;
        if (TargetAI_B.Exists())
        {
            if (DistanceToTarget() > AttackRange)
            {
                if (NPC_Mover != null)
                {
                    NPC_Mover.MoveSpeed = speed;
                }

                PlayAnimation(NPC_Anim?.ChaseState);
                SetState(NPCStates.Chase);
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

    /// <summary>One blow when in range and faced, then a retreat toward a marker ahead.</summary>
    public void AttackCavalry()
    {
        if (TargetAI_T.Exists())
        {
            NPC_Events?.OnStartAttacking?.Invoke();
            updateTargetBool = false;
            pauseRoutine = false;
            if (DistanceToTarget() > AttackRange)
            {
                NPC_Mover?.StartMovement(TargetAI_T, true, false, false);
                SetState(NPCStates.Chase);
                return;
            }

            var facing = LookAtTarget();
            if (facing <= AttackerAngle)
            {
                return;
            }

            if (TargetAI_B.Exists())
            {
                AttackTime += 0.1f;
                if (AttackTime < AttackDelay)
                {
                    return;
                }

                AttackTime = 0f;
                NPC_Weapon?.FireWeapon();
                if (Clip != null)
                {
                    Source?.PlayOneShot(Clip);
                }

                if (NPC_BehaviourType != null && NPC_BehaviourType.RetreatPoint == null)
                {
                    CreateRetreatPoint(ahead: true);
                }

                SetState(NPCStates.Retreat);
                return;
            }
        }

        StopMover();
        SetState(NPCStates.Search);
    }

    /// <summary>Rides to the marker for retreatCoolDown (in steps of 0.1), then searches again.</summary>
    public void RetreatForwardCavalry()
    {
        var type = NPC_BehaviourType;
        if (type == null)
        {
            return;
        }

        ForgetAttackers();
        type.cooldown += 0.1f;

        // Only the blow makes the marker; a retreat ordered from outside makes its own.
        if (!type.RetreatPoint.Exists())
        {
            CreateRetreatPoint(ahead: true);
        }

        type.RetreatPoint!.SetParent(null, true);
        PlayAnimation(NPC_Anim?.ChaseState);
        NPC_Mover?.StartMovement(type.RetreatPoint, true, false, false);
        if (type.Type == NPCTypes.AirWithContinueFire && NPC_Mover != null)
        {
            NPC_Mover.RotateSpeed = type.rotatespeed;
        }

        if (type.cooldown >= type.retreatCoolDown)
        {
            type.cooldown = 0f;
            SetState(NPCStates.Search);
            RemoveRetreatPoint();
        }
    }
}
