/*
 * Turns presses and drags into a number held inside a range and shows it by moving anchors.
 * Pointer input becomes a fraction in SetFromPointer, then a value through NormalizedValue, and
 * ends in Set, the one place that clamps, rounds, stores and notifies. Changing a limit or the
 * whole-number rule sends the current value through Set again, so it can change and notify too.
 */
using System.Numerics;

namespace BattleSim.Platform.UI;

/// <summary>
/// A value from <see cref="MinValue"/> to <see cref="MaxValue"/> set by pressing or dragging along the slider,
/// kept whole with <see cref="WholeNumbers"/>. It stretches <see cref="FillRect"/> to the value and moves
/// <see cref="HandleRect"/> there; value-changed handlers run only when the value really changes.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    public float MinValue
    {
        get => minValue;
        set
        {
            // The limit is stored before Set so the clamp uses it. From the defaults, MinValue = 5
            // gives the range 1 to 5 and moves the value from 0 to 1; MaxValue = 10 then moves it
            // to 5, notifying both times.
            minValue = value;
            Set(this.value, true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction from 0 (minimum) to 1 (maximum).</summary>
    public float NormalizedValue
    {
        // A range narrower than 1e-6 reads as 0, which avoids dividing by zero.
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>
    /// Changing this, or assigning the rects below, moves nothing until UpdateVisuals next runs.
    /// </summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public ValueChangedEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Still clamps, rounds and redraws; only the handlers are skipped.
    /// </summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <summary>Puts the fill and the handle where the value is.</summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var at = reversed ? 1f - n : n;
        if (FillRect is { IsDestroyed: false } fill)
        {
            // Reversed fills grow from the far end: at n = 0.25 the fill spans 0.75 to 1.
            var lo = reversed ? at : 0f;
            var hi = reversed ? 1f : at;
            fill.AnchorMin = vertical ? new Vector2(0f, lo) : new Vector2(lo, 0f);
            fill.AnchorMax = vertical ? new Vector2(1f, hi) : new Vector2(hi, 1f);
        }

        if (HandleRect is { IsDestroyed: false } handle)
        {
            handle.AnchorMin = vertical ? new Vector2(0f, at) : new Vector2(at, 0f);
            handle.AnchorMax = vertical ? new Vector2(1f, at) : new Vector2(at, 1f);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Anchors are fractions of the parent, so the pointer is measured against the handle's or
        // fill's parent, falling back to the slider's own rectangle.
        var area = (HandleRect?.Transform.Parent ?? FillRect?.Transform.Parent)?.GameObject.GetComponent<RectTransform>() ?? GetComponent<RectTransform>();
        if (area == null)
        {
            return;
        }

        var r = area.ScreenRect;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var span = vertical ? r.Height : r.Width;
        if (span <= 0f)
        {
            return;
        }

        var t = vertical ? (screen.Y - r.Min.Y) / span : (screen.X - r.Min.X) / span;
        t = Math.Clamp(t, 0f, 1f);
        // Undoes the mirroring in UpdateVisuals, so the handle lands under the pointer.
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        NormalizedValue = t;
    }

    private void Set(float v, bool notify)
    {
        // NaN would pass through the clamp and never equal the stored value, so the old value is
        // kept.
        if (float.IsNaN(v))
        {
            return;
        }

        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers)
        {
            v = MathF.Round(v);
            // Rounding can leave a fractional range: with 0 to 2.6, 2.6 rounds to 3 and is pulled
            // back to 2.
            if (v < lo || v > hi)
            {
                v = Math.Clamp(v, MathF.Ceiling(lo), MathF.Floor(hi));
            }
        }

        if (v == value)
        {
            // An unchanged value may still sit at a new fraction: 1 moves from the end to the
            // middle when the maximum goes from 1 to 2.
            UpdateVisuals();
            return;
        }

        value = v;
        UpdateVisuals();
        if (notify)
        {
            // Runs last, so handlers read the new value and anchors.
            OnValueChanged.Invoke(v);
        }
    }
}
