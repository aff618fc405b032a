/*
 * Fills the scene manager's table of names, each with a build method and a short description.
 * Register adds the game's own screens first, tells the level selection how many levels the
 * campaign has, then gives any flow name still without a builder a placeholder, and adds the
 * demonstrations last. It hands over method references only, so no scene is built here.
 */
using BattleSim.Content.Scenes.Menus;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Scenes;

/// <summary>The game's screens by name, and the demonstration scenes. Screens not built yet load as a placeholder view.</summary>
public static class GameScenes
{
    /// <summary>The game's own scene names, in flow order, plus the spare one no code loads.</summary>
    public static readonly string[] FlowScenes = { "SplashScreen", "MainMenu", "LevelSelection", "PlayerSelection", "GamePlay", "rerazar" };

    /// <summary>
    /// Must run before a scene is loaded by one of these names.
    /// </summary>
    public static void Register()
    {
        UnitIcons.Register();
        SceneManager.Register("SplashScreen", SplashScreenScene.Build, "the splash screen: loads the save, then a click opens the main menu");
        SceneManager.Register("MainMenu", MainMenuScene.Build, "the main menu over its demonstration battle");
        SceneManager.Register("LevelSelection", LevelSelectionScene.Build, "the campaign's level selection");
        SceneManager.Register("PlayerSelection", PlayerSelectionScene.Build, "the epic units: unlock with gems and play");

        SceneManager.Register(Play.GamePlayScene.Name, Play.GamePlayScene.Build, "the battle: a campaign level or sandbox, placed with the mouse and fought");
        // Replaces the default of 6 with the real level count. LevelSelectionScene reads it when
        // it builds, for the number of cards and for which may open, so it has to be set before
        // that screen loads.
        LevelSelectionScene.PlayableLevels = Levels.CampaignLevels.All.Count;

        SceneManager.Register(Play.Playthrough.SceneName, Play.Playthrough.Build, "the first level played by a script through the mouse; prints the result and quits");

        // Has to follow the real registrations: the Exists check leaves those alone and catches
        // only names without a builder, such as "rerazar".
        foreach (var name in FlowScenes)
        {
            if (!SceneManager.Exists(name))
            {
                SceneManager.Register(name, PlaceholderScene.BuildWithBack, "not built yet: a placeholder screen");
            }
        }

        SceneManager.Register(DemoScene.Name, DemoScene.Build, "showcase: 2000 soldiers march among trees, rocks and fires");
        SceneManager.Register(WidgetDemoScene.Name, WidgetDemoScene.Build, "the interface kit: buttons, sliders, toggles, sticks and text");
        SceneManager.Register(BattleDemoScene.Name, BattleDemoScene.Build, "100 against 100 foot soldiers fight to the end in a landscape");
        SceneManager.Register(RangedDemoScene.Name, RangedDemoScene.Build, "archers, guns, catapults, mages, bombers, flame throwers and knights against a foot army");
        SceneManager.Register(UnitGalleryScene.Name, UnitGalleryScene.Build, "every unit type at its four upgrade levels, both sides");
        SceneManager.Register(AirSeaDemoScene.Name, AirSeaDemoScene.Build, "aircraft, tanks, jeeps and ships of both sides fight over a coast");
        SceneManager.Register(MassBattleScene.Name, MassBattleScene.Build, "1000 against 1000 foot soldiers meet on a wide field");
    }
}
