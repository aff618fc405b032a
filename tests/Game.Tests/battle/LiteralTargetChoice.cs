using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.Tests.battle;

/// <summary>
/// The target choice walked exactly as the design describes it: N + 1 passes over every enemy,
/// measuring every distance in every pass. The reference the fast choice is held to (tests and bench).
/// </summary>
internal static class LiteralTargetChoice
{
    public static Transform? Search(List<NPCs> attackers, List<NPCs> targets, Vector3 currentPos, NPCBehaviour searcher)
    {
        var best = float.PositiveInfinity;
        Transform? result = null;
        for (var r = 0; r <= attackers.Count; r++)
        {
            foreach (var e in targets)
            {
                if (e.AITransform == null || e.AITransform.GameObject.IsDestroyed)
                {
                    continue;
                }

                var d = (e.AITransform.Position - currentPos).LengthSquared();
                if (!(d < best))
                {
                    continue;
                }

                if (e.AI.CurrentAttackers > r)
                {
                    continue;
                }

                if (e.AI.IsDestroyed)
                {
                    continue;
                }

                var type = e.AI.NPC_BehaviourType!.Type;
                if ((type == NPCTypes.AirWithContinueFire || type == NPCTypes.AirWithStaticFire) && searcher.NPC_Weapon!.Weapon == NPCWeapons.MELEE)
                {
                    best = d;
                    break;
                }

                result = e.AITransform;
                searcher.TargetAI_B = e.AI;
                searcher.TargetAI_T = e.AITransform;
                searcher.AssignAttacker(e.AITransform, e.AI);
                best = d;
            }
        }

        return result;
    }
}
