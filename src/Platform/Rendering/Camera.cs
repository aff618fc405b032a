using System.Numerics;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Platform.Rendering;

/// <summary>
/// Looks along its object's forward axis. Perspective by vertical field of view, or orthographic by half the
/// view height. The aspect is always the current screen's. Screen points are pixels from the bottom-left, y up (as the pointer reports them);
/// the z of a screen point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in ascending depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }

    public float Aspect => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;
    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    /// <summary>The main camera of the active scene: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main => RenderSystem.Active.MainCamera;

    /// <summary>World to camera space (x right, y up, z forward), ignoring the object's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Viewport point (0..1 from the bottom-left, z = distance in front) of a world position.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        Vector2 ndc;
        if (Orthographic)
        {
            ndc = new Vector2(p.X / (OrthographicSize * Aspect), p.Y / OrthographicSize);
        }
        else
        {
            var t = MathF.Tan(FieldOfView * Rotations.Deg2Rad * 0.5f);
            var z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            ndc = new Vector2(p.X / (z * t * Aspect), p.Y / (z * t));
        }

        return new Vector3((ndc.X + 1f) * 0.5f, (ndc.Y + 1f) * 0.5f, p.Z);
    }

    /// <summary>Screen pixel (bottom-left origin) of a world position; z is its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world position at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ndc = ScreenToNdc(new Vector2(screen.X, screen.Y));
        Vector3 local;
        if (Orthographic)
        {
            local = new Vector3(ndc.X * OrthographicSize * Aspect, ndc.Y * OrthographicSize, screen.Z);
        }
        else
        {
            var t = MathF.Tan(FieldOfView * Rotations.Deg2Rad * 0.5f);
            local = new Vector3(ndc.X * t * Aspect * screen.Z, ndc.Y * t * screen.Z, screen.Z);
        }

        return Vector3.Transform(local, CameraToWorldMatrix);
    }

    /// <summary>The ray from the near plane through screen pixel (x, y) (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndc = ScreenToNdc(screen);
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        if (Orthographic)
        {
            var local = new Vector3(ndc.X * OrthographicSize * Aspect, ndc.Y * OrthographicSize, NearClipPlane);
            return new Ray(pos + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }

        var t = MathF.Tan(FieldOfView * Rotations.Deg2Rad * 0.5f);
        var dir = new Vector3(ndc.X * t * Aspect, ndc.Y * t, 1f);
        return new Ray(pos + Vector3.Transform(dir * NearClipPlane, rot), Vector3.Transform(dir, rot));
    }

    public Ray ViewportPointToRay(Vector2 viewport) =>
        ScreenPointToRay(new Vector2(viewport.X * PixelWidth, viewport.Y * PixelHeight));

    /// <summary>
    /// The view matrix for OpenGL (row-vector form). OpenGL's eye space is right-handed and looks down −Z,
    /// ours is left-handed and looks down +Z: mirroring Z keeps right on the right and up up. The mirror
    /// reverses the winding of every triangle, so the backend uploads triangles with their corners swapped.
    /// </summary>
    internal Matrix4x4 GpuViewMatrix => WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The OpenGL projection (row-vector form, depth −1..1) for the current aspect.</summary>
    internal Matrix4x4 GpuProjectionMatrix => Orthographic
        ? GlOrthographic(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : GlPerspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    internal static Matrix4x4 GlPerspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * Rotations.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    internal static Matrix4x4 GlOrthographic(float halfHeight, float aspect, float near, float far) => new(
        1f / (halfHeight * aspect), 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    protected override void OnEnable() => RenderSystem.AddOrdered(RenderSystem.Of(this).Cameras, this);

    protected override void OnDisable() => RenderSystem.Of(this).Cameras.Remove(this);

    private Vector2 ScreenToNdc(Vector2 screen) =>
        new(((screen.X / PixelWidth) * 2f) - 1f, ((screen.Y / PixelHeight) * 2f) - 1f);
}
