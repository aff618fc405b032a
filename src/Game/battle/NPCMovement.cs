/*
 * Drives a unit's rigid body by position steps instead of forces. Init caches the body, behaviour
 * and wheels and has to run before movement, since every step is skipped while rb is null.
 * StartMovement then stores the target and mode flags and sets CanMove, the switch that
 * FixedUpdateMe checks on each call. StopMovement and MoverDead clear that switch but keep the
 * target and flags.
 */
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.battle;

/// <summary>Moves and turns the unit's rigid body at every physics step of the battle.</summary>
public sealed class NPCMovement : Component
{
    public float MoveSpeed = 100f;
    public float MoveUp = 10f;
    public float RotateSpeed = 360f;
    public float MoveTorque = 100f;
    public float AdditionalBrakeTorque = 1f;
    /// <summary>
    /// Picks the direction of travel as well as turning: true advances and turns toward the target,
    /// false backs away with the heading unchanged.
    /// </summary>
    public bool canRotate;
    public bool moveUp;
    public bool moveDown;
    public Rigidbody? rb;
    public Transform? target;
    public NPCBehaviour? behaviour;
    public bool CanMove;
    public bool TankTrack;
    public Texture[] Track = Array.Empty<Texture>();
    public MeshRenderer[] TrackMat = Array.Empty<MeshRenderer>();
    /// <summary>
    /// Time.Elapsed value that must be passed before the next track frame, not an interval.
    /// </summary>
    public float moveTick = 0.1f;
    public float speed = 40f;
    public bool CanDebug;
    public List<WheelCollider> wheel = new();
    public int currentTTIdx;

    public void Init()
    {
        rb = GetComponent<Rigidbody>();
        behaviour = GetComponent<NPCBehaviour>();
        GetComponentsInChildrenInto(wheel);
    }

    /// <summary>Starts moving toward <paramref name="Target"/>; an empty target changes nothing.</summary>
    public void StartMovement(Transform? Target, bool rotation, bool Up, bool Down)
    {
        if (Target == null)
        {
            return;
        }

        if (rb != null)
        {
            // A kinematic body ignores forces and gravity, so it is made dynamic before moving.
            rb.IsKinematic = false;
        }

        target = Target;
        canRotate = rotation;
        moveUp = Up;
        moveDown = Down;
        CanMove = true;
    }

    /// <summary>
    /// The movement step: forward along the unit's heading while turning toward the target, or
    /// straight back without turning; climbing and descending on top.
    /// </summary>
    public void FixedUpdateMe()
    {
        if (!CanMove || rb == null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (target.Exists())
        {
            if (CanDebug)
            {
                Log.Info(target.GameObject.Name);
            }

            if (canRotate)
            {
                // Scaling by dt makes MoveSpeed units per second: at 100, a 0.02 s step covers 2
                // units.
                rb.MovePosition(Transform.Position + (Transform.Forward * (dt * MoveSpeed)));
                AdvanceTracks();
                behaviour?.LookAtCustom(RotateSpeed, target);
            }
            else
            {
                AdvanceTracks();
                rb.MovePosition(Transform.Position - (Transform.Forward * (dt * MoveSpeed)));
            }
        }

        // Climbing and descending sit outside the target check, so they go on after the target is
        // gone.
        if (moveUp)
        {
            // Gravity would pull against the climb; within this class only a descent step turns it
            // back on.
            rb.UseGravity = false;
            rb.MovePosition(Transform.Position + (Transform.Up * (dt * MoveUp)));
        }

        if (moveDown)
        {
            rb.UseGravity = true;
            rb.MovePosition(Transform.Position - (Transform.Up * (dt * MoveUp)));
        }
    }

    /// <summary>The next track frame, at most every 0.144 s while the vehicle moves.</summary>
    private void AdvanceTracks()
    {
        if (!TankTrack || Track.Length == 0 || !(Time.Elapsed > moveTick))
        {
            return;
        }

        currentTTIdx++;
        // Wraps to the first texture: with three, the index runs 0, 1, 2, 0.
        if (currentTTIdx >= Track.Length)
        {
            currentTTIdx = 0;
        }

        for (var i = 0; i < 2 && i < TrackMat.Length; i++)
        {
            if (TrackMat[i] != null && TrackMat[i].Material is { } m)
            {
                m.MainTexture = Track[currentTTIdx];
            }
        }

        // Counted from now, so a late step delays later frames instead of skipping any.
        moveTick = Time.Elapsed + 0.144f;
    }

    public void MoverDead()
    {
        CanMove = false;
        if (rb.Exists())
        {
            // Clearing CanMove only ends the position steps; leftover velocity would still carry
            // the body along.
            rb.Velocity = System.Numerics.Vector3.Zero;
        }
    }

    public void StopMovement() => CanMove = false;

    public void ChangeRotation(bool boolean) => canRotate = boolean;

    public Rigidbody? GetBody() => rb;

    private void GetComponentsInChildrenInto(List<WheelCollider> list)
    {
        // Emptied first so that a repeated Init does not list wheels twice.
        list.Clear();
        GameObject.GetComponentsInChildren(list, true);
    }
}
