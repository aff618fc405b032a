using System.Numerics;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.battle;

/// <summary>
/// Mouse and keyboard on top of the battle camera's flight: the wheel flies forward and back, Shift flies
/// faster, Q/E sink and climb, a middle drag pans over the ground and F glides to a view of every living
/// unit. Whatever moves the camera, it stays inside the battle camera's box of limits.
/// </summary>
[RequireComponent(typeof(CameraMovement))]
public sealed class BattleCameraDesktop : Component
{
    /// <summary>Metres flown per wheel step.</summary>
    public float WheelStep = 4f;

    /// <summary>Flight speed factor while Shift is held.</summary>
    public float FastFactor = 2.5f;

    /// <summary>Metres per second of Q/E.</summary>
    public float ClimbSpeed = 8f;

    /// <summary>Seconds of the glide that frames the fight.</summary>
    public float FrameSeconds = 0.6f;

    /// <summary>How far down the framing view looks, in degrees.</summary>
    public float FramePitch = 42f;

    private CameraMovement move = null!;
    private Camera? cam;
    private float baseSpeed;
    private float wheelLeft;
    private Vector3? frameFrom;
    private Vector3 frameTo;
    private Quaternion frameFromRotation;
    private Quaternion frameToRotation;
    private float frameTime;

    /// <summary>True while the camera glides to frame the fight.</summary>
    public bool IsFraming => frameFrom != null;

    protected override void Awake()
    {
        move = GetComponent<CameraMovement>()!;
        cam = GetComponent<Camera>();
        baseSpeed = move.MoveSpeed;
    }

    protected override void Update()
    {
        if (!move.Enabled || !move.Initialized)
        {
            return;
        }

        var dt = Time.ViewDeltaTime;
        var t = Transform;
        var fast = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        move.MoveSpeed = baseSpeed * (fast ? FastFactor : 1f);

        if (Input.GetKeyDown(KeyCode.F))
        {
            FrameLivingUnits();
        }

        if (frameFrom is { } from)
        {
            frameTime += dt;
            var k = Math.Clamp(frameTime / MathF.Max(0.01f, FrameSeconds), 0f, 1f);
            k = k * k * (3f - (2f * k));
            t.Position = Vector3.Lerp(from, frameTo, k);
            t.Rotation = Quaternion.Slerp(frameFromRotation, frameToRotation, k);
            if (k >= 1f)
            {
                frameFrom = null;
            }
        }

        // The wheel is a smoothed push along the view, like the pinch of the placement camera.
        wheelLeft += Input.MouseScrollDelta * WheelStep;
        var step = wheelLeft * Math.Clamp(10f * dt, 0f, 1f);
        wheelLeft -= step;
        var offset = t.Forward * step * (fast ? FastFactor : 1f);
        offset.Y += Input.GetAxis(InputAxes.Vertical3) * ClimbSpeed * dt * (fast ? FastFactor : 1f);

        if (Input.GetMouseButton(2))
        {
            // Grab the ground: the drag moves the view as far as the ground under the pointer moved.
            var d = Input.MouseDelta;
            var flatForward = new Vector3(t.Forward.X, 0f, t.Forward.Z);
            flatForward = flatForward.LengthSquared() > 1e-6f ? Vector3.Normalize(flatForward) : Vector3.UnitZ;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flatForward));
            var perPixel = MathF.Max(0.02f, t.Position.Y * 0.0025f);
            offset -= ((right * d.X) + (flatForward * d.Y)) * perPixel;
        }

        if (offset != Vector3.Zero)
        {
            frameFrom = null;
            t.Position += offset;
        }

        t.Position = ClampToLimits(t.Position);
        move.originalPos = t.LocalPosition;
    }

    /// <summary>Holds a point inside the battle camera's limits (its floor keeps it above the ground).</summary>
    public Vector3 ClampToLimits(Vector3 p) => new(
        Math.Clamp(p.X, move.xMinLimit, Math.Max(move.xMinLimit, move.xMaxLimit)),
        Math.Clamp(p.Y, move.yMinLimit, Math.Max(move.yMinLimit, move.yMaxLimit)),
        Math.Clamp(p.Z, move.zMinLimit, Math.Max(move.zMinLimit, move.zMaxLimit)));

    /// <summary>Starts the glide to a view, from the current heading, that holds every living unit.</summary>
    public void FrameLivingUnits()
    {
        var manager = NPCManager.Instance;
        if (manager == null || !TryBounds(manager, out var centre, out var radius))
        {
            return;
        }

        var fwd = Transform.Forward;
        var yaw = MathF.Atan2(fwd.X, fwd.Z) * Rotations.Rad2Deg;
        var fov = (cam?.FieldOfView ?? 60f) * Rotations.Deg2Rad;
        var aspect = cam is { PixelHeight: > 0 } c ? c.PixelWidth / (float)c.PixelHeight : 16f / 9f;
        var halfAngle = MathF.Min(fov * 0.5f, MathF.Atan(MathF.Tan(fov * 0.5f) * aspect));

        // Far enough that the sphere round the units fits the narrower half-angle, with a margin.
        var distance = (radius * 1.1f / MathF.Sin(halfAngle)) + 2f;

        // Where the limits do not leave room behind, look down more steeply from higher up.
        var rotation = Quaternion.Identity;
        var to = Vector3.Zero;
        foreach (var pitch in new[] { FramePitch, 55f, 70f, 85f })
        {
            rotation = Rotations.Euler(pitch, yaw, 0f);
            to = centre - (Vector3.Transform(Vector3.UnitZ, rotation) * distance);
            if (to == ClampToLimits(to))
            {
                break;
            }
        }

        frameFrom = Transform.Position;
        frameFromRotation = Transform.Rotation;
        frameTo = ClampToLimits(to);
        frameToRotation = Quaternion.Normalize(rotation);
        frameTime = 0f;
        wheelLeft = 0f;
    }

    private static bool TryBounds(NPCManager manager, out Vector3 centre, out float radius)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var any = false;
        foreach (var list in new[] { manager.TeamA_NPC, manager.TeamB_NPC })
        {
            foreach (var n in list)
            {
                if (!n.AITransform.Exists())
                {
                    continue;
                }

                var p = n.AITransform.Position;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p + new Vector3(0f, 2f, 0f));
                any = true;
            }
        }

        centre = any ? (min + max) * 0.5f : Vector3.Zero;
        radius = any ? MathF.Max(4f, (max - min).Length() * 0.5f) : 0f;
        return any;
    }
}
