/*
 * Drives the pause menu by keyboard only. Press simulates a full key stroke through the fixture's
 * input, and the test follows the menu and the paused state through Escape, Escape again, and
 * Escape followed by Return.
 */
using BattleSim.Platform.Input;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Tests.Play;

public class GamePlayKeysTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another. Without the frame after the
    /// release, a second press of the same key would look like one long hold.
    /// </summary>
    private static void Press(PlayFixture f, KeyCode key)
    {
        f.Input.SetKey(key, true);
        f.Host.RunFrames(1);
        f.Input.SetKey(key, false);
        f.Host.RunFrames(1);
    }

    [Fact]
    public void EscapePausesAndClosesThePauseMenuAndEnterPressesItsHighlightedResume()
    {
        using var f = new PlayFixture();
        var menu = f.Controller.Game_Elements.PauseMenu!;

        Press(f, KeyCode.Escape);
        Assert.True(menu.ActiveSelf);
        // The menu must be the topmost dialog, since that is the one the next Escape is meant to
        // close.
        Assert.Same(menu.GetComponent<Dialog>(), Dialogs.Top);
        Assert.True(f.Controller.IsPaused);

        // The dialog takes the key: it resumes, and the scene does not pause again on the same press.
        Press(f, KeyCode.Escape);
        Assert.False(menu.ActiveSelf);
        Assert.False(f.Controller.IsPaused);

        Press(f, KeyCode.Escape);
        Assert.True(menu.ActiveSelf);
        Press(f, KeyCode.Return);
        Assert.False(menu.ActiveSelf);
        Assert.False(f.Controller.IsPaused);
    }
}
