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
            SceneManager.Register("SplashScreen", StartScreen.Build);
        }

        foreach (var name in FlowScenes)
        {
            if (!SceneManager.Exists(name))
            {
                SceneManager.Register(name, PlaceholderScene.Build);
            }
        }

        SceneManager.Register(DemoScene.Name, DemoScene.Build);
        SceneManager.Register(WidgetDemoScene.Name, WidgetDemoScene.Build);
        SceneManager.Register(BattleDemoScene.Name, BattleDemoScene.Build);
        SceneManager.Register(MassBattleScene.Name, MassBattleScene.Build);
    }
}
