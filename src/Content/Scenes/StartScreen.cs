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
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(760f, 720f));

        var title = Ui.CreateText("Title", card.Transform, "BATTLE SIMULATOR", 72f, UiTheme.Accent, style: FontStyle.Bold);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(700f, 100f));
        var sub = Ui.CreateText("Subtitle", card.Transform, "Place your army. Press fight. Watch it unfold.", 30f, UiTheme.TextDim);
        sub.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(700f, 50f));

        AddButton(card.Transform, "Battle", "Fight a battle: 100 against 100", -250f, UiTheme.Danger, () => SceneManager.LoadScene(BattleDemoScene.Name));
        AddButton(card.Transform, "Showcase", "2000 soldiers on the march", -380f, UiTheme.Primary, () => SceneManager.LoadScene(DemoScene.Name));
        AddButton(card.Transform, "Interface", "Every control of the game's screens", -510f, UiTheme.Success, () => SceneManager.LoadScene(WidgetDemoScene.Name));

        var quit = Ui.CreateButton("Quit", card.Transform, "Quit", Application.Quit, new Color(0.3f, 0.34f, 0.42f), new Vector2(220f, 70f));
        quit.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -625f), new Vector2(220f, 70f));
    }

    private static void AddButton(Transform parent, string label, string hint, float y, Color color, Action onClick)
    {
        var b = Ui.CreateButton(label, parent, label, onClick, color, new Vector2(560f, 96f));
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(560f, 96f));
        var h = Ui.CreateText("Hint", b.Transform, hint, 22f, new Color(1f, 1f, 1f, 0.75f));
        h.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(540f, 30f));
        var text = b.Transform.Find("Text")!.GameObject.GetComponent<RectTransform>()!;
        text.AnchoredPosition += new Vector2(0f, 12f);
    }
}
