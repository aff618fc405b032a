using System.Numerics;
using BattleSim.Platform.Objects;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BattleSim.Platform.Physics;

/// <summary>
/// Makes its object a rigid body driven by physics. The body follows the object: hiding parks it, showing
/// restores it, destroying removes it; moving the transform from game code teleports it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private float drag;
    private float angularDrag = 0.05f;
    private RigidbodyConstraints constraints;
    private Vector3 centerOfMass;
    private bool centerOfMassSet;
    private Vector3 savedVelocity;
    private Vector3 savedAngularVelocity;

    /// <summary>Mass in kilograms; must be above zero.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be a finite number above zero.");
            }

            if (mass != value)
            {
                mass = value;
                World?.MarkMassDirty(this);
            }
        }
    }

    /// <summary>A kinematic body is moved by game code only (transform or <see cref="MovePosition"/>) and pushes dynamic ones.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            if (IsLive)
            {
                // Either way the body starts its new mode at rest: a kinematic body carries no velocity of its own.
                Body!.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
                Body.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value)
            {
                return;
            }

            useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
                if (IsLive)
                {
                    Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Linear drag per second: each step keeps 1 / (1 + drag × step) of the velocity.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>Frozen world axes: a unit that must stay upright freezes rotation about X and Z.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body != null)
            {
                Body.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    /// <summary>Linear velocity in world space. A kinematic body reports zero and ignores writes.</summary>
    public Vector3 Velocity
    {
        get => IsLive ? (Vector3)Body!.Velocity : savedVelocity;
        set
        {
            if (!IsLive)
            {
                savedVelocity = value;
                return;
            }

            if (isKinematic)
            {
                return;
            }

            Body!.Velocity = value;
            if (value != Vector3.Zero)
            {
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => IsLive ? (Vector3)Body!.AngularVelocity : savedAngularVelocity;
        set
        {
            if (!IsLive)
            {
                savedAngularVelocity = value;
                return;
            }

            if (isKinematic)
            {
                return;
            }

            Body!.AngularVelocity = value;
            if (value != Vector3.Zero)
            {
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space. Until set it is worked out from the solid colliders
    /// (their volume-weighted centre); <see cref="ResetCenterOfMass"/> goes back to that.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (centerOfMassSet)
            {
                return centerOfMass;
            }

            World?.Flush();
            var s = Transform.LossyScale;
            return new Vector3(Div(ComOffset.X, s.X), Div(ComOffset.Y, s.Y), Div(ComOffset.Z, s.Z));
        }

        set
        {
            if (centerOfMassSet && centerOfMass == value)
            {
                return;
            }

            centerOfMass = value;
            centerOfMassSet = true;
            World?.MarkMassDirty(this);
        }
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.Flush();
            return Transform.Position + Vector3.Transform(ComOffset, Transform.Rotation);
        }
    }

    /// <summary>Position of the object, as physics last placed it or game code set it.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>True while the body rests and is skipped by the simulation.</summary>
    public bool IsSleeping => IsLive && !Body!.IsActive;

    // ---- what the physics world keeps per body ------------------------------------------------

    internal PhysicsWorld? World { get; set; }

    internal RigidBody? Body { get; set; }

    /// <summary>In the simulation: enabled on an active object, body not parked.</summary>
    internal bool Registered { get; set; }

    internal bool IsLive => Registered && Body != null;

    internal bool CenterOfMassSet => centerOfMassSet;

    internal Vector3 ExplicitCenterOfMass => centerOfMass;

    internal List<Collider> Colliders { get; } = new();

    /// <summary>Counts changes to the colliders' shapes on this body (attached, removed, made or unmade a trigger).</summary>
    internal int ShapesVersion { get; set; }

    /// <summary>The crowd pass's last look at the shapes: the one solid capsule, or null, as of <see cref="CrowdCapsuleVersion"/>.</summary>
    internal ColliderShape? CrowdCapsule { get; set; }

    internal int CrowdCapsuleVersion { get; set; } = -1;

    /// <summary>From the object's origin to the centre of mass, in the object's unscaled rotated frame.</summary>
    internal Vector3 ComOffset { get; set; }

    internal bool MassDirty { get; set; }

    internal int Index { get; set; } = -1;

    internal int Depth { get; set; }

    /// <summary>Write-back scratch: the step moved it (its move is taken off first).</summary>
    internal bool MovedThisStep { get; set; }

    internal bool AwakeBeforeStep { get; set; }

    /// <summary>Wheel colliders carrying this body.</summary>
    internal List<WheelCollider> Wheels { get; } = new();

    internal int SyncedVersion { get; set; }

    internal Vector3 BuiltScale { get; set; }

    internal JVector WrittenPosition { get; set; }

    internal JQuaternion WrittenOrientation { get; set; }

    internal bool HasMovePosition { get; set; }

    internal bool HasMoveRotation { get; set; }

    internal Vector3 MoveTargetPosition { get; set; }

    internal Quaternion MoveTargetRotation { get; set; }

    internal Vector3 AppliedMoveVelocity { get; set; }

    internal Vector3 AppliedMoveAngularVelocity { get; set; }

    internal bool MoveApplied { get; set; }

    internal Vector3 AngularVelocityBeforeMove { get; set; }

    internal Vector3 VelocityBeforeMove { get; set; }

    /// <summary>Forces and accelerations gathered for the next step, as velocity change per second.</summary>
    internal Vector3 PendingAcceleration { get; set; }

    internal Vector3 PendingTorque { get; set; }

    internal Vector3 PendingAngularAcceleration { get; set; }

    internal bool HasPending { get; set; }

    internal Vector3 SavedVelocity
    {
        get => savedVelocity;
        set => savedVelocity = value;
    }

    internal Vector3 SavedAngularVelocity
    {
        get => savedAngularVelocity;
        set => savedAngularVelocity = value;
    }

    // ---- moving -------------------------------------------------------------------------------

    /// <summary>Moves the body to this object position during the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        HasMovePosition = true;
        MoveTargetPosition = position;
    }

    /// <summary>Turns the body to this rotation during the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        HasMoveRotation = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsLive || isKinematic || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / mass;
                HasPending = true;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                HasPending = true;
                break;
            case ForceMode.Impulse:
                World!.Flush();
                ApplyLinearImpulse(force);
                break;
            case ForceMode.VelocityChange:
                World!.Flush();
                ApplyLinearImpulse(force * mass);
                break;
        }
    }

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsLive || isKinematic || !IsFinite(torque))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                HasPending = true;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                HasPending = true;
                break;
            case ForceMode.Impulse:
                World!.Flush();
                ApplyAngularVelocityChange(World.InverseInertiaWorld(this, torque));
                break;
            case ForceMode.VelocityChange:
                ApplyAngularVelocityChange(torque);
                break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>A force at a world point: pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsLive || isKinematic || !IsFinite(force))
        {
            return;
        }

        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange)
        {
            force *= mass;
            mode = mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse;
        }

        var arm = position - WorldCenterOfMass;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    public void WakeUp()
    {
        if (IsLive)
        {
            Body!.SetActivationState(true);
        }
    }

    public void Sleep()
    {
        if (IsLive)
        {
            Body!.SetActivationState(false);
        }
    }

    public void ResetCenterOfMass()
    {
        if (centerOfMassSet)
        {
            centerOfMassSet = false;
            World?.MarkMassDirty(this);
        }
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void OnEnable()
    {
        World ??= GameObject.Scene.GetSystem<PhysicsWorld>();
        World.RegisterBody(this);
    }

    protected override void OnDisable() => World?.UnregisterBody(this);

    protected override void OnDestroy() => World?.DestroyBody(this);

    protected override void OnTransformParentChanged() => World?.BodyReparented(this);

    /// <summary>A pooled object starts its new life at rest.</summary>
    protected override void OnSpawned()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        savedVelocity = Vector3.Zero;
        savedAngularVelocity = Vector3.Zero;
        ClearPending();
    }

    // ---- internals ----------------------------------------------------------------------------

    internal void ClearPending()
    {
        HasMovePosition = false;
        HasMoveRotation = false;
        HasPending = false;
        PendingAcceleration = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        PendingAngularAcceleration = Vector3.Zero;
    }

    /// <summary>Copies every setting onto a fresh or restored Jitter2 body.</summary>
    internal void ApplySettings()
    {
        var b = Body!;
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = ToMotionAxes(constraints);
        ApplyDamping();
    }

    internal void ApplyDamping()
    {
        if (Body == null)
        {
            return;
        }

        var dt = Timing.Time.FixedDeltaTime;
        Body.Damping = (1f - (1f / (1f + (drag * dt))), 1f - (1f / (1f + (angularDrag * dt))));
    }

    /// <summary>An instant change of momentum, done as a velocity change so that tiny masses get theirs too.</summary>
    internal void ApplyLinearImpulse(Vector3 impulse)
    {
        if (impulse == Vector3.Zero)
        {
            return;
        }

        Body!.Velocity = (Vector3)Body.Velocity + (impulse / mass);
        Body.SetActivationState(true);
    }

    internal void ApplyAngularVelocityChange(Vector3 dw)
    {
        if (dw == Vector3.Zero)
        {
            return;
        }

        dw = MaskRotation(dw);
        Body!.AngularVelocity = (Vector3)Body.AngularVelocity + dw;
        Body.SetActivationState(true);
    }

    internal Vector3 MaskRotation(Vector3 w)
    {
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            w.X = 0;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            w.Y = 0;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            w.Z = 0;
        }

        return w;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            m &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            m &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            m &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            m &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            m &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            m &= ~MotionAxes.AngularZ;
        }

        return m;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
