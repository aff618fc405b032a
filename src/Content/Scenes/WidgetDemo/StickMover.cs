using System.Numerics;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Scenes.WidgetDemo;

/// <summary>Moves its object over the ground plane by two named axes, kept inside a square.</summary>
public sealed class StickMover : Component
{
    public string HorizontalAxis { get; set; } = InputAxes.Horizontal;
    public string VerticalAxis { get; set; } = InputAxes.Vertical;

    /// <summary>Units per second at full stick.</summary>
    public float Speed { get; set; } = 6f;

    /// <summary>Half the side of the square the object stays in.</summary>
    public float Bounds { get; set; } = 8f;

    protected override void Update()
    {
        var d = new Vector3(Input.GetAxis(HorizontalAxis), 0f, Input.GetAxis(VerticalAxis)) * (Speed * Time.DeltaTime);
        var p = Transform.Position + d;
        Transform.Position = new Vector3(Math.Clamp(p.X, -Bounds, Bounds), p.Y, Math.Clamp(p.Z, -Bounds, Bounds));
    }
}
