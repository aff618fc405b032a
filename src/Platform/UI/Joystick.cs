using System.Numerics;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.UI;

/// <summary>
/// An on-screen stick: press inside it and drag the <see cref="Knob"/>; its offset from the centre, as a
/// fraction of <see cref="Radius"/>, feeds the named axes from -1 to 1. Letting go re-centres it. It feeds
/// nothing while it, or a panel group above it, is not interactable.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IAxisSource
{
    private InputService? feeding;
    private bool held;

    /// <summary>Axis fed by sideways movement (right is positive), or null.</summary>
    public string? HorizontalAxis { get; set; } = InputAxes.Horizontal;

    /// <summary>Axis fed by up-and-down movement (up is positive), or null.</summary>
    public string? VerticalAxis { get; set; } = InputAxes.Vertical;

    public RectTransform? Knob { get; set; }

    /// <summary>How far the knob travels from the centre, in the stick's units; 0 means half the stick's smaller side.</summary>
    public float Radius { get; set; }

    /// <summary>Offsets below this fraction of the radius count as zero.</summary>
    public float DeadZone { get; set; } = 0.08f;

    public bool Interactable { get; set; } = true;

    /// <summary>The stick's position, each part from -1 to 1, inside the unit circle.</summary>
    public Vector2 Value { get; private set; }

    public bool IsHeld => held;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && PanelGroup.AllowsInteraction(GameObject);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        held = true;
        Follow(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (held && IsInteractable())
        {
            Follow(eventData.Position);
        }
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public bool TryGetAxis(string name, out float value)
    {
        value = 0f;
        if (!IsInteractable())
        {
            return false;
        }

        if (name == HorizontalAxis)
        {
            value = Value.X;
            return true;
        }

        if (name == VerticalAxis)
        {
            value = Value.Y;
            return true;
        }

        return false;
    }

    protected override void OnEnable()
    {
        feeding = InputService.Current;
        feeding.AddAxisSource(this);
    }

    protected override void OnDisable()
    {
        Release();
        feeding?.RemoveAxisSource(this);
        feeding = null;
    }

    private void Follow(Vector2 screenPoint)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null)
        {
            return;
        }

        // The pointer relative to the stick's centre, in the stick's units.
        var local = rt.ScreenToLocal(screenPoint);
        var size = rt.Size;
        var centre = (new Vector2(0.5f, 0.5f) - rt.Pivot) * size;
        var radius = Radius > 0f ? Radius : MathF.Min(size.X, size.Y) * 0.5f;
        if (radius <= 0f)
        {
            return;
        }

        var v = (local - centre) / radius;
        if (v.LengthSquared() > 1f)
        {
            v = Vector2.Normalize(v);
        }

        var knobAt = v * radius;
        Value = v.Length() < DeadZone ? Vector2.Zero : v;
        if (Knob is { IsDestroyed: false } k)
        {
            k.AnchoredPosition = knobAt;
        }
    }

    private void Release()
    {
        held = false;
        Value = Vector2.Zero;
        if (Knob is { IsDestroyed: false } k)
        {
            k.AnchoredPosition = Vector2.Zero;
        }
    }
}
