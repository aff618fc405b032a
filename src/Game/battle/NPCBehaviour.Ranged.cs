/*
 * Shooting units fight through AttackRanged, which handles one step per call: check range, turn,
 * count up the delay, fire. Lost or distant targets send the unit to Search or Chase, except for
 * healers. FilterKamikaze follows the shot and may end the unit.
 */
using BattleSim.Platform.Objects;

namespace BattleSim.Game.battle;

/// <summary>The ranged attack, with the special rules of healers and kamikaze units.</summary>
public sealed partial class NPCBehaviour
{
    /// <summary>Shoots every AttackDelay (in steps of 0.1) while the target is in range and faced; a healer never leaves Attack.</summary>
    public void AttackRanged()
    {
        var healer = WeaponMode == NPCWeapons.HEALER;
        if (TargetAI_T.Exists())
        {
            NPC_Events?.OnStartAttacking?.Invoke();
            updateTargetBool = false;
            pauseRoutine = false;
            if (healer)
            {
                ClearAttackerList();
                SetState(NPCStates.Attack);
            }

            if (DistanceToTarget() > AttackRange)
            {
                // A healer neither follows nor gives up; it waits in Attack until its target is in
                // range.
                if (!healer)
                {
                    NPC_Mover?.StartMovement(TargetAI_T, true, false, false);
                    SetState(NPCStates.Chase);
                }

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
                // Only faced steps count: a delay of 2 needs about 20 of them between shots.
                if (AttackTime < AttackDelay)
                {
                    return;
                }

                AttackTime = 0f;
                var pick = BattleSim.Platform.Services.GameRandom.Battle.Range(1, 3);
                PlayAnimation(pick == 1 ? NPC_Anim?.AttackState : NPC_Anim?.AttackState1);
                NPC_Weapon?.FireWeapon();
                // Must follow FireWeapon, so that the shot is out before the state turns to Dead.
                FilterKamikaze();
                if (Clip != null)
                {
                    Source?.PlayOneShot(Clip);
                }

                return;
            }
        }

        // Reached when the target is missing; a healer simply keeps its state.
        if (!healer)
        {
            StopMover();
            SetState(NPCStates.Search);
        }
    }

    /// <summary>A kamikaze unit dies right after its shot.</summary>
    public void FilterKamikaze()
    {
        if (NPC_BehaviourType != null && NPC_BehaviourType.Era == NPCEra.Kamikaze)
        {
            SetState(NPCStates.Dead);
        }
    }
}
