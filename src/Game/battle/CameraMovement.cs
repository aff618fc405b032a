/*
 * Flies the battle camera in two phases that share one Update. For the first 1.5 s it eases
 * towards StartPos; after that, stick input is damped into MoveX, MoveY, LookX and LookY, which
 * MoveCamera and RotateCamera apply. Shakes run before the flight step and offset the camera from
 * originalPos, the local position stored when the previous Update ended. BattleCameraDesktop
 * builds on this state: it waits for Initialized, scales MoveSpeed and writes originalPos after
 * its own moves.
 */
using System.Numerics;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Game.battle;

/// <summary>
/// The free battle camera: glides to its start pose, then flies over the field on the two stick
/// pairs, with damping, inside a box of world limits. Weapons address it with shake requests.
/// </summary>
public sealed class CameraMovement : Component
{
    private static CameraMovement? instance;

    /// <summary>
    /// BattleCameraDesktop overwrites this while it runs, from the value it read in its Awake, so a
    /// later change made elsewhere does not last.
    /// </summary>
    public float MoveSpeed = 1f;
    public float RotateSpeed = 1f;
    /// <summary>
    /// A rate per second, not a duration: a larger value makes the camera follow the sticks more
    /// quickly.
    /// </summary>
    public float DampTime = 3f;
    /// <summary>
    /// Damped forward speed, fed by the vertical stick axis; MoveY is the sideways one. The temp
    /// fields hold the undamped targets.
    /// </summary>
    public float MoveX;
    public float MoveY;
    public float tempMoveX;
    public float tempMoveY;
    public float LookX;
    public float LookY;
    public float tempLookX;
    public float tempLookY;
    public float xMinLimit;
    public float xMaxLimit;
    public float yMinLimit;
    public float yMaxLimit;
    public float zMinLimit;
    public float zMaxLimit;
    public bool shaketrueMelee;
    public float shakeDurationMelee;
    public float shakeAmountMelee = 0.7f;
    public float decreaseFactorMelee = 1f;
    public bool shaketrue;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    public Transform Self = null!;
    public bool Initialized;
    public Transform? StartPos;
    public PanelGroup? Group;
    public Vector3 originalPos;
    public float TimeDelay;

    /// <summary>The first battle camera made; null when the scene has none.</summary>
    public static CameraMovement? Instance => instance.Exists() ? instance : null;

    protected override void Awake()
    {
        // A second camera does not displace a living first one, but it can take over once that one
        // no longer exists.
        if (Instance == null)
        {
            instance = this;
        }

        Self = Transform;
    }

    protected override void OnDestroy()
    {
        // Only the registered camera clears the field, so destroying a spare leaves Instance
        // intact.
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start() => Group?.SetVisible(false);

    /// <summary>Accepted and ignored: a shake runs only when the scene switches one on.</summary>
    public void CameraShake()
    {
    }

    /// <summary>Accepted and ignored, like <see cref="CameraShake"/>.</summary>
    public void CameraShakeMelee()
    {
    }

    protected override void Update()
    {
        var dt = Time.ViewDeltaTime;
        if (!Initialized)
        {
            if (TimeDelay < 1.5f)
            {
                TimeDelay += dt;
                if (StartPos != null)
                {
                    // Each frame covers a share of the remaining distance, so the glide slows as
                    // it nears the pose. At dt 0.02 the share is 0.04, and after 75 frames about
                    // 5% of the way is left.
                    var f = Math.Clamp(2f * dt, 0f, 1f);
                    Self.Position = Vector3.Lerp(Self.Position, StartPos.Position, f);
                    Self.Rotation = Quaternion.Slerp(Self.Rotation, StartPos.Rotation, f);
                }
            }
            else
            {
                Initialized = true;
            }
        }

        if (shaketrue)
        {
            Shake(ref shakeDuration, ref shaketrue, shakeAmount, decreaseFactor, dt);
        }

        if (shaketrueMelee)
        {
            Shake(ref shakeDurationMelee, ref shaketrueMelee, shakeAmountMelee, decreaseFactorMelee, dt);
        }

        Group?.SetVisible(true);
        tempMoveX = Input.GetAxis(InputAxes.Vertical1) * MoveSpeed;
        tempMoveY = Input.GetAxis(InputAxes.Horizontal1) * MoveSpeed;
        tempLookX = Input.GetAxis(InputAxes.MouseX) * RotateSpeed;
        tempLookY = Input.GetAxis(InputAxes.MouseY) * RotateSpeed;
        if (Initialized)
        {
            // The clamp keeps a long frame from overshooting the target. With DampTime 3 and dt
            // 0.02, each value closes 6% of its gap.
            var f = Math.Clamp(DampTime * dt, 0f, 1f);
            MoveX += (tempMoveX - MoveX) * f;
            MoveY += (tempMoveY - MoveY) * f;
            LookX += (tempLookX - LookX) * f;
            LookY += (tempLookY - LookY) * f;
            MoveCamera(MoveX, MoveY);
            RotateCamera(LookX, LookY);
        }

        originalPos = Self.LocalPosition;
    }

    private void Shake(ref float duration, ref bool running, float amount, float factor, float dt)
    {
        if (duration > 0f)
        {
            Self.LocalPosition = originalPos + (GameRandom.Cosmetic.InsideUnitSphere() * amount);
            duration -= dt * factor;
        }
        else
        {
            // Refills the timer, so setting the flag again is enough to start another shake,
            // lasting 1 / factor seconds.
            duration = 1f;
            Self.LocalPosition = originalPos;
            running = false;
        }
    }

    private void MoveCamera(float x, float y)
    {
        var dt = Time.ViewDeltaTime;
        Self.Translate(new Vector3(dt * y, 0f, dt * x));
        var p = Self.Position;
        // Math.Clamp throws when the minimum exceeds the maximum, so the upper limit is raised to
        // at least the lower one. Limits of 10 and 0 pin that axis to 10.
        Self.Position = new Vector3(
            Math.Clamp(p.X, xMinLimit, Math.Max(xMinLimit, xMaxLimit)),
            Math.Clamp(p.Y, yMinLimit, Math.Max(yMinLimit, yMaxLimit)),
            Math.Clamp(p.Z, zMinLimit, Math.Max(zMinLimit, zMaxLimit)));
    }

    private void RotateCamera(float x, float y)
    {
        var dt = Time.ViewDeltaTime;
        // Turning about the world's vertical axis, while pitch uses the camera's own X axis, keeps
        // the horizon from tilting.
        Self.Rotate(Vector3.UnitY, dt * x, worldSpace: true);
        Self.Rotate(Vector3.UnitX, -dt * y);
    }
}
