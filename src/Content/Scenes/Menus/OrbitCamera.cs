using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>Circles a point slowly, looking at it: the menu's view of its battle.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Centre = Vector3.Zero;
    public float Radius = 30f;
    public float Height = 12f;
    public float DegreesPerSecond = 4f;
    public float StartDegrees;

    /// <summary>Metres the view aims to the left of the centre, so the centre shows right of the screen's middle.</summary>
    public float AimLeft;

    protected override void LateUpdate()
    {
        var a = (StartDegrees + (Time.UnscaledElapsed * DegreesPerSecond)) * MathF.PI / 180f;
        var offset = new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.Position = Centre + offset;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, -offset with { Y = 0f }));
        Transform.LookAt(Centre + new Vector3(0f, 1f, 0f) - (right * AimLeft));
    }
}
