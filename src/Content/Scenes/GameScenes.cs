using BattleSim.Content.Scenes.Menus;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Scenes;

/// <summary>The game's screens by name, and the demonstration scenes. Screens not built yet load as a placeholder view.</summary>
public static class GameScenes
{
    /// <summary>The game's own scene names, in flow order, plus the spare one no code loads.</summary>
    public static readonly string[] FlowScenes = { "SplashScreen", "MainMenu", "LevelSelection", "PlayerSelection", "GamePlay", "rerazar" };

    public static void Register()
    {
        UnitIcons.Register();
        SceneManager.Register("SplashScreen", SplashScreenScene.Build);
        SceneManager.Register("MainMenu", MainMenuScene.Build);
        SceneManager.Register("LevelSelection", LevelSelectionScene.Build);
        SceneManager.Register("PlayerSelection", PlayerSelectionScene.Build);

        foreach (var name in FlowScenes)
        {
            if (!SceneManager.Exists(name))
            {
                SceneManager.Register(name, PlaceholderScene.BuildWithBack);
            }
        }

        SceneManager.Register(DemoScene.Name, DemoScene.Build);
        SceneManager.Register(WidgetDemoScene.Name, WidgetDemoScene.Build);
        SceneManager.Register(BattleDemoScene.Name, BattleDemoScene.Build);
    }
}
