/*
 * Checks desktop behaviour: Escape, Enter and Tab in dialogs, when on-screen sticks show, the
 * health bar's timing, and what is stored on disk. Preferences, the data folder and the stick
 * setting are static state, so the constructor points them at a temporary folder and Dispose puts
 * them back. xUnit creates a new instance for each test case, which gives every case an empty
 * folder. Most UI tests then step a UiFixture and read the outcome from the static services or the
 * components.
 */
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;
using PlatformInput = BattleSim.Platform.Input.Input;

namespace BattleSim.Platform.Tests.UI;

public sealed class DesktopConventionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists by the time the
    /// override names it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("battlesim-desktop-").FullName;

    public DesktopConventionTests()
    {
        // The order matters: the folder is switched first, then the preferences are read from it,
        // and the stick setting is refreshed last from the reloaded values.
        PersistentData.Override(dir);
        Prefs.Reload();
        OnScreenSticks.ReloadSetting();
    }

    public void Dispose()
    {
        // Passing null ends the override. Both reloads come before the delete, so the static state
        // has left the temporary folder by the time it goes. The delete is recursive because tests
        // leave files in it.
        PersistentData.Override(null);
        Prefs.Reload();
        OnScreenSticks.ReloadSetting();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// One frame sees the key down and the next sees it up, so calling this twice with the same key
    /// gives two separate presses.
    /// </summary>
    private static void Press(UiFixture f, KeyCode key)
    {
        f.Input.SetKey(key, true);
        f.Frame();
        f.Input.SetKey(key, false);
        f.Frame();
    }

    [Fact]
    public void EscapeClosesTheTopDialogFirstThenTheOneBelowThenGoesBack()
    {
        using var f = new UiFixture();
        var backs = 0;
        var escapesSeenByScreen = 0;
        Dialogs.SetBackAction(() => backs++);
        // The probe plays the part of ordinary screen code that polls the back key in Update. It
        // counts each Escape that the dialogs and the back action did not use up.
        var probe = new GameObject("Screen").AddComponent<KeyProbe>();
        probe.OnEscape = () => escapesSeenByScreen++;
        // The dialog added last becomes Top, so the order of these two lines decides which one
        // Escape closes first.
        var lower = Ui.CreatePanel("Lower", f.Root).GameObject.AddComponent<Dialog>();
        var upper = Ui.CreatePanel("Upper", f.Root).GameObject.AddComponent<Dialog>();
        f.Frame();
        Assert.Same(upper, Dialogs.Top);

        Press(f, KeyCode.Escape);
        Assert.False(upper.GameObject.ActiveSelf);
        Assert.True(lower.GameObject.ActiveSelf);
        Assert.Same(lower, Dialogs.Top);

        Press(f, KeyCode.Escape);
        Assert.False(lower.GameObject.ActiveSelf);
        Assert.Null(Dialogs.Top);
        // Closing the last dialog uses up that press; the back action has to wait for another one.
        Assert.Equal(0, backs);

        Press(f, KeyCode.Escape);
        Assert.Equal(1, backs);

        // A spent key is not seen again by the screen's own code.
        Assert.Equal(0, escapesSeenByScreen);
    }

    [Fact]
    public void EnterPressesTheFocusedButtonOfTheTopDialogAndTabMovesTheFocus()
    {
        using var f = new UiFixture();
        var pressed = new List<string>();
        var panel = Ui.CreatePanel("Result", f.Root);
        var retry = f.Button("Retry", new System.Numerics.Vector2(-200f, 0f), () => pressed.Add("Retry"));
        // Enter and Tab act on the buttons of the top dialog, so both are moved under the panel
        // that will carry it.
        retry.Transform.SetParent(panel.Transform);
        var next = f.Button("Next", new System.Numerics.Vector2(200f, 0f), () => pressed.Add("Next"));
        next.Transform.SetParent(panel.Transform);
        var dialog = panel.GameObject.AddComponent<Dialog>();
        // Retry is the first child, so an Enter that presses Next shows that the default decides
        // the focus, not the child order.
        dialog.DefaultButton = next;
        // Hidden before the first frame, the dialog is not open when Enter is first tried.
        // Activating the panel later opens it.
        panel.GameObject.SetActive(false);
        f.Frame();

        // No dialog: Enter does nothing.
        Press(f, KeyCode.Return);
        Assert.Empty(pressed);

        panel.GameObject.SetActive(true);
        f.Frame();
        Press(f, KeyCode.Return);
        Assert.Equal(new[] { "Next" }, pressed);

        // Focus starts on Next, the later of the two buttons, and Tab takes it to Retry, the only
        // other one.
        Press(f, KeyCode.Tab);
        Press(f, KeyCode.Return);
        Assert.Equal(new[] { "Next", "Retry" }, pressed);

        // A dialog with a back action runs it instead of hiding.
        var closed = 0;
        dialog.OnBack = () => closed++;
        Press(f, KeyCode.Escape);
        Assert.Equal(1, closed);
        Assert.True(panel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Touch alone and the setting alone are each enough to show the sticks; with neither they stay
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void StickShowOnTouchOrBySettingAndHideForMouseAndKeyboard(bool touch, bool setting, bool shown)
    {
        OnScreenSticks.AlwaysShow = setting;
        using var f = new UiFixture();
        var group = Ui.CreateRect("Sticks", f.Root);
        var stick = Ui.CreateJoystick("Stick", group.Transform, InputAxes.Horizontal1, InputAxes.Vertical1);
        var sticks = group.GameObject.AddComponent<OnScreenSticks>();
        // A key press first puts the input in keyboard mode, so the touch case has to switch modes
        // and cannot pass on a starting value.
        f.Input.SetKey(KeyCode.W, true);
        f.Frame(2);
        f.Input.SetKey(KeyCode.W, false);
        if (touch)
        {
            f.Input.IsTouchScreen = true;
            f.Input.PointerDown(new System.Numerics.Vector2(5f, 5f));
        }

        f.Frame(2);
        Assert.Equal(touch ? InputMode.Touch : InputMode.KeyboardMouse, InputService.Current.Mode);
        Assert.Equal(shown, stick.GameObject.ActiveSelf);
        Assert.Equal(shown, sticks.Shown);

        // Back on the keyboard, the sticks go unless the setting keeps them.
        f.Input.ReleaseAll();
        f.Input.IsTouchScreen = false;
        f.Input.SetKey(KeyCode.D, true);
        f.Frame(2);
        // The expected value is now the setting, not shown: in the touch-only case the sticks have
        // to disappear again.
        Assert.Equal(setting, stick.GameObject.ActiveSelf);

        // Reading everything afresh proves that AlwaysShow was stored and not just held in memory.
        Prefs.Reload();
        OnScreenSticks.ReloadSetting();
        Assert.Equal(setting, OnScreenSticks.AlwaysShow);
    }

    [Fact]
    public void HealthBarAppearsOnDamageHoldsThenFadesInGameTimeAndHidesAtFullHealth()
    {
        using var f = new UiFixture();
        var marker = new GameObject("Unit").AddComponent<OverheadMarker>();
        f.Frame();
        Assert.Equal(0f, marker.HealthBarAlpha(Time.ElapsedPrecise));

        marker.ShowHealth(0.6f);
        var hurt = Time.ElapsedPrecise;
        Assert.Equal(1f, marker.HealthBarAlpha(hurt));
        // Stops 0.1 seconds short of the hold time, where the bar must still be fully opaque.
        f.Host.RunSeconds(OverheadMarker.HealthBarHoldSeconds - 0.1f);
        Assert.Equal(1f, marker.HealthBarAlpha(Time.ElapsedPrecise));
        // HealthBarAlpha takes the moment as an argument, so the middle of the fade can be checked
        // without running there: hold plus half the fade gives 0.5.
        Assert.Equal(0.5f, marker.HealthBarAlpha(hurt + OverheadMarker.HealthBarHoldSeconds + (OverheadMarker.HealthBarFadeSeconds * 0.5f)), 3);
        // Together with the earlier run this ends 0.1 seconds past the fade: hold - 0.1 + fade +
        // 0.2.
        f.Host.RunSeconds(OverheadMarker.HealthBarFadeSeconds + 0.2f);
        Assert.Equal(0f, marker.HealthBarAlpha(Time.ElapsedPrecise));

        // Slowed time slows the fade: game seconds count, not real ones.
        marker.ShowHealth(0.4f);
        Time.TimeScale = 0.5f;
        // At half speed this run adds only hold / 2 + 0.25 game seconds, which is still within the
        // hold. Counted in real seconds it would be half a second into the fade.
        f.Host.RunSeconds(OverheadMarker.HealthBarHoldSeconds + 0.5f);
        Assert.Equal(1f, marker.HealthBarAlpha(Time.ElapsedPrecise));
        Time.TimeScale = 1f;

        // A heal does not bring a faded bar back; a heal to full hides a shown one.
        f.Host.RunSeconds(OverheadMarker.HealthBarHoldSeconds + OverheadMarker.HealthBarFadeSeconds);
        // Health goes from 0.4 up to 0.7 after the bar has faded, so it stays hidden. The drop to
        // 0.2 that follows is damage and shows it at once.
        marker.ShowHealth(0.7f);
        Assert.Equal(0f, marker.HealthBarAlpha(Time.ElapsedPrecise));
        marker.ShowHealth(0.2f);
        Assert.Equal(1f, marker.HealthBarAlpha(Time.ElapsedPrecise));
        marker.ShowHealth(1f);
        Assert.Equal(0f, marker.HealthBarAlpha(Time.ElapsedPrecise));
    }

    [Fact]
    public void WindowSizeAndModeAreRememberedAndNonsenseIsIgnored()
    {
        // Nothing is stored in the new folder yet, so the defaults passed in come back, in a
        // window.
        Assert.Equal((1280, 720, false), WindowSettings.Load(1280, 720));
        WindowSettings.Save(1600, 900, fullscreen: true);
        Prefs.Reload();
        Assert.Equal((1600, 900, true), WindowSettings.Load(1280, 720));
        // One bad dimension discards the stored pair: the valid height of 900 also gives way to
        // the default 720, while the fullscreen flag is kept.
        Prefs.SetInt(WindowSettings.WidthKey, -5);
        Assert.Equal((1280, 720, true), WindowSettings.Load(1280, 720));
    }

    [Fact]
    public void ScreenshotsGoIntoTheDataFolderUnderTheirTimeAndNeverOverwrite()
    {
        // Single-digit parts and 42 milliseconds show the zero padding: 08, 05, 09 and 042.
        var at = new DateTime(2026, 12, 24, 8, 5, 9, 42);
        var first = ScreenshotFiles.PathFor(at);
        Assert.Equal(Path.Combine(dir, "Screenshot-20261224-080509-042.png"), first);
        // The file has to exist on disk for its name to count as taken; only then does the same
        // time give another path.
        File.WriteAllBytes(first, new byte[] { 1 });
        var second = ScreenshotFiles.PathFor(at);
        Assert.NotEqual(first, second);
        Assert.StartsWith(Path.Combine(dir, "Screenshot-20261224-080509-042"), second);
    }

    private sealed class KeyProbe : Component
    {
        public Action? OnEscape;

        protected override void Update()
        {
            // The alias is needed because the plain name Input finds the namespace
            // BattleSim.Platform.Input here, not the class inside it.
            if (PlatformInput.BackKeyDown)
            {
                OnEscape?.Invoke();
            }
        }
    }
}
