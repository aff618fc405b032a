using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.UI;

/// <summary>
/// The back key and the Enter key for every screen, handled once per frame right after input is read:
/// Escape closes the top dialog if one is open, otherwise runs the screen's back action; Enter presses
/// the top dialog's focused button. A key used this way is spent: later code sees no press.
/// Screens call <see cref="SetBackAction"/>; dialogs are panels with a <see cref="Dialog"/>.
/// </summary>
public static class Dialogs
{
    private static readonly List<Dialog> Open = new();
    private static Scene? backScene;
    private static Action? backAction;

    /// <summary>The dialog opened last that is still shown in the active scene, or null.</summary>
    public static Dialog? Top
    {
        get
        {
            for (var i = Open.Count - 1; i >= 0; i--)
            {
                var d = Open[i];
                if (d.Exists() && d.IsActiveAndEnabled && d.GameObject.Scene == SceneManager.ActiveScene)
                {
                    return d;
                }
            }

            return null;
        }
    }

    /// <summary>What Escape does on the active screen when no dialog is open (replaces the previous one).</summary>
    public static void SetBackAction(Action? action)
    {
        backScene = SceneManager.ActiveScene;
        backAction = action;
    }

    /// <summary>Runs the keys: called by the input service after every sampling.</summary>
    internal static void HandleKeys(InputService input)
    {
        if (input.GetKeyDown(KeyCode.Escape))
        {
            if (Top is { } top)
            {
                input.SpendKey(KeyCode.Escape);
                top.Close();
            }
            else if (backAction != null && backScene == SceneManager.ActiveScene)
            {
                input.SpendKey(KeyCode.Escape);
                backAction();
            }
        }

        if (Top is not { } dialog)
        {
            return;
        }

        if (input.GetKeyDown(KeyCode.Return))
        {
            input.SpendKey(KeyCode.Return);
            dialog.Confirm();
        }
        else if (input.GetKeyDown(KeyCode.Tab) || input.GetKeyDown(KeyCode.RightArrow))
        {
            dialog.MoveFocus(input.GetKey(KeyCode.LeftShift) ? -1 : 1);
        }
        else if (input.GetKeyDown(KeyCode.LeftArrow))
        {
            dialog.MoveFocus(-1);
        }
    }

    internal static void Opened(Dialog d)
    {
        Open.Remove(d);
        Open.Add(d);
    }

    internal static void Closed(Dialog d) => Open.Remove(d);
}
