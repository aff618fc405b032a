using System.Numerics;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Physics;

/// <summary>Pushes the rigid body on its object with the same force and torque at every physics step while enabled.</summary>
public sealed class ConstantForce : Component
{
    private Rigidbody? body;
    private bool registered;

    /// <summary>World-space force in newtons.</summary>
    public Vector3 Force { get; set; }

    /// <summary>Force in the body's own axes.</summary>
    public Vector3 RelativeForce { get; set; }

    public Vector3 Torque { get; set; }

    public Vector3 RelativeTorque { get; set; }

    internal int Index { get; set; } = -1;

    internal PhysicsWorld? World { get; set; }

    /// <summary>Called by the world before each step.</summary>
    internal void Apply()
    {
        if (!body.Exists() || body.GameObject != GameObject)
        {
            body = GetComponent<Rigidbody>();
            if (body == null)
            {
                return;
            }
        }

        if (Force != Vector3.Zero)
        {
            body.AddForce(Force);
        }

        if (RelativeForce != Vector3.Zero)
        {
            body.AddRelativeForce(RelativeForce);
        }

        if (Torque != Vector3.Zero)
        {
            body.AddTorque(Torque);
        }

        if (RelativeTorque != Vector3.Zero)
        {
            body.AddRelativeTorque(RelativeTorque);
        }
    }

    protected override void OnEnable()
    {
        World ??= GameObject.Scene.GetSystem<PhysicsWorld>();
        if (!registered)
        {
            registered = true;
            World.AddForceComponent(this);
        }
    }

    protected override void OnDisable()
    {
        if (registered)
        {
            registered = false;
            World?.RemoveForceComponent(this);
        }
    }
}
