using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Platform.UI;

/// <summary>
/// A control the player presses: interactable or not (itself and through its panel groups), with a look
/// for each state — a tint of its target graphic, optionally a swapped picture, and a slight shrink while pressed.
/// Pressing an interactable control makes it the selected object.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? targetGraphic;
    private bool targetSet;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; by default the image or text on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!targetSet && GameObject != null && GetComponent<Graphic>() is { } found)
            {
                TargetGraphic = found;
            }

            return targetGraphic;
        }

        set
        {
            targetSet = true;
            if (targetGraphic != null && targetGraphic.TintSource == this)
            {
                targetGraphic.TintSource = null;
            }

            targetGraphic = value;
            if (value != null)
            {
                value.TintSource = this;
            }
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SpriteState Sprites { get; set; }

    /// <summary>Scale the control is drawn at while pressed (drawing only; hit testing keeps the full size).</summary>
    public float PressedScale { get; set; } = 1f;

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (IsPressed && IsHovered)
            {
                return SelectionState.Pressed;
            }

            if (IsHovered)
            {
                return SelectionState.Highlighted;
            }

            return EventSystem.Current.SelectedGameObject == GameObject ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    internal Color CurrentTint => Colors.For(CurrentState);

    internal Sprite? CurrentSprite => Sprites.For(CurrentState);

    /// <summary>Interactable itself, enabled, and not switched off by a panel group above.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && PanelGroup.AllowsInteraction(GameObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        IsPressed = true;
        if (IsInteractable())
        {
            EventSystem.Current.SetSelectedGameObject(GameObject);
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    protected override void Awake() => _ = TargetGraphic;

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }
}
