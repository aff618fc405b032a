/*
 * On contact with the sinking layer the part's collider is switched off and the body drifts down
 * under a tiny constant force instead of gravity; without a Rigidbody only the collider changes.
 */
using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using PhysicsConstantForce = BattleSim.Platform.Physics.ConstantForce;

namespace BattleSim.Game.battle;

/// <summary>A falling part that, once it lands on the sinking layer, slides slowly into the ground.</summary>
public sealed class TurretBurry : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Layer != Layers.Sink)
        {
            return;
        }

        var rb = GetComponent<Rigidbody>();
        var col = GetComponent<Collider>();
        if (rb != null)
        {
            rb.IsKinematic = true;
        }

        if (col != null)
        {
            col.Enabled = false;
        }

        if (rb == null)
        {
            return;
        }

        rb.IsKinematic = false;
        rb.UseGravity = false;
        // Force over mass sets the drift: 1e-8 / 1e-8 gives 1 unit per second squared downward, so
        // change both together.
        rb.Mass = 1e-8f;
        GameObject.AddComponent<PhysicsConstantForce>().Force = new Vector3(0f, -1e-8f, 0f);
    }
}
