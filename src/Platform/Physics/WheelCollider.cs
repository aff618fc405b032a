using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BattleSim.Platform.Physics;

/// <summary>
/// A wheel as a ray-cast suspension: from its centre (the fully compressed point) a ray looks down the
/// object's local Y for the ground; a spring and damper push the body up there, sideways grip keeps the
/// wheel from sliding across, and it rolls freely along its forward axis. Sizes are in the object's local
/// space (scaled with it). The wheel carries the nearest rigid body up its tree and has no shape of its own.
/// </summary>
public sealed class WheelCollider : Collider
{
    private float mass = 20f;
    private float radius = 0.5f;
    private float wheelDampingRate = 0.25f;
    private float suspensionDistance = 0.3f;
    private float extension;
    private float spin;
    private WheelHit groundHit;

    /// <summary>Mass of the wheel itself: how quickly a free wheel spins down.</summary>
    public float Mass
    {
        get => mass;
        set => mass = MathF.Max(1e-4f, value);
    }

    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(1e-4f, value);
    }

    /// <summary>Resistance of the wheel to turning; slows a rolling car a little.</summary>
    public float WheelDampingRate
    {
        get => wheelDampingRate;
        set => wheelDampingRate = MathF.Max(0f, value);
    }

    /// <summary>Travel of the suspension below <see cref="Collider.Center"/>.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set => suspensionDistance = MathF.Max(0f, value);
    }

    public JointSpring SuspensionSpring { get; set; } = new(35000f, 4500f, 0.5f);

    /// <summary>Grip across the wheel: the most sideways push per unit of load.</summary>
    public float SidewaysFriction { get; set; } = 1f;

    public bool IsGrounded { get; private set; }

    /// <summary>Turns per minute, positive when rolling forward.</summary>
    public float Rpm { get; private set; }

    internal int WheelIndex { get; set; } = -1;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = groundHit;
        return IsGrounded;
    }

    /// <summary>Where the visible wheel goes: down the suspension, turned by its roll.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var tr = Transform;
        position = tr.TransformPoint(Center) - (tr.Up * extension);
        rotation = tr.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale) => null;

    internal override Bounds ComputeBounds()
    {
        GetWorldPose(out var p, out _);
        return new Bounds(p, new Vector3(2f * radius * Scale()));
    }

    /// <summary>One physics step, before the world steps.</summary>
    internal void Step(PhysicsWorld world, float dt)
    {
        var s = Scale();
        var r = radius * s;
        var travel = suspensionDistance * s;
        var rb = Owner;
        if (rb == null || !rb.IsLive || rb.IsKinematic)
        {
            Airborne(travel, dt);
            return;
        }

        var body = rb.Body!;
        if (!body.IsActive)
        {
            // Resting car: nothing changes until something wakes it.
            return;
        }

        var tr = Transform;
        var up = tr.Up;
        var top = tr.TransformPoint(Center);
        if (!world.CastWheelRay(top, -up, travel + r, body, GameObject.Layer, out var hit))
        {
            Airborne(travel, dt);
            return;
        }

        extension = Math.Clamp(hit.Distance - r, 0f, travel);
        var p = hit.Point;
        var n = hit.Normal;
        var share = Math.Max(1, rb.WheelCount);
        var v = PhysicsWorld.PointVelocity(body, p);

        // Spring and damper, solved implicitly so a stiff spring on a light body cannot blow up.
        var invUp = PhysicsWorld.InverseMassAt(rb, p, up);
        if (!(invUp > 0f))
        {
            return;
        }

        var m = 1f / invUp / share;
        var spring = SuspensionSpring;
        var compression = (Math.Clamp(spring.TargetPosition, 0f, 1f) * travel) - extension;
        var u0 = Vector3.Dot(v, up);
        var k = MathF.Max(0f, spring.Spring);
        var c = MathF.Max(0f, spring.Damper);
        var u1 = (u0 + (dt * k * compression / m)) / (1f + (dt * c / m) + (dt * dt * k / m));
        var load = MathF.Max(0f, m * (u1 - u0));
        if (extension <= 0f && u0 < 0f)
        {
            // Bottomed out: the suspension stops the body like a solid stop.
            load = MathF.Max(load, -u0 * m);
        }

        var impulse = up * load;

        var side = tr.Right - (n * Vector3.Dot(tr.Right, n));
        var sideLen = side.Length();
        var forward = Vector3.Zero;
        var vf = 0f;
        if (sideLen > 1e-6f)
        {
            side /= sideLen;
            forward = Vector3.Cross(side, n);
            var invSide = PhysicsWorld.InverseMassAt(rb, p, side);
            if (invSide > 0f)
            {
                var grip = MathF.Max(0f, SidewaysFriction) * load;
                impulse += side * Math.Clamp(-Vector3.Dot(v, side) / invSide / share, -grip, grip);
            }

            vf = Vector3.Dot(v, forward);
            var invFwd = PhysicsWorld.InverseMassAt(rb, p, forward);
            if (invFwd > 0f && vf != 0f)
            {
                var resist = MathF.Min(MathF.Abs(vf) / invFwd / share, wheelDampingRate * MathF.Abs(vf) / (r * r) * dt);
                impulse -= forward * (MathF.Sign(vf) * resist);
            }
        }

        if (impulse != Vector3.Zero)
        {
            JVector j = impulse;
            JVector at = p;
            body.ApplyImpulse(j, at);
        }

        var omega = vf / r;
        spin += omega * dt;
        Rpm = omega * 60f / (2f * MathF.PI);
        IsGrounded = true;
        groundHit = new WheelHit(hit.Collider, p, n, load / dt);
    }

    private void Airborne(float travel, float dt)
    {
        IsGrounded = false;
        extension = travel;
        var r = radius * Scale();
        var inertia = 0.5f * mass * r * r;
        var omega = Rpm * 2f * MathF.PI / 60f;
        omega -= omega * MathF.Min(1f, wheelDampingRate * dt / MathF.Max(inertia, 1e-6f));
        spin += omega * dt;
        Rpm = omega * 60f / (2f * MathF.PI);
    }

    private float Scale() => MathF.Max(MathF.Abs(Transform.LossyScale.Y), 1e-6f);
}
