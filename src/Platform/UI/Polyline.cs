using System.Numerics;
using BattleSim.Platform.Rendering;

namespace BattleSim.Platform.UI;

/// <summary>
/// A line through points given in the element's own rectangle, from (0, 0) at its bottom left to
/// (1, 1) at its top right, drawn <see cref="Width"/> reference pixels thick. Charts draw with it.
/// </summary>
public sealed class Polyline : Graphic
{
    public Polyline() => RaycastTarget = false;

    public List<Vector2> Points { get; } = new();

    public float Width { get; set; } = 4f;

    internal override void Paint(UiPainter painter, in UiNode node, Color color) => painter.PaintPolyline(this, node, color);

    internal override bool Hit(in UiNode node, Vector2 canvasPoint) => false;
}
