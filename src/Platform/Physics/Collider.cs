using System.Numerics;
using BattleSim.Platform.Objects;
using Jitter2.Collision.Shapes;

namespace BattleSim.Platform.Physics;

/// <summary>
/// Base of the collider shapes. A collider belongs to the nearest rigid body up its object tree (several
/// colliders under one body make a compound); a collider without one is static.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports entries and never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                World?.ColliderTriggerChanged(this);
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center != value)
            {
                center = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.Flush();
            return Owner;
        }
    }

    /// <summary>World-space bounding box; empty while the collider is disabled or its object hidden.</summary>
    public Bounds Bounds => IsActiveAndEnabled && !IsDestroyed ? ComputeBounds() : default;

    // ---- what the physics world keeps per collider --------------------------------------------

    internal PhysicsWorld? World { get; set; }

    internal ColliderShape? Shape { get; set; }

    /// <summary>The shape this collider had on its body before it was parked, for reuse when it comes back.</summary>
    internal ColliderShape? SpareShape { get; set; }

    internal Rigidbody? Owner { get; set; }

    /// <summary>The static body that carries this collider while no rigid body owns it; kept for reuse.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }

    internal bool Pending { get; set; }

    /// <summary>Placed in the world: on a body (or its own static body), or for a wheel, bound to its body.</summary>
    internal bool Attached { get; set; }

    internal bool ShapeDirty { get; set; }

    /// <summary>Bumped on every attach, so trigger pairs of an earlier attachment are not mistaken for current ones.</summary>
    internal int Generation { get; set; }

    internal int AttachedIndex { get; set; } = -1;

    internal int SyncedVersion { get; set; }

    internal int SyncedLayerVersion { get; set; }

    internal Vector3 BuiltScale { get; set; }

    /// <summary>Pose of this collider's object relative to its owner's object, in the owner's unscaled frame.</summary>
    internal Vector3 RelativePosition { get; set; }

    internal Quaternion RelativeRotation { get; set; } = Quaternion.Identity;

    /// <summary>Centre of the shape relative to the owner's object origin (static: its own origin), unscaled owner frame.</summary>
    internal Vector3 FramePosition { get; set; }

    internal Quaternion FrameRotation { get; set; } = Quaternion.Identity;

    /// <summary>Volume of the built shape (unit density), for the automatic centre of mass.</summary>
    internal float Volume { get; set; }

    /// <summary>Its place among the crowd pass's members at that pass's step <see cref="CrowdTouchStep"/>.</summary>
    internal int CrowdSlot { get; set; }

    internal int CrowdTouchStep { get; set; } = int.MinValue;

    /// <summary>The primitive for the given world scale, centred at its own origin; null for colliders without a shape.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>Turn of the primitive inside the object (a capsule along X or Z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal abstract Bounds ComputeBounds();

    private protected void ShapeChanged() => World?.ColliderShapeChanged(this);

    /// <summary>Scale of the object as far as shapes go: absolute, never zero.</summary>
    internal Vector3 ShapeScale()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        return Vector3.Max(s, new Vector3(1e-6f));
    }

    /// <summary>World box of a local box centred at <see cref="Center"/> with the given half size (already scaled).</summary>
    private protected Bounds OrientedBounds(Vector3 halfScaled, Quaternion localTurn)
    {
        var rot = Transform.Rotation * localTurn;
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var ext = new Vector3(
            (MathF.Abs(m.M11) * halfScaled.X) + (MathF.Abs(m.M21) * halfScaled.Y) + (MathF.Abs(m.M31) * halfScaled.Z),
            (MathF.Abs(m.M12) * halfScaled.X) + (MathF.Abs(m.M22) * halfScaled.Y) + (MathF.Abs(m.M32) * halfScaled.Z),
            (MathF.Abs(m.M13) * halfScaled.X) + (MathF.Abs(m.M23) * halfScaled.Y) + (MathF.Abs(m.M33) * halfScaled.Z));
        return new Bounds(Transform.TransformPoint(Center), ext * 2f);
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void OnEnable()
    {
        World ??= GameObject.Scene.GetSystem<PhysicsWorld>();
        World.ColliderEnabled(this);
    }

    protected override void OnDisable() => World?.ColliderDisabled(this);

    protected override void OnDestroy() => World?.ColliderDestroyed(this);

    protected override void OnTransformParentChanged()
    {
        if (IsActiveAndEnabled)
        {
            World?.MarkPending(this);
        }
    }
}
