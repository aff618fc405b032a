/*
 * Builds each control as a small tree of game objects. CreateRect makes an element on the UI
 * layer, CreateImage and CreateText put a graphic on it, and the larger controls combine these
 * with shadows and a behaviour component, which is wired up once the children it refers to exist.
 * Decorative images inside sliders, toggles and joysticks turn RaycastTarget off, so presses go to
 * the graphics meant to take them. Nothing is stored here: the caller owns the returned control
 * and reaches the rest through its game object.
 */
using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Platform.UI;

/// <summary>
/// Makes the stock controls in code, in the look of <see cref="UiTheme"/>. Each returns its control;
/// place it with its <see cref="RectTransform"/> (all are centred in their parent at first).
/// </summary>
public static class Ui
{
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name) { Layer = Layers.UI };
        // Makes sure the rectangle is in place before the canvas component is added.
        RectTransform.Ensure(go);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty element under <paramref name="parent"/>.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2? size = null)
    {
        var go = new GameObject(name, parent) { Layer = Layers.UI };
        var rt = RectTransform.Ensure(go);
        // Without a size, the rectangle keeps the SizeDelta it was created with.
        if (size is { } s)
        {
            rt.SizeDelta = s;
        }

        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Color color, ImageShape shape = ImageShape.Rectangle, float radius = 0f)
    {
        var img = CreateRect(name, parent).GameObject.AddComponent<Image>();
        img.Color = color;
        img.Shape = shape;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A rounded panel with a panel group, a faint edge and a soft shadow.</summary>
    public static PanelGroup CreatePanel(string name, Transform parent, Color? color = null, float? radius = null)
    {
        // The 6 is added to the theme's radius only, since ?? binds more loosely than +. A radius
        // of 10 passed in stays 10.
        var img = CreateImage(name, parent, color ?? UiTheme.Panel, ImageShape.RoundedRectangle, radius ?? UiTheme.Radius + 6f);
        img.OutlineWidth = 2f;
        img.OutlineColor = UiTheme.PanelEdge;
        var sh = img.GameObject.AddComponent<Shadow>();
        sh.Offset = new Vector2(0f, -8f);
        sh.Softness = 18f;
        sh.Color = new Color(0f, 0f, 0f, 0.35f);
        return img.GameObject.AddComponent<PanelGroup>();
    }

    public static Text CreateText(string name, Transform parent, string value, float? size = null, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        // Text turns its own RaycastTarget off when constructed, so texts made here let presses
        // through to whatever lies behind them.
        var t = CreateRect(name, parent).GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size ?? UiTheme.FontSize;
        t.Color = color ?? UiTheme.TextColor;
        t.Alignment = alignment;
        t.Style = style;
        return t;
    }

    /// <summary>A text that fills its parent, inset by <paramref name="margin"/>.</summary>
    public static Text CreateLabel(Transform parent, string value, float? size = null, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Bold, float margin = 8f)
    {
        var t = CreateText("Text", parent, value, size, color, alignment, style);
        t.RectTransform.Stretch(margin, margin, margin, margin);
        return t;
    }

    /// <summary>A rounded button with a label child named "Text" and a soft shadow.</summary>
    public static Button CreateButton(string name, Transform parent, string label, Action? onClick = null, Color? color = null, Vector2? size = null)
    {
        var baseColor = color ?? UiTheme.Primary;
        // Both ends of the gradient come from the same base colour, so one argument recolours the
        // whole face.
        var img = CreateImage(name, parent, baseColor.Shade(0.12f), ImageShape.RoundedRectangle, UiTheme.Radius);
        img.BottomColor = baseColor.Shade(-0.18f);
        img.OutlineWidth = 2f;
        img.OutlineColor = new Color(1f, 1f, 1f, 0.18f);
        img.RectTransform.SizeDelta = size ?? new Vector2(320f, 96f);
        var sh = img.GameObject.AddComponent<Shadow>();
        sh.Offset = new Vector2(0f, -6f);
        sh.Softness = 10f;
        var button = img.GameObject.AddComponent<Button>();
        // The label lies over the button's image but takes no presses, so a click on the words
        // still reaches the button.
        var text = CreateLabel(img.Transform, label);
        var ts = text.GameObject.AddComponent<Shadow>();
        ts.Offset = new Vector2(0f, -2f);
        ts.Color = new Color(0f, 0f, 0f, 0.4f);
        // Without a handler the button has no listener yet; one can be added later through
        // OnClick.
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A horizontal slider: a rounded track, an accent fill and a round handle.</summary>
    public static Slider CreateSlider(string name, Transform parent, float min, float max, float value, bool wholeNumbers = false, Vector2? size = null)
    {
        var root = CreateRect(name, parent, size ?? new Vector2(460f, 56f));
        // An invisible image over the whole root gives presses a taller target than the visible
        // track: 56 against 20 at the default size. Its RaycastTarget is left alone, unlike that
        // of the track and fill.
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;

        var track = CreateImage("Background", root.Transform, UiTheme.Track, ImageShape.RoundedRectangle, 10f);
        track.RectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        // The anchors span the root's width, so the negative width is an inset: 460 - 28 leaves a
        // track of 432.
        track.RectTransform.SizeDelta = new Vector2(-28f, 20f);
        track.RaycastTarget = false;

        var fillArea = CreateRect("Fill Area", track.Transform);
        fillArea.Stretch();
        var fill = CreateImage("Fill", fillArea.Transform, UiTheme.Accent.Shade(0.1f), ImageShape.RoundedRectangle, 10f);
        fill.BottomColor = UiTheme.Accent.Shade(-0.15f);
        // With no extra size, the fill covers just the area its anchors span.
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.RaycastTarget = false;

        var slideArea = CreateRect("Handle Slide Area", track.Transform);
        slideArea.Stretch();
        var handle = CreateImage("Handle", slideArea.Transform, Color.White, ImageShape.Ellipse);
        handle.BottomColor = Color.FromHex("#D7DEEE");
        handle.OutlineWidth = 3f;
        handle.OutlineColor = UiTheme.Accent;
        // The handle is round only when it is anchored across the slide area's height: the track's
        // 20 plus 24 makes 44, equal to the width.
        handle.RectTransform.SizeDelta = new Vector2(44f, 24f);
        var hs = handle.GameObject.AddComponent<Shadow>();
        hs.Offset = new Vector2(0f, -3f);
        hs.Softness = 6f;

        var slider = root.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // Range and rounding are set before the value, so the value is applied under the final
        // limits.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        // Places fill and handle explicitly, without relying on the value having changed.
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>A check box with its label to the right; the check mark is the toggle's graphic.</summary>
    public static Toggle CreateToggle(string name, Transform parent, string label, bool isOn, ToggleGroup? group = null, Vector2? size = null)
    {
        var root = CreateRect(name, parent, size ?? new Vector2(300f, 60f));
        // Makes the whole row clickable, label included, because the box, check mark and text all
        // let presses through.
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;

        var box = CreateImage("Background", root.Transform, UiTheme.Track, ImageShape.RoundedRectangle, 12f);
        box.OutlineWidth = 3f;
        box.OutlineColor = UiTheme.Accent.WithAlpha(0.8f);
        box.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(52f, 52f));
        box.RaycastTarget = false;

        var check = CreateImage("Checkmark", box.Transform, UiTheme.Accent.Shade(0.1f), ImageShape.RoundedRectangle, 7f);
        check.BottomColor = UiTheme.Accent.Shade(-0.2f);
        // Insets of 11 on each side leave a mark of 30 in the box of 52.
        check.RectTransform.Stretch(11f, 11f, 11f, 11f);
        check.RaycastTarget = false;

        var text = CreateText("Label", root.Transform, label, 32f, UiTheme.TextColor, TextAnchor.MiddleLeft);
        // The left inset of 70 keeps the words clear of the box, which is 52 wide.
        text.RectTransform.Stretch(70f, 0f, 0f, 0f);

        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        // Assigning the graphic also syncs it to the toggle's state, so the mark is hidden until
        // the toggle is switched on.
        toggle.Graphic = check;
        // The state is set before joining the group. The Group setter then registers the toggle
        // and, if it is on, turns the other members off, and those raise their own OnValueChanged.
        // This toggle itself raises no event.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        check.Enabled = isOn;
        return toggle;
    }

    /// <summary>An on-screen stick: a round base and a knob, feeding the two named axes (either may be null).</summary>
    public static Joystick CreateJoystick(string name, Transform parent, string? horizontalAxis, string? verticalAxis, float diameter = 240f)
    {
        // The base is the part that takes presses; the ring and knob let them through, so a drag
        // may start anywhere on the stick.
        var basis = CreateImage(name, parent, new Color(0.05f, 0.08f, 0.16f, 0.55f), ImageShape.Ellipse);
        basis.OutlineWidth = 4f;
        basis.OutlineColor = new Color(1f, 1f, 1f, 0.35f);
        basis.RectTransform.SizeDelta = new Vector2(diameter, diameter);

        var ring = CreateImage("Ring", basis.Transform, Color.Clear, ImageShape.Ellipse);
        ring.OutlineWidth = 2f;
        ring.OutlineColor = new Color(1f, 1f, 1f, 0.14f);
        ring.RectTransform.SizeDelta = new Vector2(diameter * 0.62f, diameter * 0.62f);
        ring.RaycastTarget = false;

        var knob = CreateImage("Knob", basis.Transform, Color.FromHex("#F4F7FF"), ImageShape.Ellipse);
        knob.BottomColor = Color.FromHex("#B9C4DD");
        knob.OutlineWidth = 3f;
        knob.OutlineColor = UiTheme.Accent;
        knob.RectTransform.SizeDelta = new Vector2(diameter * 0.42f, diameter * 0.42f);
        knob.RaycastTarget = false;
        var ks = knob.GameObject.AddComponent<Shadow>();
        ks.Offset = new Vector2(0f, -6f);
        ks.Softness = 10f;

        var stick = basis.GameObject.AddComponent<Joystick>();
        stick.HorizontalAxis = horizontalAxis;
        stick.VerticalAxis = verticalAxis;
        stick.Knob = knob.RectTransform;
        // Half the base less a quarter of the knob's diameter. For 240 that is 120 - 25.2 = 94.8.
        // A knob centred that far out, with its own radius of 50.4, reaches 145.2 and so overhangs
        // the base by 25.2.
        stick.Radius = diameter * 0.5f - (diameter * 0.42f * 0.25f);
        return stick;
    }
}
