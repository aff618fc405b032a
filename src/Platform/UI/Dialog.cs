using BattleSim.Platform.Objects;

namespace BattleSim.Platform.UI;

/// <summary>
/// Marks a panel as a dialog: while it is shown it is the top of the dialog stack, Escape closes it before
/// anything else hears the key, and Enter presses its focused button (its <see cref="DefaultButton"/> when
/// it opens). Left/Right or Tab move the focus between its buttons. See <see cref="Dialogs"/>.
/// </summary>
public sealed class Dialog : Component
{
    private readonly List<Button> buttons = new();

    /// <summary>The button focused when the dialog opens; the first of its buttons when empty.</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>What Escape does; empty hides the dialog.</summary>
    public Action? OnBack { get; set; }

    /// <summary>The dialog's buttons, in the order focus moves through them.</summary>
    public IReadOnlyList<Button> Buttons
    {
        get
        {
            GameObject.GetComponentsInChildren(buttons);
            return buttons;
        }
    }

    /// <summary>The focused button of this dialog, if any.</summary>
    public Button? Focused
    {
        get
        {
            var selected = EventSystem.Current.SelectedGameObject;
            foreach (var b in Buttons)
            {
                if (b.GameObject == selected && b.IsInteractable())
                {
                    return b;
                }
            }

            return null;
        }
    }

    /// <summary>Escape: runs <see cref="OnBack"/>, or hides the dialog.</summary>
    public void Close()
    {
        if (OnBack != null)
        {
            OnBack();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Enter: presses the focused button (focusing the default one first if none is).</summary>
    public void Confirm()
    {
        var b = Focused ?? FocusDefault();
        b?.Press();
    }

    /// <summary>Moves the focus <paramref name="step"/> buttons on, wrapping round.</summary>
    public Button? MoveFocus(int step)
    {
        var list = Buttons.Where(static b => b.IsInteractable()).ToList();
        if (list.Count == 0)
        {
            return null;
        }

        var at = Focused is { } f ? list.IndexOf(f) : -1;
        var next = list[(((at < 0 ? 0 : at + step) % list.Count) + list.Count) % list.Count];
        EventSystem.Current.SetSelectedGameObject(next.GameObject);
        return next;
    }

    protected override void OnEnable()
    {
        Dialogs.Opened(this);

        // Its buttons may not be enabled yet while the dialog itself is being shown: pick without asking them.
        var b = DefaultButton ?? GameObject.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault();
        EventSystem.Current.SetSelectedGameObject(b?.GameObject);
    }

    protected override void OnDisable() => Dialogs.Closed(this);

    private Button? FocusDefault()
    {
        var b = DefaultButton is { } d && d.IsInteractable() ? d : Buttons.FirstOrDefault(static x => x.IsInteractable());
        if (b != null)
        {
            EventSystem.Current.SetSelectedGameObject(b.GameObject);
        }

        return b;
    }
}
