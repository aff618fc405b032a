namespace BattleSim.Platform.UI;

/// <summary>An on/off switch: a click flips it while it is interactable; its <see cref="Graphic"/> (the check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? graphic;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            UpdateGraphic();
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn)
            {
                group?.TurnedOn(this);
            }
        }
    }

    public ValueChangedEvent<bool> OnValueChanged { get; } = new();

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    protected override void OnDestroy() => group?.Unregister(this);

    /// <summary>The group turns this one off because another came on (or all are switched off).</summary>
    internal void TurnOffForGroup()
    {
        if (!isOn)
        {
            return;
        }

        isOn = false;
        UpdateGraphic();
        OnValueChanged.Invoke(false);
    }

    private void Set(bool value, bool notify)
    {
        if (value == isOn)
        {
            return;
        }

        if (!value && group is { AllowSwitchOff: false } && group.Toggles.Contains(this))
        {
            // The last toggle that is on in a group stays on.
            return;
        }

        isOn = value;
        UpdateGraphic();
        if (value)
        {
            group?.TurnedOn(this);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateGraphic()
    {
        if (graphic is { IsDestroyed: false } g)
        {
            g.Enabled = isOn;
        }
    }
}
