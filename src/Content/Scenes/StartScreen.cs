/*
 * Builds the title card over the placeholder scene and wires each button to what it opens. Build
 * creates the backdrop first, then the canvas, the card and its contents, all parented to the
 * card. The rows go through AddButton, which adds a hint line under the label; Quit has no hint
 * and is made directly.
 */
using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes;

/// <summary>
/// The first screen until the real splash screen and menus exist: the field behind a title card and
/// buttons into the playable scenes.
/// </summary>
public static class StartScreen
{
    public static void Build(Scene scene)
    {
        PlaceholderScene.Build(scene);
        var canvas = Ui.CreateCanvas("Canvas");

        var card = Ui.CreatePanel("Card", canvas.Transform);
        // Children below are placed from the card's top centre, so more negative y values lie
        // lower. Full button rows are 130 apart and 96 high, which leaves a gap of 34.
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(760f, 850f));

        var title = Ui.CreateText("Title", card.Transform, "BATTLE SIMULATOR", 72f, UiTheme.Accent, style: FontStyle.Bold);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(700f, 100f));
        var sub = Ui.CreateText("Subtitle", card.Transform, "Place your army. Press fight. Watch it unfold.", 30f, UiTheme.TextDim);
        sub.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(700f, 50f));

        // The level is read inside the lambda, when the button is pressed, so it reflects the save
        // data at that moment. Campaign and Sandbox share a row: 270 wide at x -145 and 145 leaves
        // 20 between them.
        AddButton(card.Transform, "Campaign", "Play the next campaign level", -250f, UiTheme.Success, () => Play.GamePlayScene.Open(Game.persistence.SaveData.Instance.Level, sandbox: false), 270f, -145f);
        AddButton(card.Transform, "Sandbox", "Place both armies", -250f, UiTheme.Accent.Shade(-0.2f), () => Play.GamePlayScene.Open(1, sandbox: true), 270f, 145f);
        AddButton(card.Transform, "Battle", "Fight a battle: 100 against 100", -380f, UiTheme.Danger, () => SceneManager.LoadScene(BattleDemoScene.Name));
        AddButton(card.Transform, "Showcase", "2000 soldiers on the march", -510f, UiTheme.Primary, () => SceneManager.LoadScene(DemoScene.Name));
        AddButton(card.Transform, "Interface", "Every control of the game's screens", -640f, UiTheme.Success, () => SceneManager.LoadScene(WidgetDemoScene.Name));

        var quit = Ui.CreateButton("Quit", card.Transform, "Quit", Application.Quit, new Color(0.3f, 0.34f, 0.42f), new Vector2(220f, 70f));
        quit.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -755f), new Vector2(220f, 70f));
    }

    private static void AddButton(Transform parent, string label, string hint, float y, Color color, Action onClick, float width = 560f, float x = 0f)
    {
        var b = Ui.CreateButton(label, parent, label, onClick, color, new Vector2(width, 96f));
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(width, 96f));
        var h = Ui.CreateText("Hint", b.Transform, hint, 22f, new Color(1f, 1f, 1f, 0.75f));
        h.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(width - 20f, 30f));
        // Relies on the button having a child named "Text" with a RectTransform; without it this
        // throws. The label moves up 12 units to make room for the hint at the bottom edge.
        var text = b.Transform.Find("Text")!.GameObject.GetComponent<RectTransform>()!;
        text.AnchoredPosition += new Vector2(0f, 12f);
    }
}
