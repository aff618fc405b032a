using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Content.Units.Machines;

/// <summary>
/// An aircraft's trim: once it has climbed it keeps the height it reached, so a knock from a shot or
/// another aircraft does not send it drifting up into the sky or down into the ground. Take-off and
/// landing are left alone.
/// </summary>
public sealed class AltitudeHold : Component
{
    /// <summary>How fast a height error is worked off, per second.</summary>
    public float Gain = 1.5f;

    public float Cruise = float.NaN;

    private NPCMovement? mover;
    private NPCBehaviourType? type;
    private Rigidbody? rb;

    protected override void Start()
    {
        mover = GetComponent<NPCMovement>();
        type = GetComponent<NPCBehaviourType>();
        rb = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (!mover.Exists() || !type.Exists() || !rb.Exists() || !type.InAir)
        {
            Cruise = float.NaN;
            return;
        }

        var y = Transform.Position.Y;
        if (mover.moveUp || mover.moveDown)
        {
            Cruise = y;
            return;
        }

        if (float.IsNaN(Cruise))
        {
            Cruise = y;
        }

        var v = rb.Velocity;
        var want = Math.Clamp((Cruise - y) * Gain, -4f, 4f);
        if (MathF.Abs(v.Y - want) > 1e-3f)
        {
            rb.Velocity = new Vector3(v.X, want, v.Z);
        }
    }
}
