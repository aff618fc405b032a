using System.Numerics;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Rendering;

/// <summary>A directional light (the sun): it shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Casts shadows when the quality level allows it.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The direction light travels in, world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderSystem.AddOrdered(RenderSystem.Of(this).Lights, this);

    protected override void OnDisable() => RenderSystem.Of(this).Lights.Remove(this);
}
