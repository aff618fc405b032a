using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Game.battle;

/// <summary>A kill zone: any unit that touches it dies at its next step, whatever its health.</summary>
public sealed class InstantDeath : Component
{
    protected override void OnCollisionEnter(Collision collision) => Kill(collision.GameObject);

    /// <summary>A zone laid out as a trigger (a pit units walk into) kills the same way.</summary>
    protected override void OnTriggerEnter(Collider other) => Kill(other.AttachedRigidbody?.GameObject ?? other.GameObject);

    private static void Kill(GameObject o)
    {
        var state = o.GetComponent<NPCStateManager>();
        if (state.Exists())
        {
            state.ChangeNPCState(NPCStates.Dead);
        }
    }
}
