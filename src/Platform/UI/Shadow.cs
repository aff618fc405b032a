using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Platform.UI;

/// <summary>Draws a soft copy of the element's image or text behind it, moved by <see cref="Offset"/> (canvas units, y up).</summary>
public sealed class Shadow : Component
{
    public Vector2 Offset { get; set; } = new(0f, -4f);

    public Color Color { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>Width of the soft edge of an image's shadow, in canvas units.</summary>
    public float Softness { get; set; } = 8f;
}
