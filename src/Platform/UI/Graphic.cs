using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Platform.UI;

/// <summary>Something drawn on a canvas (an image or a text label): colour, and whether presses land on it.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rectTransform;

    public Color Color { get; set; } = Color.White;

    /// <summary>Presses that land on this graphic go to it (and the controls above it) and stop there.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rectTransform is { IsDestroyed: false } r ? r : rectTransform = RectTransform.Ensure(GameObject);

    /// <summary>The control whose looks tint this graphic (set by the control).</summary>
    internal Selectable? TintSource { get; set; }

    protected override void Awake() => _ = RectTransform;

    internal abstract void Paint(UiPainter painter, in UiNode node, Color color);

    internal virtual bool Hit(in UiNode node, Vector2 canvasPoint) => node.CanvasRect.Contains(canvasPoint);

    /// <summary>Colour with the control's tint and the panel alpha applied.</summary>
    internal Color FinalColor(float alpha) => FinalColor(Color, alpha);

    /// <summary>Any colour of this graphic (an outline, a gradient's end) with the tint and alpha applied.</summary>
    internal Color FinalColor(Color c, float alpha)
    {
        if (TintSource is { IsDestroyed: false } s && s.TargetGraphic == this)
        {
            c *= s.CurrentTint;
        }

        return c.WithAlpha(c.A * alpha);
    }
}
