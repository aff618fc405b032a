using System.Numerics;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Rendering;

/// <summary>
/// A camera's world-to-screen mapping taken once, for projecting many points a frame: the same result as
/// <see cref="Camera.WorldToScreenPoint"/> without rebuilding the camera's matrix for every point.
/// </summary>
public readonly struct ScreenProjector
{
    private readonly Matrix4x4 worldToCamera;
    private readonly bool orthographic;
    private readonly float halfWidth;
    private readonly float halfHeight;
    private readonly float viewX;
    private readonly float viewY;

    public ScreenProjector(Camera camera)
    {
        worldToCamera = camera.WorldToCameraMatrix;
        orthographic = camera.Orthographic;
        halfWidth = camera.PixelWidth * 0.5f;
        halfHeight = camera.PixelHeight * 0.5f;
        var aspect = camera.Aspect;
        if (orthographic)
        {
            viewX = camera.OrthographicSize * aspect;
            viewY = camera.OrthographicSize;
        }
        else
        {
            var t = MathF.Tan(camera.FieldOfView * Rotations.Deg2Rad * 0.5f);
            viewX = t * aspect;
            viewY = t;
        }
    }

    /// <summary>Screen pixel (bottom-left origin) of a world position; z is its distance in front of the camera.</summary>
    public Vector3 Project(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToCamera);
        float nx, ny;
        if (orthographic)
        {
            nx = p.X / viewX;
            ny = p.Y / viewY;
        }
        else
        {
            var z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            nx = p.X / (z * viewX);
            ny = p.Y / (z * viewY);
        }

        return new Vector3((nx + 1f) * halfWidth, (ny + 1f) * halfHeight, p.Z);
    }
}
