/*
 * Exercises the main menu: the music switch, the ways into a battle or the level list, the gem
 * label, the back key, leaving, resetting the save and reporting events. Menu wires up a menu
 * component, and the first frame run afterwards brings it to its starting state, so stored
 * settings must be written before that frame. Results are read from the menu's widgets and from
 * static state such as AudioGroups, Prefs, GameManager, SaveData and Application. FailingHost and
 * CountingHost stand in for the platform's exit call through Publishing.Host.
 */
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Game.Tests.flow;

public class MainMenuTests
{
    /// <summary>
    /// Two separate objects, so Assert.Same can tell the faces apart although their pixels are
    /// equal.
    /// </summary>
    private static readonly Sprite On = Sprite.FromPixels("On", 1, 1, new byte[4]);
    private static readonly Sprite Off = Sprite.FromPixels("Off", 1, 1, new byte[4]);

    /// <summary>
    /// The help and exit panels are left active here; the back key test expects them hidden after
    /// the first frame once they are listed in Dialogs.
    /// </summary>
    private static Rally_MainMenu Menu()
    {
        var canvas = Ui.CreateCanvas();
        var menu = new GameObject("Menu").AddComponent<Rally_MainMenu>();
        menu.MusicOn = On;
        menu.MusicOff = Off;
        menu.MusicBtn = Ui.CreateButton("Music", canvas.Transform, string.Empty);
        menu.Gems = Ui.CreateText("Gems", canvas.Transform, string.Empty);
        menu.HelpScreen = new GameObject("Help");
        menu.ExitDialogue = new GameObject("Exit");
        menu.LoadingScreen = new GameObject("Loading");
        menu.LoadingScreen.SetActive(false);
        return menu;
    }

    private static Sprite? Face(Rally_MainMenu m) => ((Image)m.MusicBtn!.TargetGraphic!).Sprite;

    [Theory]
    // stored "Music" before the menu opens (null: none), then the faces and stored values after each click
    [InlineData(null, 0, "on,off:1,on:0,off:1")]
    [InlineData(1, 1, "off,on:0,off:1")]
    [InlineData(0, 0, "on,off:1")]
    public void The_music_switch_alternates_and_is_kept_in_the_settings_store(int? stored, int x, string steps)
    {
        using var f = new FlowFixture();
        // Null leaves the key unwritten, which must act like a stored 0: music playing and the on
        // face shown.
        if (stored is { } v)
        {
            Prefs.SetInt(Rally_MainMenu.MusicKey, v);
        }

        var menu = Menu();
        f.Host.RunFrames(1);
        var parts = steps.Split(',');
        Assert.Equal(x, menu.x);
        Assert.Same(parts[0] == "on" ? On : Off, Face(menu));
        Assert.Equal(parts[0] == "off", AudioGroups.Music.Mute);
        foreach (var step in parts.Skip(1))
        {
            menu.MusicClick();
            // A step such as off:1 means that after the click the off face shows, the music group
            // is muted and 1 is in the store. The stored number thus says muted, not playing.
            var (face, value) = (step.Split(':')[0], int.Parse(step.Split(':')[1]));
            Assert.Same(face == "on" ? On : Off, Face(menu));
            Assert.Equal(face == "off", AudioGroups.Music.Mute);
            Prefs.Reload(); // read back from the file
            // The fallback of -1 matches no expected value, so a key that was never saved cannot
            // pass.
            Assert.Equal(value, Prefs.GetInt(Rally_MainMenu.MusicKey, -1));
        }

        // Only the music is silenced, never the other sounds.
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void Sandbox_opens_the_battle_in_sandbox_mode_and_campaign_clears_it()
    {
        using var f = new FlowFixture();
        var menu = Menu();
        // Turns on the wait before a battle scene starts to load.
        menu.LoadingSequence = true;
        f.Host.RunFrames(1);

        menu.SandboxMode();
        Assert.True(menu.LoadingScreen!.ActiveSelf);
        Assert.True(GameManager.Instance.Sandbox);
        Assert.Null(menu.async);
        // The wait is bracketed: after 2.9 seconds no load has begun, and after 3.1 it has, which
        // puts its length at about 3 seconds.
        f.Host.RunSeconds(2.9f);
        Assert.Null(menu.async);
        f.Host.RunSeconds(0.2f);
        Assert.NotNull(menu.async);
        Assert.True(f.Host.RunUntil(() => f.Host.ActiveScene.Name == "GamePlay", 20));
        // The flag must outlive the menu scene, since the battle that opens afterwards depends on
        // the chosen mode.
        Assert.True(GameManager.Instance.Sandbox);

        f.Host.NewScene("Menu again");
        var again = Menu();
        f.Host.RunFrames(1);
        again.PlayBtn();
        Assert.False(GameManager.Instance.Sandbox);
        // One frame is enough here because this second menu leaves LoadingSequence at its default.
        f.Host.RunFrames(1);
        Assert.Equal("LevelSelection", f.Host.ActiveScene.Name);
    }

    [Fact]
    public void The_gem_label_follows_the_saved_gems_within_a_frame()
    {
        using var f = new FlowFixture();
        var menu = Menu();
        f.Host.RunFrames(1);
        Assert.Equal("0", menu.Gems!.Value);
        SaveData.Instance.Gems = 345;
        // Nothing tells the menu about the new amount; it has to pick it up by itself during the
        // frame.
        f.Host.RunFrames(1);
        Assert.Equal("345", menu.Gems.Value);
    }

    [Fact]
    public void The_back_key_closes_the_top_panel_first_then_asks_to_leave()
    {
        using var f = new FlowFixture();
        var menu = Menu();
        var settings = new GameObject("Settings");
        var notEnough = new GameObject("NotEnough");
        settings.SetActive(false);
        notEnough.SetActive(false);
        // The order counts: of the open panels, the one latest in the list is closed first. With
        // Settings and NotEnough both open, the first press closes NotEnough and the second
        // Settings.
        menu.Dialogs.AddRange(new[] { menu.HelpScreen!, settings, notEnough, menu.ExitDialogue! });
        f.Host.RunFrames(1);
        Assert.False(menu.ExitDialogue!.ActiveSelf);
        Assert.False(menu.HelpScreen!.ActiveSelf);

        f.PressBack();
        Assert.True(menu.ExitDialogue.ActiveSelf);
        f.PressBack();
        Assert.False(menu.ExitDialogue.ActiveSelf);

        settings.SetActive(true);
        notEnough.SetActive(true);
        f.PressBack();
        Assert.False(notEnough.ActiveSelf);
        Assert.True(settings.ActiveSelf);
        f.PressBack();
        Assert.False(settings.ActiveSelf);
        // The press that closes the last panel must not also open the exit question.
        Assert.False(menu.ExitDialogue.ActiveSelf);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void Exit_lets_the_host_close_first_and_a_failing_host_keeps_the_game_running()
    {
        using var f = new FlowFixture();
        var menu = Menu();
        f.Host.RunFrames(1);
        // The host is static, so it is kept here and put back in the finally block for the tests
        // that follow.
        var before = Publishing.Host;
        try
        {
            Publishing.Host = new FailingHost();
            // The exception passes through ExitGame before a quit is requested, which shows that
            // the host is asked first.
            Assert.Throws<InvalidOperationException>(menu.ExitGame);
            Assert.False(Application.QuitRequested);

            var host = new CountingHost();
            Publishing.Host = host;
            menu.ExitGame();
            Assert.Equal(1, host.Exits);
            Assert.True(Application.QuitRequested);
        }
        finally
        {
            Publishing.Host = before;
        }
    }

    [Fact]
    public void Reset_starts_a_new_game_with_the_catalogs_unit_types_at_once()
    {
        using var f = new FlowFixture(4, 2);
        var menu = Menu();
        f.Host.RunFrames(1);
        // Fills the record with the catalog's unit types. The menu's own start-up leaves those
        // lists empty on a first run, and CharacterIDs[1] is indexed just below.
        Game.catalog.GameMeta.InitializeMetaList(false);
        SaveData.Instance.Level = 5;
        SaveData.Instance.Gems = 900;
        SaveData.Instance.CharacterIDs[1].UpgradeID = 3;
        SaveData.Instance.qualitysetting = 0;
        // Puts level 5 into the file, so finding level 1 there later proves that the reset was
        // written to disk.
        Rally_SaveLoad.SaveProgress();

        menu.ResetSaveData();

        var s = SaveData.Instance;
        Assert.Equal((1, 0, 2), (s.Level, s.Gems, s.qualitysetting));
        Assert.Equal(4, s.CharacterIDs.Count);
        Assert.All(s.CharacterIDs, c => Assert.Equal(0, c.UpgradeID));
        Assert.Equal(2, s.EpicCharacters.Count);
        // The stored quality setting 2 is applied as level 4, so the two numbers are not on the
        // same scale.
        Assert.Equal(4, Application.QualityLevel);
        Assert.Contains("\"Level\": 1", File.ReadAllText(f.SaveFile));
        // No frame has run since the reset, so the reset itself must have refreshed the label.
        Assert.Equal("0", menu.Gems!.Value);
    }

    [Fact]
    public void Rate_shows_a_notice_and_every_screen_reports_its_progression_event_to_the_log_file()
    {
        using var f = new FlowFixture();
        var menu = Menu();
        f.Host.RunFrames(1);
        menu.ShowRateUs();
        Assert.Equal(Publishing.RateNotice, Notice.Current);
        menu.SandboxMode();
        f.Host.NewScene("Levels");
        _ = new GameObject("Select").AddComponent<Rally_LevelSelection>();
        f.Host.RunFrames(1);
        Analytics.ProgressionEvent("Gameplay : Levels 3");

        var lines = File.ReadAllLines(f.AnalyticsLog);
        // The event name is the last of three tab-separated fields. Four lines in this order also
        // show that asking for a rating reports no event.
        Assert.Equal(new[] { "Main Menu", "SandBox", "Level Selection", "Gameplay : Levels 3" }, lines.Select(l => l.Split('\t')[^1]));
        Assert.All(lines, l => Assert.Equal(3, l.Split('\t').Length));
    }

    private sealed class FailingHost : IHostActivity
    {
        public void Exit() => throw new InvalidOperationException("no host activity");
    }

    private sealed class CountingHost : IHostActivity
    {
        /// <summary>
        /// Counts the calls, so a second exit request from one ExitGame would be noticed.
        /// </summary>
        public int Exits;

        public void Exit() => Exits++;
    }
}
