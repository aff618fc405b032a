using System.Numerics;
using BattleSim.Platform.Rendering;

namespace BattleSim.Platform.UI;

/// <summary>
/// A text label in the bundled fonts (Latin and Chinese). By default long lines wrap to the width and lines
/// below the bottom are left out; <see cref="BestFit"/> picks the largest size from <see cref="MinSize"/> to
/// <see cref="MaxSize"/> that fits. Labels let presses through unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string value = string.Empty;
    private TextLayoutResult? cached;
    private (string Text, float Size, FontStyle Style, TextAnchor Align, Vector2 Box, HorizontalWrapMode Wrap, VerticalWrapMode Vertical, float Spacing, bool Fit, float Min, float Max) cacheKey;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => value;
        set => this.value = value ?? string.Empty;
    }

    /// <summary>Em size in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public FontStyle Style { get; set; } = FontStyle.Normal;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public float LineSpacing { get; set; } = 1f;

    public bool BestFit { get; set; }

    public float MinSize { get; set; } = 10f;

    public float MaxSize { get; set; } = 40f;

    /// <summary>Width the text would take on one line per paragraph, in canvas units.</summary>
    public float PreferredWidth => TextLayout.Lay(value, FontSize, Style, Alignment, new Vector2(float.PositiveInfinity, float.PositiveInfinity), HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, LineSpacing).Size.X;

    /// <summary>Height of the text wrapped to the current width, in canvas units.</summary>
    public float PreferredHeight => TextLayout.Lay(value, FontSize, Style, Alignment, new Vector2(RectTransform.Size.X, float.PositiveInfinity), HorizontalOverflow, VerticalWrapMode.Overflow, LineSpacing).Size.Y;

    /// <summary>The text as laid out in the element's current rectangle.</summary>
    public TextLayoutResult Layout() => LayoutIn(RectTransform.Size);

    internal TextLayoutResult LayoutIn(Vector2 box)
    {
        var key = (value, FontSize, Style, Alignment, box, HorizontalOverflow, VerticalOverflow, LineSpacing, BestFit, MinSize, MaxSize);
        if (cached != null && cacheKey == key)
        {
            return cached;
        }

        cacheKey = key;
        cached = TextLayout.Lay(value, FontSize, Style, Alignment, box, HorizontalOverflow, VerticalOverflow, LineSpacing, BestFit, MinSize, MaxSize);
        return cached;
    }

    internal override void Paint(UiPainter painter, in UiNode node, Color color) => painter.PaintText(this, node, color);
}
