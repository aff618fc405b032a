using System.Numerics;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>The sun's view for the shadow map: an orthographic box around the part of the world the camera looks at.</summary>
internal static class ShadowMath
{
    /// <summary>OpenGL view and projection (row-vector form) of the light.</summary>
    public static (Matrix4x4 View, Matrix4x4 Projection) LightMatrices(Vector3 lightDirection, Camera camera, float shadowDistance, int mapSize)
    {
        var dir = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        var radius = MathF.Max(1f, shadowDistance * 0.55f);
        var focus = Focus(camera, shadowDistance);

        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rot = Rotations.LookRotation(dir, up);
        var toLight = Matrix4x4.CreateTranslation(-focus) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));

        // Move in whole texels so shadow edges do not crawl as the camera moves.
        var texel = 2f * radius / mapSize;
        var o = Vector3.Transform(Vector3.Zero, toLight);
        var snap = new Vector3((MathF.Round(o.X / texel) * texel) - o.X, (MathF.Round(o.Y / texel) * texel) - o.Y, 0f);

        var depth = radius + 60f;
        var view = toLight * Matrix4x4.CreateTranslation(snap.X, snap.Y, depth) * Matrix4x4.CreateScale(1f, 1f, -1f);
        var proj = Camera.GlOrthographic(radius, 1f, 0.5f, depth + radius + 20f);
        return (view, proj);
    }

    /// <summary>Where the camera looks: the ground point ahead when it looks down, else a point ahead.</summary>
    public static Vector3 Focus(Camera camera, float shadowDistance)
    {
        var pos = camera.Transform.Position;
        var fwd = camera.Transform.Forward;
        var ahead = shadowDistance * 0.4f;
        if (fwd.Y < -0.05f)
        {
            var toGround = -pos.Y / fwd.Y;
            if (toGround > 0f)
            {
                ahead = MathF.Min(toGround, shadowDistance * 0.6f);
            }
        }

        return pos + (fwd * ahead);
    }
}
