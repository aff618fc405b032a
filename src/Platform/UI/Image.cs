using System.Numerics;
using BattleSim.Platform.Rendering;

namespace BattleSim.Platform.UI;

/// <summary>
/// A picture or a plain colour shape. With <see cref="ImageType.Filled"/> only <see cref="FillAmount"/> of it shows,
/// growing from <see cref="FillOrigin"/> horizontally, vertically or as a clockwise (or counter-clockwise) sweep.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>0 to 1; used when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Fit the picture inside the rectangle without stretching it.</summary>
    public bool PreserveAspect { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius in canvas units for <see cref="ImageShape.RoundedRectangle"/>.</summary>
    public float CornerRadius { get; set; } = 16f;

    /// <summary>When set, the colour blends from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public Color? BottomColor { get; set; }

    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>The picture the control's looks ask for, or <see cref="Sprite"/>.</summary>
    internal Sprite? ShownSprite => TintSource is { IsDestroyed: false } s && s.TargetGraphic == this ? s.CurrentSprite ?? Sprite : Sprite;

    /// <summary>Sizes the element to the picture's pixels (one pixel per canvas unit).</summary>
    public void SetNativeSize()
    {
        var s = Sprite;
        if (s == null)
        {
            return;
        }

        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Width, s.Height);
    }

    /// <summary>The rectangle the picture covers within <paramref name="rect"/> (smaller when keeping its aspect).</summary>
    internal UiRect PictureRect(UiRect rect)
    {
        var s = ShownSprite;
        if (!PreserveAspect || s == null || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        var aspect = (float)s.Width / s.Height;
        var w = rect.Width;
        var h = rect.Height;
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        var c = rect.Center;
        return new UiRect(c - new Vector2(w, h) * 0.5f, c + new Vector2(w, h) * 0.5f);
    }

    internal override bool Hit(in UiNode node, Vector2 canvasPoint)
    {
        var r = node.CanvasRect;
        if (!r.Contains(canvasPoint))
        {
            return false;
        }

        if (Shape != ImageShape.Ellipse || r.Width <= 0f || r.Height <= 0f)
        {
            return true;
        }

        var d = (canvasPoint - r.Center) / (r.Size * 0.5f);
        return d.LengthSquared() <= 1f;
    }

    internal override void Paint(UiPainter painter, in UiNode node, Color color) => painter.PaintImage(this, node, color);
}
