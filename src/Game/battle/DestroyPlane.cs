using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Game.battle;

/// <summary>A unit part that kills any unit of the other team it runs into.</summary>
public sealed class DestroyPlane : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var mine = GameObject.Layer;
        var theirs = collision.GameObject.Layer;
        if ((mine == Layers.TeamA && theirs == Layers.TeamB) || (mine == Layers.TeamB && theirs == Layers.TeamA))
        {
            collision.GameObject.GetComponent<NPCStateManager>()?.ChangeNPCState(NPCStates.Dead);
        }
    }
}
