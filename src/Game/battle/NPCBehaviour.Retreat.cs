using System.Numerics;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.battle;

/// <summary>Retreats toward a temporary marker placed ahead of or behind the unit.</summary>
public sealed partial class NPCBehaviour
{
    /// <summary>Aircraft that stay in the air: a new marker ahead every retreatCoolDown, and the state stays Retreat.</summary>
    public void RetreatForward()
    {
        var type = NPC_BehaviourType;
        if (type == null)
        {
            return;
        }

        ForgetAttackers();
        type.cooldown += 0.1f;
        if (!type.RetreatPoint.Exists())
        {
            CreateRetreatPoint(ahead: true);
            type.RetreatPoint!.SetParent(null, true);
            PlayAnimation(NPC_Anim?.ChaseState);
            NPC_Mover?.StartMovement(type.RetreatPoint, true, false, false);
            if (type.Type == NPCTypes.AirWithContinueFire && NPC_Mover != null)
            {
                NPC_Mover.RotateSpeed = type.rotatespeed;
            }
        }

        if (type.cooldown >= type.retreatCoolDown)
        {
            type.cooldown = 0f;
            RemoveRetreatPoint();
        }
    }

    /// <summary>Vehicles back straight away from the fight for retreatCoolDown, then search again.</summary>
    public void RetreatBackward()
    {
        var type = NPC_BehaviourType;
        if (type == null)
        {
            return;
        }

        ForgetAttackers();
        type.cooldown += 0.1f;
        if (!type.RetreatPoint.Exists())
        {
            CreateRetreatPoint(ahead: false);
            type.RetreatPoint!.SetParent(null, true);
            PlayAnimation(NPC_Anim?.ChaseState);
            NPC_Mover?.StartMovement(type.RetreatPoint, false, false, false);
        }

        if (type.cooldown >= type.retreatCoolDown)
        {
            type.cooldown = 0f;
            SetState(NPCStates.Search);
            RemoveRetreatPoint();
        }
    }

    /// <summary>The target is dropped and nobody counts as attacking this unit any more.</summary>
    private void ForgetAttackers()
    {
        RefreshAttackersList();
        NPCAttackers.Clear();
        CurrentAttackers = 0;
    }

    /// <summary>
    /// A marker made from the manager's template as a child of Self, at Self's own local position
    /// moved RetreatPointOffset ahead, or 10 across and RetreatPointOffset back.
    /// </summary>
    internal void CreateRetreatPoint(bool ahead)
    {
        var type = NPC_BehaviourType!;
        var p = Self.LocalPosition;
        p = ahead ? new Vector3(p.X, p.Y, p.Z + type.RetreatPointOffset) : new Vector3(p.X + 10f, p.Y, p.Z - type.RetreatPointOffset);
        var template = NPCManager.Instance?.offsetPoint;
        GameObject marker;
        if (template != null)
        {
            marker = template.Instantiate(Self);
        }
        else
        {
            // A battle scene without a marker template still retreats, with a bare marker.
            marker = new GameObject("offsetPoint");
            marker.AddComponent<DestroyObject>();
            marker.Transform.SetParent(Self, false);
        }

        marker.Transform.LocalPosition = p;
        type.RetreatPoint = marker.Transform;
    }

    private void RemoveRetreatPoint()
    {
        var type = NPC_BehaviourType!;
        var point = type.RetreatPoint;
        if (point.Exists())
        {
            var d = point.GameObject.GetComponent<DestroyObject>();
            if (d != null)
            {
                d.DestroyItself();
            }
            else
            {
                GameObject.DestroyImmediate(point.GameObject);
            }
        }

        type.RetreatPoint = null;
    }
}
