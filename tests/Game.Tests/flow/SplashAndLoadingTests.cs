/*
 * Tests the way into the game: the splash screen that prepares the save and holds the next scene,
 * and the background loading that the menu and selection screens share through SceneFlow. A load
 * runs over several frames, stops at a progress of 0.9 while activation is withheld, and opens its
 * scene once it is let in. The tests therefore step the host frame by frame and look at the active
 * scene, the progress and the bar in between.
 */
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Game.Tests.flow;

public class SplashAndLoadingTests
{
    /// <summary>
    /// The component reads these settings from the first frame on, so a test may still change them
    /// after this call as long as it has not run a frame.
    /// </summary>
    private static Rally_SplashScreen Splash(bool unlockEpics = false)
    {
        var prompt = new GameObject("TapToContinue");
        prompt.SetActive(false);
        var splash = new GameObject("Splash").AddComponent<Rally_SplashScreen>();
        splash.NextScene = Scenes.MainMenu;
        splash.WaitTime = 1f;
        splash.TapToContinue = prompt;
        splash.UnLockEpicForTesting = unlockEpics;
        return splash;
    }

    [Theory]
    // saved before the run: (level, gems, first epic unlocked); null: no save file
    [InlineData(false, null, 1, 0, false)]
    [InlineData(true, null, 1, 0, true)]
    [InlineData(false, "7,120,true", 7, 120, true)]
    [InlineData(true, "3,5,false", 3, 5, false)]
    public void The_splash_screen_loads_or_creates_the_save_and_fills_it_from_the_catalog(bool unlockEpics, string? saved, int level, int gems, bool firstEpicUnlocked)
    {
        using var f = new FlowFixture(4, 2);
        if (saved != null)
        {
            var p = saved.Split(',');
            SaveData.Instance = new SaveData { Level = int.Parse(p[0]), Gems = int.Parse(p[1]) };
            // The epic list must be filled from the catalog before its first entry can be unlocked
            // on the next line.
            GameMeta_Sync(false);
            SaveData.Instance.EpicCharacters[0].Unlock = bool.Parse(p[2]);
            Rally_SaveLoad.SaveProgress();
            // Clears the values from memory after saving, so whatever the splash screen shows
            // afterwards can only have come from the file.
            SaveData.Instance = new SaveData();
            GameManager.Reset();
        }

        Splash(unlockEpics);
        f.Host.RunFrames(1);

        var s = SaveData.Instance;
        Assert.True(GameManager.Instance.Initialized);
        // The testing flag acts only on a newly created save: with no file the first epic ends up
        // unlocked, while the saved "3,5,false" stays locked although the flag is on.
        Assert.Equal((level, gems), (s.Level, s.Gems));
        Assert.Equal(new[] { 0, 1, 2, 3 }, s.CharacterIDs.Select(c => c.CharacterID));
        Assert.Equal(new[] { 4, 5 }, s.EpicCharacters.Select(c => c.CharacterID));
        Assert.Equal(firstEpicUnlocked, s.EpicCharacters[0].Unlock);
        Assert.True(File.Exists(f.SaveFile));
        Assert.True(Application.NeverSleep);
    }

    private static void GameMeta_Sync(bool unlock) => Game.catalog.GameMeta.InitializeMetaList(unlock);

    [Fact]
    public void The_next_screen_waits_loaded_behind_the_splash_until_the_player_clicks()
    {
        using var f = new FlowFixture();
        var splash = Splash();
        f.Host.RunFrames(2);
        Assert.False(splash.TapToContinue!.ActiveSelf);

        // A click before the prompt shows does nothing; the load finishes and is held.
        f.Input.PointerDown(new System.Numerics.Vector2(100f, 100f));
        f.Host.RunFrames(1);
        f.Input.PointerUp();
        // Longer than the 1 s WaitTime and long enough for the load to finish, so the prompt is up
        // and only the player is missing.
        f.Host.RunSeconds(2f);
        Assert.True(splash.TapToContinue.ActiveSelf);
        // 0.9 is where a load rests while its activation is withheld; IsDone stays false until the
        // scene is let in.
        Assert.Equal(0.9f, splash.async!.Progress, 3);
        Assert.False(splash.async.IsDone);
        Assert.Equal("Start", f.Host.ActiveScene.Name);

        // A key counts as the continue signal just as a click does.
        f.Input.SetKey(Platform.Input.KeyCode.Space, true);
        f.Host.RunFrames(2);
        Assert.Equal("MainMenu", f.Host.ActiveScene.Name);
    }

    [Fact]
    public void A_tap_during_the_load_lets_the_next_screen_in_as_soon_as_it_is_loaded()
    {
        using var f = new FlowFixture();
        var splash = Splash();
        // Still ahead of the first frame, so the splash starts with no wait.
        splash.WaitTime = 0f;
        f.Host.RunFrames(1);
        splash.TapToContinueScence();
        // Proves that the tap came before the load was ready; it has to be remembered, as no
        // second one follows.
        Assert.True(splash.async!.Progress < 0.9f);
        Assert.True(f.Host.RunUntil(() => f.Host.ActiveScene.Name == "MainMenu", SceneManager.BackgroundLoadFrames + 2));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.45f)]
    [InlineData(0.89f, 0.89f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void The_loading_bar_shows_the_progress_and_is_full_from_0_9(float progress, float fill)
    {
        using var f = new FlowFixture();
        var load = SceneManager.LoadSceneAsync("MainMenu", allowActivation: false);
        // Writes the progress by reflection, which gives exact values without depending on how far
        // a real load gets in a frame.
        typeof(SceneLoadOperation).GetProperty(nameof(SceneLoadOperation.Progress))!.SetValue(load, progress);
        // Progress is passed through unscaled below 0.9, so 0.45 fills 0.45 and 0.89 fills 0.89,
        // and from 0.9 the bar jumps to 1.
        Assert.Equal(fill, SceneFlow.Fill(load), 4);
    }

    [Fact]
    public void A_background_load_fills_the_bar_frame_by_frame_then_opens_the_scene()
    {
        using var f = new FlowFixture();
        var bar = Ui.CreateImage("Bar", Ui.CreateCanvas().Transform, Platform.Rendering.Color.White);
        var menu = new GameObject("Menu").AddComponent<Rally_MainMenu>();
        menu.FillBar = bar;
        menu.LoadingScreen = new GameObject("Loading");
        menu.LoadingScreen.SetActive(false);
        f.Host.RunFrames(1);

        menu.EpicSelection();
        Assert.True(menu.LoadingScreen.ActiveSelf);
        var fills = new List<float>();
        // The count of 20 ends the loop if the scene never opens; the assertion after it then
        // reports the failure.
        while (f.Host.ActiveScene.Name != "PlayerSelection" && fills.Count < 20)
        {
            f.Host.RunFrames(1);
            // The frame that opens the new scene is left out, so the list holds only fills seen
            // while loading.
            if (f.Host.ActiveScene.Name != "PlayerSelection")
            {
                fills.Add(bar.FillAmount);
            }
        }

        Assert.Equal("PlayerSelection", f.Host.ActiveScene.Name);
        Assert.True(fills.Count >= 3, string.Join(", ", fills));
        // Equal to its own sorted copy means that the bar never moved backwards.
        Assert.Equal(fills.OrderBy(x => x), fills);
        Assert.True(fills[0] > 0f && fills[0] < 0.9f);
        // The bar must be seen full for at least one frame before the scene changes.
        Assert.Equal(1f, fills[^1]);
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_one_logged_error_and_the_screen_stays()
    {
        using var f = new FlowFixture();
        using var log = Log.Capture();
        var loading = new GameObject("Loading");
        var select = new GameObject("Select").AddComponent<Rally_LevelSelection>();
        // This scene name has no scene behind it, so going back must fail without losing the
        // current screen.
        select.PreviousScene = Scenes.rerazar;
        select.LoadingScreen = loading;
        f.Host.RunFrames(1);

        select.BackBtn();
        f.Host.RunFrames(10);

        Assert.Equal("Start", f.Host.ActiveScene.Name);
        Assert.False(loading.ActiveSelf);
        // Copied into a list here, so the further load attempt at the end can't add to the errors
        // being counted.
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("'rerazar'", errors[0].Message);
        // The direct call reports the failure by its return value, which lets a caller keep its
        // loading screen closed.
        Assert.False(SceneFlow.Load(Scenes.rerazar));
    }
}
