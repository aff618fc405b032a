using System.Numerics;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Game.placement;

/// <summary>
/// The camera of army placement: after a short wait it glides to its start pose, then the sticks
/// (WASD and Q/E on the desktop) pan it and push it forward or back and a pinch (the mouse wheel)
/// zooms, always ending inside its box of world limits.
/// </summary>
public sealed class PlacementCamera : Component
{
    /// <summary>Pixels of pinch one wheel step stands for.</summary>
    public const float WheelPinchPixels = 240f;

    private static PlacementCamera? instance;

    public float startDelay = 1f;
    public float MoveSpeed = 1f;
    public float RotateSpeed = 1f;
    public float DampTime = 1f;
    public float xMinLimit;
    public float xMaxLimit;
    public float yMinLimit;
    public float yMaxLimit;
    public float zMinLimit;
    public float zMaxLimit;
    private bool Initialized = true;
    public Transform? StartPos;
    private float TimeDelay;
    public float speedtime = 0.75f;
    public float TimeToReachStart = 6f;
    public PanelGroup? Group;
    public float perspectiveZoomSpeed = 0.5f;
    public float orthoZoomSpeed = 0.5f;

    /// <summary>The "Horizontal" axis pans along −x; a scene whose camera looks along +z sets this so right is right.</summary>
    public bool InvertHorizontal;
    public Transform? Destination;
    private bool SpecialMove;
    private float TimeDelaySpecial;
    public float speedtimeSpecial = 0.75f;
    public float TimeToReachStartSpecial = 6f;
    private Transform? Self;
    private float MoveX;
    private float MoveY;
    private float tempMoveX;
    private float tempMoveY;
    private float ForwardX;
    private float tempForwardX;
    private float yVelocity;
    private Vector3 Velocity = Vector3.Zero;
    private Camera? Cam;
    private bool showjoystick;

    public static PlacementCamera? Instance => instance.Exists() && instance.GameObject.Scene.IsLoaded ? instance : null;

    /// <summary>Under manual control (not gliding to the start pose).</summary>
    public bool IsInitialized => Initialized;

    public bool IsSpecialMove => SpecialMove;

    public bool JoystickShown => showjoystick;

    protected override void Awake()
    {
        if (Instance == null)
        {
            instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        Self = Transform;
        Cam = GetComponent<Camera>();
        _ = Velocity;
        Invoke(nameof(ChangeBool), startDelay);
    }

    public void ChangeBool() => Initialized = false;

    public void ChangeCameraToSpecial() => SpecialMove = true;

    public void ChangeCameraToSStart() => Initialized = false;

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        Self ??= Transform;
        if (!Initialized)
        {
            if (TimeDelay < TimeToReachStart)
            {
                TimeDelay += dt;
                GlideToward(StartPos, speedtime * dt);
            }
            else
            {
                Initialized = true;
                showjoystick = true;
                TimeDelay = 0f;
            }
        }

        if (SpecialMove)
        {
            if (TimeDelaySpecial < TimeToReachStartSpecial)
            {
                TimeDelaySpecial += dt;
                GlideToward(Destination, speedtimeSpecial * dt);
            }
            else
            {
                SpecialMove = false;
                TimeDelaySpecial = 0f;
                Initialized = false;
                TimeToReachStart = 9f;
            }
        }

        if (!SpecialMove && Initialized)
        {
            if (showjoystick && Group != null)
            {
                Group.Alpha = 1f;
                Group.Interactable = true;
                Group.BlocksTouches = true;
            }

            tempMoveX = Input.GetAxis(InputAxes.Vertical);
            tempMoveY = Input.GetAxis(InputAxes.Horizontal) * (InvertHorizontal ? -1f : 1f);
            MoveX = SmoothDamp(MoveX, -tempMoveX, ref yVelocity, DampTime * dt, dt);
            MoveY = SmoothDamp(MoveY, -tempMoveY, ref yVelocity, DampTime * dt, dt);
            MoveCamera(MoveY, MoveX);
            tempForwardX = Input.GetAxis(InputAxes.Vertical3) * MoveSpeed;
            ForwardX += (tempForwardX - ForwardX) * Math.Clamp(DampTime * dt, 0f, 1f);
            MoveForward(ForwardX);
        }

        Pinch();
    }

    /// <summary>The pan: x along world x, y against world z, eased by <see cref="MoveSpeed"/>.</summary>
    public void MoveCamera(float x, float y)
    {
        var s = Self ?? Transform;
        var p = s.Position;
        var target = new Vector3(p.X + x, p.Y, p.Z - y);
        s.Position = Vector3.Lerp(p, target, Math.Clamp(MoveSpeed * Time.DeltaTime, 0f, 1f));
        Clamp(s);
    }

    /// <summary>Moves along the camera's own forward axis by <paramref name="amount"/> per second.</summary>
    public void MoveForward(float amount)
    {
        var s = Self ?? Transform;
        s.Position += s.Forward * (amount * Time.DeltaTime);
        Clamp(s);
    }

    /// <summary>Two fingers closing or spreading; on the desktop each wheel step is a pinch.</summary>
    private void Pinch()
    {
        float delta;
        if (Input.TouchCount == 2)
        {
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            var d0 = Vector2.Distance(t0.Position - t0.DeltaPosition, t1.Position - t1.DeltaPosition);
            var d1 = Vector2.Distance(t0.Position, t1.Position);
            delta = d0 - d1;
        }
        else if (Input.MouseScrollDelta != 0f && !Input.IsPointerOverUI)
        {
            // Wheel away from the player spreads the fingers: zoom in.
            delta = -Input.MouseScrollDelta * WheelPinchPixels;
        }
        else
        {
            return;
        }

        var cam = Cam ?? GetComponent<Camera>();
        if (cam != null && cam.Orthographic)
        {
            cam.OrthographicSize = MathF.Max(cam.OrthographicSize + (delta * orthoZoomSpeed), 0.1f);
        }
        else
        {
            MoveForward(-delta * perspectiveZoomSpeed);
        }
    }

    private void GlideToward(Transform? to, float f)
    {
        if (to == null)
        {
            return;
        }

        var s = Self ?? Transform;
        s.Position = SlerpVector(s.Position, to.Position, f);
        s.Rotation = Quaternion.Slerp(s.Rotation, to.Rotation, Math.Clamp(f, 0f, 1f));
    }

    private void Clamp(Transform s)
    {
        var p = s.Position;
        s.Position = new Vector3(
            Math.Clamp(p.X, xMinLimit, Math.Max(xMinLimit, xMaxLimit)),
            Math.Clamp(p.Y, yMinLimit, Math.Max(yMinLimit, yMaxLimit)),
            Math.Clamp(p.Z, zMinLimit, Math.Max(zMinLimit, zMaxLimit)));
    }

    /// <summary>Positions as vectors from the origin: the direction turns by angle, the length goes linearly.</summary>
    public static Vector3 SlerpVector(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
        {
            return Vector3.Lerp(a, b, t);
        }

        var da = a / la;
        var db = b / lb;
        var dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        var angle = MathF.Acos(dot);
        Vector3 dir;
        if (angle < 1e-4f || MathF.Sin(angle) < 1e-4f)
        {
            dir = Vector3.Normalize(Vector3.Lerp(da, db, t));
        }
        else
        {
            var sin = MathF.Sin(angle);
            dir = (da * (MathF.Sin((1f - t) * angle) / sin)) + (db * (MathF.Sin(t * angle) / sin));
        }

        return dir * (la + ((lb - la) * t));
    }

    /// <summary>A critically damped spring toward the target (no speed limit).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        return target + ((change + temp) * exp);
    }
}
