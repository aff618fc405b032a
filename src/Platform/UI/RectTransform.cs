using System.Numerics;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.UI;

/// <summary>
/// Where a user-interface element sits inside its parent's rectangle, y up. The anchors are fractions of
/// the parent's rectangle; the element's rectangle is the anchor box grown by <see cref="SizeDelta"/>, with
/// its pivot placed <see cref="AnchoredPosition"/> away from the pivot's point in the anchor box.
/// The anchored position is the transform's local position, so moving the transform moves the element;
/// the local scale scales the element and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }

        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    /// <summary>The element's size in its own units (before any scale).</summary>
    public Vector2 Size => UiLayout.Resolve(this).Local.Size;

    /// <summary>The element's rectangle in canvas units, scales applied.</summary>
    public UiRect CanvasRect => UiLayout.Resolve(this).CanvasRect;

    /// <summary>The element's rectangle in pixels from the window's bottom-left corner.</summary>
    public UiRect ScreenRect
    {
        get
        {
            var r = UiLayout.Resolve(this);
            return new UiRect(r.CanvasRect.Min * r.ScaleFactor, r.CanvasRect.Max * r.ScaleFactor);
        }
    }

    /// <summary>The root canvas this element is drawn on, or null.</summary>
    public Canvas? Canvas => UiLayout.RootCanvasOf(Transform);

    /// <summary>The element's RectTransform, added when it has none.</summary>
    public static RectTransform Ensure(GameObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var r = UiLayout.Resolve(this);
        return r.CanvasRect.Contains(screenPoint / r.ScaleFactor);
    }

    /// <summary>A point in pixels from the bottom-left corner, in this element's own units with the pivot at zero.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var r = UiLayout.Resolve(this);
        var canvasPoint = screenPoint / r.ScaleFactor;
        var own = r.Space.ToLocal(canvasPoint);
        return own - r.PivotPoint;
    }

    /// <summary>Sets the anchors, keeping the offsets as they are.</summary>
    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins in canvas units.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>
    /// Anchors the element to one point of the parent (0..1 each way), puts its pivot at the same fraction of
    /// itself, and places it <paramref name="position"/> from there with the given size.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) whatever the anchors stretch.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = Transform.Parent?.GameObject is { } p ? UiLayout.ResolveObject(p).Local.Size : new Vector2(Screen.Width, Screen.Height);
        var sd = SizeDelta;
        if (axis == 0)
        {
            sd.X = size - (parentSize.X * (AnchorMax.X - AnchorMin.X));
        }
        else
        {
            sd.Y = size - (parentSize.Y * (AnchorMax.Y - AnchorMin.Y));
        }

        SizeDelta = sd;
    }
}
