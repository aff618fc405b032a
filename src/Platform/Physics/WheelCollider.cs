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

    // The constraint of the current step.
    private Vector3 contactPoint;
    private Vector3 groundNormal;
    private Collider? groundCollider;
    private Vector3 axisUp;
    private Vector3 axisSide;
    private Vector3 axisForward;
    private float compression;
    private float massUp;
    private float massSide;
    private float massForward;
    private float loadImpulse;
    private float sideImpulse;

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

    /// <summary>
    /// One physics step for the wheels of one body, before the world steps. Each grounded wheel is a soft
    /// constraint along its suspension (Catto's soft step: stable for any spring on any mass, and at rest
    /// the spring carries exactly its share of the weight) plus Coulomb grip across the wheel. The wheels
    /// are solved together for a few rounds on a copy of the body's velocity with gravity already in it,
    /// and the summed impulses go to the body.
    /// </summary>
    internal static void SolveBody(PhysicsWorld world, Rigidbody rb, float dt)
    {
        var wheels = rb.Wheels;
        var body = rb.Body!;
        if (rb.IsKinematic)
        {
            foreach (var w in wheels)
            {
                w.Airborne(dt);
            }

            return;
        }

        if (!body.IsActive)
        {
            // A resting car stays as it is until something wakes it.
            return;
        }

        var grounded = 0;
        foreach (var w in wheels)
        {
            if (w.Probe(world, rb))
            {
                grounded++;
            }
            else
            {
                w.Airborne(dt);
            }
        }

        if (grounded == 0)
        {
            return;
        }

        var v = (Vector3)body.Velocity;
        var omega = (Vector3)body.AngularVelocity;
        if (rb.UseGravity)
        {
            v += world.Gravity * dt;
        }

        var com = (Vector3)body.Position;
        for (var iteration = 0; iteration < 4; iteration++)
        {
            foreach (var w in wheels)
            {
                if (!w.IsGrounded)
                {
                    continue;
                }

                var r = w.contactPoint - com;
                var spring = w.SuspensionSpring;
                var k = MathF.Max(0f, spring.Spring);
                var c = MathF.Max(0f, spring.Damper);
                var u = Vector3.Dot(v + Vector3.Cross(omega, r), w.axisUp);
                float lambda;
                if (k + c <= 0f)
                {
                    lambda = 0f;
                }
                else
                {
                    var gamma = 1f / (dt * (c + (dt * k)));
                    var beta = dt * k / (c + (dt * k));
                    lambda = ((beta / dt * w.compression) - u - (gamma * w.loadImpulse)) / ((1f / w.massUp) + gamma);
                }

                if (w.extension <= 0f && u < 0f)
                {
                    // Bottomed out: a solid stop.
                    lambda = MathF.Max(lambda, -u * w.massUp);
                }

                var load = MathF.Max(0f, w.loadImpulse + lambda);
                Push(rb, ref v, ref omega, r, w.axisUp * (load - w.loadImpulse));
                w.loadImpulse = load;

                if (w.massSide > 0f)
                {
                    var us = Vector3.Dot(v + Vector3.Cross(omega, r), w.axisSide);
                    var grip = MathF.Max(0f, w.SidewaysFriction) * w.loadImpulse;
                    var side = Math.Clamp(w.sideImpulse - (us * w.massSide), -grip, grip);
                    Push(rb, ref v, ref omega, r, w.axisSide * (side - w.sideImpulse));
                    w.sideImpulse = side;
                }
            }
        }

        foreach (var w in wheels)
        {
            if (!w.IsGrounded)
            {
                continue;
            }

            var r = w.contactPoint - com;
            var vf = Vector3.Dot(v + Vector3.Cross(omega, r), w.axisForward);
            var impulse = (w.axisUp * w.loadImpulse) + (w.axisSide * w.sideImpulse);
            if (w.massForward > 0f && vf != 0f)
            {
                // The wheel's own damping slows its roll a little: torque rate × spin, met at the tyre.
                var radius = w.radius * w.Scale();
                var resist = MathF.Min(MathF.Abs(vf) * w.massForward, w.wheelDampingRate * MathF.Abs(vf) / (radius * radius) * dt);
                impulse -= w.axisForward * (MathF.Sign(vf) * resist);
            }

            JVector j = impulse;
            JVector at = w.contactPoint;
            body.ApplyImpulse(j, at);
            var spin = vf / (w.radius * w.Scale());
            w.spin += spin * dt;
            w.Rpm = spin * 60f / (2f * MathF.PI);
            w.groundHit = new WheelHit(w.groundCollider!, w.contactPoint, w.groundNormal, w.loadImpulse / dt);
        }
    }

    /// <summary>Looks for the ground under the wheel and sets up its constraint; false when in the air.</summary>
    private bool Probe(PhysicsWorld world, Rigidbody rb)
    {
        var s = Scale();
        var r = radius * s;
        var travel = suspensionDistance * s;
        var tr = Transform;
        var up = tr.Up;
        var top = tr.TransformPoint(Center);
        if (!world.CastWheelRay(top, -up, travel + r, rb.Body!, GameObject.Layer, out var hit))
        {
            return false;
        }

        extension = Math.Clamp(hit.Distance - r, 0f, travel);
        compression = (Math.Clamp(SuspensionSpring.TargetPosition, 0f, 1f) * travel) - extension;
        contactPoint = hit.Point;
        groundNormal = hit.Normal;
        groundCollider = hit.Collider;
        axisUp = up;
        loadImpulse = 0f;
        sideImpulse = 0f;
        massUp = InverseToMass(PhysicsWorld.InverseMassAt(rb, contactPoint, up));
        var side = tr.Right - (groundNormal * Vector3.Dot(tr.Right, groundNormal));
        if (side.LengthSquared() > 1e-12f)
        {
            axisSide = Vector3.Normalize(side);
            axisForward = Vector3.Cross(axisSide, groundNormal);
            massSide = InverseToMass(PhysicsWorld.InverseMassAt(rb, contactPoint, axisSide));
            massForward = InverseToMass(PhysicsWorld.InverseMassAt(rb, contactPoint, axisForward));
        }
        else
        {
            axisSide = Vector3.Zero;
            axisForward = Vector3.Zero;
            massSide = 0f;
            massForward = 0f;
        }

        IsGrounded = massUp > 0f;
        return IsGrounded;
    }

    private static float InverseToMass(float inverse) => inverse > 1e-12f ? 1f / inverse : 0f;

    /// <summary>An impulse at an offset from the centre of mass, on the local copy of the body's velocity.</summary>
    private static void Push(Rigidbody rb, ref Vector3 v, ref Vector3 omega, Vector3 r, Vector3 impulse)
    {
        var c = rb.Constraints;
        var dv = impulse / rb.Mass;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            dv.X = 0;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            dv.Y = 0;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            dv.Z = 0;
        }

        v += dv;
        omega += rb.MaskRotation(PhysicsWorld.InverseInertiaWorldOf(rb.Body!, Vector3.Cross(r, impulse)));
    }

    internal void Airborne(float dt)
    {
        IsGrounded = false;
        extension = suspensionDistance * Scale();
        var r = radius * Scale();
        var inertia = 0.5f * mass * r * r;
        var omega = Rpm * 2f * MathF.PI / 60f;
        omega -= omega * MathF.Min(1f, wheelDampingRate * dt / MathF.Max(inertia, 1e-6f));
        spin += omega * dt;
        Rpm = omega * 60f / (2f * MathF.PI);
    }

    private float Scale() => MathF.Max(MathF.Abs(Transform.LossyScale.Y), 1e-6f);
}
