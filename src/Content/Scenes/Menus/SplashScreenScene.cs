/*
 * Sets up the splash screen: a Rally_SplashScreen component that knows the next scene, a small 3D
 * line-up, and a canvas with title and prompt above it. Build makes the component first and later
 * gives it the hidden prompt, while Field places the camera, light, ground and units. The units
 * come from UnitModel, so they are looks only and do not fight.
 */
using System.Numerics;
using BattleSim.Content.Scenes.WidgetDemo;
using BattleSim.Game.flow;
using FlowScene = BattleSim.Game.flow.Scenes;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>
/// "SplashScreen": two small armies face each other under the title while the save loads and the
/// main menu loads behind; a click or key lets the menu in.
/// </summary>
public static class SplashScreenScene
{
    public const string TapText = "Click or press any key to continue · 点击继续";

    public static void Build(Scene scene)
    {
        _ = scene;
        var splash = new GameObject("SplashScreen").AddComponent<Rally_SplashScreen>();
        splash.NextScene = FlowScene.MainMenu;
        splash.WaitTime = 1f;

        Field();
        var canvas = MenuKit.Canvas();
        var root = canvas.Transform;
        // Clear at the top and three quarters opaque at the bottom, which darkens the scene behind
        // the prompt and footer and leaves the upper part bright.
        var shade = Ui.CreateImage("Shade", root, new Color(0.02f, 0.04f, 0.1f, 0.0f));
        shade.BottomColor = new Color(0.02f, 0.04f, 0.1f, 0.75f);
        shade.RectTransform.Stretch();
        shade.RaycastTarget = false;

        var emblem = Ui.CreateImage("Emblem", root, Color.White);
        emblem.Sprite = DemoSprites.Emblem();
        emblem.RaycastTarget = false;
        emblem.Centre(new Vector2(0.5f, 1f), 0f, -170f, 170f, 170f);
        var title = Ui.CreateText("Title", root, "BATTLE SIMULATOR", 120f, UiTheme.TextColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.Centre(new Vector2(0.5f, 1f), 0f, -340f, 1600f, 140f);
        var ts = title.GameObject.AddComponent<Shadow>();
        ts.Offset = new Vector2(0f, -6f);
        ts.Color = new Color(0f, 0f, 0f, 0.55f);
        var cn = Ui.CreateText("Chinese", root, "战斗模拟器", 64f, MenuKit.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        cn.Centre(new Vector2(0.5f, 1f), 0f, -450f, 1000f, 80f);
        cn.GameObject.AddComponent<Shadow>().Offset = new Vector2(0f, -3f);

        var tap = Ui.CreateText("TapToContinue", root, TapText, 44f, UiTheme.TextColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        tap.Centre(new Vector2(0.5f, 0f), 0f, 150f, 1600f, 64f);
        tap.GameObject.AddComponent<Shadow>().Offset = new Vector2(0f, -3f);
        // Pulse looks up the Text on its own object in Awake, so it belongs on the prompt itself.
        tap.GameObject.AddComponent<Pulse>();
        // Starts hidden; the splash component gets the reference with which to show it.
        tap.GameObject.SetActive(false);
        splash.TapToContinue = tap.GameObject;

        var foot = Ui.CreateText("Footer", root, "Place your army. Press fight. Watch it unfold.", 28f, UiTheme.TextDim, TextAnchor.MiddleCenter);
        foot.Centre(new Vector2(0.5f, 0f), 0f, 70f, 1600f, 40f);
        MenuAudio.AddTo(music: false);
    }

    // Four soldiers a side, facing each other on the grass.
    private static void Field()
    {
        SceneKit.AddCamera(new Vector3(0f, 2.2f, -7.5f), new Vector3(0f, 2f, 2f), 45f);
        SceneKit.AddSun(40f, -30f);
        SceneKit.AddGround(200f, new Color(0.42f, 0.62f, 0.33f));
        // These are catalog ids. The loop turns its index into upgrade levels 3 - i and i, which
        // stay within 0 to 3 only for four entries; a fifth would ask for level -1.
        int[] types = { 0, 1, 0, 3 };
        for (var i = 0; i < types.Length; i++)
        {
            var z = 1.4f * i;
            UnitModel.Build(types[i], 3 - i, true, new Vector3(-2.4f - (0.9f * i), 0f, z), 75f);
            // The second side takes the next type along, wrapping at the end, and the opposite
            // level. At i = 3 the left unit is type 3 at level 0, x = -5.1, and the right one type
            // 0 at level 3, x = 5.1.
            UnitModel.Build(types[(i + 1) % 4], i, false, new Vector3(2.4f + (0.9f * i), 0f, z), -75f);
        }
    }
}
