/*
 * Halts units that collide with the barrier by switching their state to Search and zeroing their
 * movement speed. Anything that is neither on a team layer nor a continuous-fire aircraft is only
 * logged.
 */
using System.Globalization;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Services;

namespace BattleSim.Game.battle;

/// <summary>A stopping barrier: a unit that runs into it stands still and goes back to searching.</summary>
public sealed class CollisionEnter : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var o = collision.GameObject;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "名字:{0},层级：{1}", o.Name, o.Layer));
        // Aircraft of this type are stopped whatever layer they are on; other objects need a team
        // layer.
        var flyer = o.GetComponent<NPCBehaviourType>() is { } t && t.Exists() && t.Type == NPCTypes.AirWithContinueFire;
        if (o.Layer is not (Layers.TeamA or Layers.TeamB) && !flyer)
        {
            return;
        }

        var state = o.GetComponent<NPCStateManager>();
        var behaviour = o.GetComponent<NPCBehaviour>();
        // Both components are required before anything changes, so a unit is not left half
        // stopped.
        if (!state.Exists() || !behaviour.Exists())
        {
            return;
        }

        state.ChangeNPCState(NPCStates.Search);
        var mover = behaviour.GetNPCMovement();
        if (mover.Exists())
        {
            mover.MoveSpeed = 0f;
        }
    }
}
