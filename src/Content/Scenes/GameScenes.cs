using BattleSim.Platform.Objects;

namespace BattleSim.Content.Scenes;

/// <summary>The game's screens by name. Screens not built yet load as a placeholder view.</summary>
public static class GameScenes
{
    /// <summary>The game's own scene names, in flow order, plus the spare one no code loads.</summary>
    public static readonly string[] FlowScenes = { "SplashScreen", "MainMenu", "LevelSelection", "PlayerSelection", "GamePlay", "rerazar" };

    public static void Register()
    {
        // Until the splash screen is built, the game opens on a start screen into the playable scenes.
        if (!SceneManager.Exists("SplashScreen"))
        {
            SceneManager.Register("SplashScreen", StartScreen.Build, "the start screen: buttons into the playable scenes");
        }

        foreach (var name in FlowScenes)
        {
            if (!SceneManager.Exists(name))
            {
                SceneManager.Register(name, PlaceholderScene.Build, "not built yet: a placeholder screen");
            }
        }

        SceneManager.Register(DemoScene.Name, DemoScene.Build, "showcase: 2000 soldiers march among trees, rocks and fires");
        SceneManager.Register(WidgetDemoScene.Name, WidgetDemoScene.Build, "the interface kit: buttons, sliders, toggles, sticks and text");
        SceneManager.Register(BattleDemoScene.Name, BattleDemoScene.Build, "100 against 100 foot soldiers fight to the end in a landscape");
    }
}
