/*
 * Assembles the main menu over a running battle and wires it to a Rally_MainMenu component. Build
 * creates the battle, the music and that component first, since many buttons bind straight to its
 * methods. The dialogs come next, because the buttons made after them capture the dialog objects
 * in order to open them. Dialogs open and close through SetActive in small lambdas, while the
 * other actions go to the menu component, which at the end receives the widgets and dialogs it
 * works with.
 */
using System.Numerics;
using BattleSim.Content.Scenes.WidgetDemo;
using BattleSim.Game.flow;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;
using FlowScene = BattleSim.Game.flow.Scenes;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>
/// "MainMenu": the demonstration battle fills the screen; the menu's buttons sit in a column on the
/// left, gems and the music switch at the top right, and every dialog over it.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// The Chinese half repeats the English one, so a change to the rules must be made in both.
    /// </summary>
    public const string HelpText =
        "Campaign: beat each level's enemy army to open the next one and earn gems.\n" +
        "Place units on your side of the grid within the level's cash, then press Fight.\n" +
        "Sandbox: place both armies yourself and watch who wins.\n" +
        "Spend gems on upgrades and epic units. Escape goes back.\n\n" +
        "战役：击败每关的敌军，解锁下一关并赢得宝石。\n" +
        "在预算内把部队放到你的格子上，然后开战。\n" +
        "沙盒：双方部队都由你布置。宝石可用于升级和史诗单位。";

    public static void Build(Scene scene)
    {
        _ = scene;
        MenuBattle.Build();
        MenuAudio.AddTo(music: true);
        var menu = new GameObject("MainMenu").AddComponent<Rally_MainMenu>();
        menu.NextScene = FlowScene.LevelSelection;
        menu.MusicOn = MenuSprites.MusicOn;
        menu.MusicOff = MenuSprites.MusicOff;

        var canvas = MenuKit.Canvas();
        var root = canvas.Transform;

        // A dark band behind the column keeps the buttons readable over the battle.
        var band = Ui.CreateImage("Band", root, new Color(0.03f, 0.05f, 0.12f, 0.78f));
        // The band thins out from an alpha of 0.78 at the top to 0.55 at the bottom.
        band.BottomColor = new Color(0.03f, 0.05f, 0.12f, 0.55f);
        band.RaycastTarget = false;
        band.RectTransform.AnchorMin = Vector2.Zero;
        // Together with the zero minimum this pins the band to the left edge over the full height,
        // so the height of 0 in SizeDelta means "as tall as the parent". Its 760 of width covers
        // the button column, which ends at 70 + 560 = 630.
        band.RectTransform.AnchorMax = new Vector2(0f, 1f);
        band.RectTransform.Pivot = new Vector2(0f, 0.5f);
        band.RectTransform.SizeDelta = new Vector2(760f, 0f);
        band.RectTransform.AnchoredPosition = Vector2.Zero;

        var emblem = Ui.CreateImage("Emblem", root, Color.White);
        emblem.Sprite = DemoSprites.Emblem();
        emblem.RaycastTarget = false;
        emblem.At(60f, 46f, 110f, 110f);
        var title = Ui.CreateText("Title", root, "BATTLE SIMULATOR", 54f, UiTheme.TextColor, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.At(186f, 46f, 540f, 70f);
        // Lets the title shrink from 54 down to 30 to fit its 540 of width.
        title.BestFit = true;
        title.MaxSize = 54f;
        title.MinSize = 30f;
        title.GameObject.AddComponent<Shadow>().Offset = new Vector2(0f, -3f);
        Ui.CreateText("Chinese", root, "战斗模拟器", 36f, MenuKit.Gold, TextAnchor.MiddleLeft, FontStyle.Bold).At(188f, 112f, 500f, 46f);

        // Dialog returns two things: the whole dialog, which is shown and hidden, and the card
        // inside it, which takes the content. The dialogs below follow the same pattern.
        var (help, helpCard) = MenuKit.Dialog(root, "HelpScreen", "How to play · 玩法", new Vector2(1400f, 780f));
        var helpText = MenuKit.DialogText(helpCard, HelpText, 1260f, 500f);
        helpText.Alignment = TextAnchor.UpperLeft;
        helpText.FontSize = 32f;
        MenuKit.Button(helpCard, "CloseHelp", "Got it · 知道了", () => help.SetActive(false), UiTheme.Primary).Centre(new Vector2(0.5f, 0f), 0f, 70f, 320f, 84f);

        var settings = SettingsPanel.Build(root);
        // The second dialog has no button here that opens it; it is only passed on to the menu's
        // dialog list at the end.
        var (upgrades, notEnough) = UpgradePanel.Build(root);

        var (exit, exitCard) = MenuKit.Dialog(root, "ExitDialogue", "Leave the game? · 退出游戏？", new Vector2(900f, 420f));
        MenuKit.DialogText(exitCard, "Your progress is saved. 进度已保存。", 800f, 60f);
        MenuKit.Button(exitCard, "Stay", "Stay · 留下", () => exit.SetActive(false), UiTheme.Primary).Centre(new Vector2(0.5f, 0f), -170f, 80f, 300f, 90f);
        MenuKit.Button(exitCard, "ExitYes", "Exit · 退出", menu.ExitGame, UiTheme.Danger).Centre(new Vector2(0.5f, 0f), 170f, 80f, 300f, 90f);

        var (reset, resetCard) = MenuKit.Dialog(root, "ResetDialog", "Reset progress? · 重置进度？", new Vector2(960f, 460f));
        MenuKit.DialogText(resetCard, "Levels, gems, upgrades and epic units start over.\n关卡、宝石、升级和史诗单位都将重新开始。", 860f, 110f);
        MenuKit.Button(resetCard, "ResetNo", "Cancel · 取消", () => reset.SetActive(false), UiTheme.Primary).Centre(new Vector2(0.5f, 0f), -180f, 80f, 320f, 90f);
        MenuKit.Button(resetCard, "ResetYes", "Reset · 重置", () =>
        {
            // The reset comes first, so that the dialog closes and the notice reports success only
            // after the call has returned; if it threw, neither would happen.
            menu.ResetSaveData();
            reset.SetActive(false);
            Notice.Show("Progress reset: a new game begins. 进度已重置。");
        }, UiTheme.Danger).Centre(new Vector2(0.5f, 0f), 180f, 80f, 320f, 90f);

        var column = Ui.CreateRect("Buttons", root, new Vector2(560f, 700f));
        column.Place(new Vector2(0f, 0.5f), new Vector2(70f, -40f), new Vector2(560f, 700f));
        // The order here is the order on screen, from top to bottom. Upgrades and Settings open
        // dialogs built above; the other three call the menu component.
        var items = new (string Name, string Label, string Chinese, Action Click, Color Colour)[]
        {
            ("Campaign", "Campaign", "战役", menu.PlayBtn, MenuKit.Gold.Shade(-0.1f)),
            ("Sandbox", "Sandbox", "沙盒模式", menu.SandboxMode, UiTheme.Success),
            ("Epic", "Epic Units", "史诗单位", menu.EpicSelection, Color.FromHex("#9B5CFF")),
            ("Upgrades", "Upgrades", "升级", () => upgrades.SetActive(true), UiTheme.Primary),
            ("Settings", "Settings", "设置", () => settings.SetActive(true), MenuKit.Slate),
        };
        for (var i = 0; i < items.Length; i++)
        {
            var it = items[i];
            // A step of 138 for a height of 118 leaves gaps of 20; five buttons take 4 * 138 + 118
            // = 670 of the column's 700.
            MenuKit.BigButton(column.Transform, it.Name, it.Label, it.Chinese, it.Click, it.Colour).At(0f, i * 138f, 560f, 118f);
        }

        menu.Gems = MenuKit.GemsPill(root, new Vector2(1f, 1f), -360f, -80f);
        var music = Ui.CreateButton("MusicBtn", root, string.Empty, null, MenuKit.Slate, new Vector2(96f, 96f));
        // The button was made without an action, so the click sound and the music switch are both
        // added as listeners.
        music.OnClick.AddListener(MenuAudio.Click);
        music.OnClick.AddListener(menu.MusicClick);
        music.Centre(new Vector2(1f, 1f), -150f, -80f, 96f, 96f);
        var face = Ui.CreateImage("Face", music.Transform, Color.White);
        face.RaycastTarget = false;
        face.RectTransform.Stretch(18f, 18f, 18f, 18f);
        // The face gets no sprite here: the menu component holds the on and off pictures, and the
        // button it is given leads to this image through TargetGraphic.
        music.TargetGraphic = face;
        menu.MusicBtn = music;

        var small = new (string Name, string Label, Action Click, Color Colour)[]
        {
            ("Help", "Help · 帮助", () => help.SetActive(true), MenuKit.Slate),
            ("Rate", "Rate · 评分", menu.ShowRateUs, MenuKit.Slate),
            ("Reset", "Reset · 重置", () => reset.SetActive(true), Color.FromHex("#8A3A44")),
            ("Exit", "Exit · 退出", () => exit.SetActive(true), UiTheme.Danger),
        };
        for (var i = 0; i < small.Length; i++)
        {
            var s = small[i];
            // Counts back from the right edge so the last entry stays in the corner: Exit is
            // centred at -160 and Help, three steps of 270 further, at -970. A width of 250 leaves
            // gaps of 20.
            MenuKit.Button(root, s.Name, s.Label, s.Click, s.Colour, 30f).Centre(new Vector2(1f, 0f), -160f - ((small.Length - 1 - i) * 270f), 70f, 250f, 80f);
        }

        var (loading, bar) = MenuKit.LoadingPanel(root);
        menu.HelpScreen = help;
        menu.ExitDialogue = exit;
        menu.LoadingScreen = loading;
        menu.FillBar = bar;
        // Lists all six dialogs built above, but not the loading panel, which has its own field. A
        // new dialog must be added here for the menu component to know of it.
        menu.Dialogs.AddRange(new[] { help, settings, upgrades, reset, exit, notEnough });
    }
}
