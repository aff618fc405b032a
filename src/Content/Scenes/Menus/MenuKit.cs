using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>The parts every menu screen is made of, in one look, laid out against 1920×1080.</summary>
public static class MenuKit
{
    public static readonly Color Gold = Color.FromHex("#FFC23D");
    public static readonly Color Cyan = Color.FromHex("#3FD5FF");
    public static readonly Color Slate = Color.FromHex("#55607A");

    /// <summary>Places an element by its top-left corner, from the top-left of its parent.</summary>
    public static T At<T>(this T c, float x, float y, float w, float h)
        where T : Component
    {
        RectTransform.Ensure(c.GameObject).Place(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(w, h));
        return c;
    }

    /// <summary>Places an element by its centre, relative to an anchor point of its parent.</summary>
    public static T Centre<T>(this T c, Vector2 anchor, float x, float y, float w, float h)
        where T : Component
    {
        var rt = RectTransform.Ensure(c.GameObject).Place(anchor, new Vector2(x, y), new Vector2(w, h));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        return c;
    }

    public static Canvas Canvas(string name = "Canvas", int order = 0) => Ui.CreateCanvas(name, order);

    /// <summary>A full-screen gradient behind everything.</summary>
    public static Image Backdrop(Transform parent, Color top, Color bottom)
    {
        var bg = Ui.CreateImage("Backdrop", parent, top);
        bg.BottomColor = bottom;
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        return bg;
    }

    /// <summary>The bar along the top: title, Chinese subtitle and an optional back button.</summary>
    public static RectTransform TopBar(Transform parent, string title, string chinese, Action? back)
    {
        var bar = Ui.CreateImage("TopBar", parent, Color.FromHex("#0E1730E6"));
        bar.BottomColor = Color.FromHex("#0A1122E6");
        var rt = bar.RectTransform;
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0f, 120f);
        rt.AnchoredPosition = Vector2.Zero;
        var edge = Ui.CreateImage("Edge", bar.Transform, Gold.WithAlpha(0.85f));
        edge.RectTransform.AnchorMin = Vector2.Zero;
        edge.RectTransform.AnchorMax = new Vector2(1f, 0f);
        edge.RectTransform.Pivot = new Vector2(0.5f, 0f);
        edge.RectTransform.SizeDelta = new Vector2(0f, 4f);
        edge.RaycastTarget = false;

        var x = 48f;
        if (back != null)
        {
            var b = Button(bar.Transform, "Back", "‹ Back", back, Slate, 32f);
            b.Centre(new Vector2(0f, 0.5f), 130f, 0f, 200f, 80f);
            x = 270f;
        }

        var t = Ui.CreateText("Title", bar.Transform, title, 54f, UiTheme.TextColor, TextAnchor.MiddleLeft, FontStyle.Bold);
        t.Centre(new Vector2(0f, 0.5f), x + 380f, 14f, 760f, 66f);
        t.GameObject.AddComponent<Shadow>().Offset = new Vector2(0f, -3f);
        var s = Ui.CreateText("Subtitle", bar.Transform, chinese, 28f, Gold, TextAnchor.MiddleLeft);
        s.Centre(new Vector2(0f, 0.5f), x + 382f, -32f, 760f, 38f);
        return rt;
    }

    /// <summary>The gem counter: a dark pill with the gem and the amount; returns the amount label.</summary>
    public static Text GemsPill(Transform parent, Vector2 anchor, float x, float y)
    {
        var pill = Ui.CreateImage("GemsPill", parent, Color.FromHex("#0A1122"), ImageShape.RoundedRectangle, 34f);
        pill.OutlineWidth = 3f;
        pill.OutlineColor = Cyan;
        pill.RaycastTarget = false;
        pill.Centre(anchor, x, y, 280f, 72f);
        var gem = Ui.CreateImage("Gem", pill.Transform, Color.White);
        gem.Sprite = MenuSprites.Gem;
        gem.RaycastTarget = false;
        gem.Centre(new Vector2(0f, 0.5f), 44f, 0f, 52f, 52f);
        var amount = Ui.CreateText("Gems", pill.Transform, "0", 40f, UiTheme.TextColor, TextAnchor.MiddleRight, FontStyle.Bold);
        amount.RectTransform.Stretch(80f, 0f, 28f, 0f);
        return amount;
    }

    /// <summary>A button whose clicks also make the click sound.</summary>
    public static Button Button(Transform parent, string name, string label, Action? onClick, Color colour, float fontSize = 38f)
    {
        var b = Ui.CreateButton(name, parent, label, null, colour);
        b.OnClick.AddListener(MenuAudio.Click);
        if (onClick != null)
        {
            b.OnClick.AddListener(onClick);
        }

        b.GetComponentInChildren<Text>(true)!.FontSize = fontSize;
        return b;
    }

    /// <summary>A tall menu button: a bold label and a smaller Chinese line under it.</summary>
    public static Button BigButton(Transform parent, string name, string label, string chinese, Action? onClick, Color colour)
    {
        var b = Button(parent, name, label, onClick, colour, 46f);
        var text = b.Transform.Find("Text")!.GameObject.GetComponent<RectTransform>()!;
        text.AnchoredPosition += new Vector2(0f, 16f);
        var sub = Ui.CreateText("Chinese", b.Transform, chinese, 28f, new Color(1f, 1f, 1f, 0.8f));
        sub.RectTransform.Stretch(8f, 10f, 8f, 0f);
        sub.RectTransform.AnchorMax = new Vector2(1f, 0f);
        sub.RectTransform.Pivot = new Vector2(0.5f, 0f);
        sub.RectTransform.SizeDelta = new Vector2(-16f, 40f);
        sub.RectTransform.AnchoredPosition = new Vector2(0f, 12f);
        return b;
    }

    /// <summary>
    /// A modal panel over a dimmed screen, hidden at first and faded in whenever it is shown. Its
    /// content goes under the returned card.
    /// </summary>
    public static (GameObject Root, Transform Card) Dialog(Transform canvas, string name, string title, Vector2 size)
    {
        // Each dialog is a canvas of its own above the screen's, later ones above earlier ones.
        _ = canvas;
        var layer = Ui.CreateCanvas(name, DialogOrder());
        layer.GameObject.AddComponent<PanelGroup>();
        layer.GameObject.AddComponent<FadeIn>();
        layer.GameObject.AddComponent<Dialog>();
        var dim = Ui.CreateImage("Dim", layer.Transform, new Color(0.02f, 0.03f, 0.08f, 0.72f));
        dim.RectTransform.Stretch();
        var card = Ui.CreatePanel("Card", dim.Transform);
        card.Centre(new Vector2(0.5f, 0.5f), 0f, 0f, size.X, size.Y);
        var t = Ui.CreateText("Title", card.Transform, title, 48f, UiTheme.TextColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.Centre(new Vector2(0.5f, 1f), 0f, -56f, size.X - 80f, 64f);
        var rule = Ui.CreateImage("Rule", card.Transform, Gold.WithAlpha(0.5f));
        rule.RaycastTarget = false;
        rule.Centre(new Vector2(0.5f, 1f), 0f, -100f, size.X - 120f, 3f);
        layer.GameObject.SetActive(false);
        return (layer.GameObject, card.Transform);
    }

    private static int dialogs;

    private static int DialogOrder() => 100 + (dialogs++ % 800);

    /// <summary>Body text of a dialog, under its title.</summary>
    public static Text DialogText(Transform card, string text, float width, float height, float y = -130f)
    {
        var t = Ui.CreateText("Body", card, text, 34f, UiTheme.TextColor, TextAnchor.UpperCenter);
        t.Centre(new Vector2(0.5f, 1f), 0f, y - (height * 0.5f), width, height);
        return t;
    }

    /// <summary>The loading panel: a dark screen with a filling bar; returns the panel and the bar.</summary>
    public static (GameObject Panel, Image Bar) LoadingPanel(Transform canvas)
    {
        _ = canvas;
        var layer = Ui.CreateCanvas("LoadingScreen", 950);
        var root = Ui.CreateImage("Screen", layer.Transform, Color.FromHex("#0B1226"));
        root.BottomColor = Color.FromHex("#05080F");
        root.RectTransform.Stretch();
        layer.GameObject.AddComponent<PanelGroup>();
        var title = Ui.CreateText("Loading", root.Transform, "LOADING · 加载中", 52f, UiTheme.TextColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.Centre(new Vector2(0.5f, 0.5f), 0f, 80f, 900f, 70f);
        var track = Ui.CreateImage("Track", root.Transform, UiTheme.Track, ImageShape.RoundedRectangle, 18f);
        track.OutlineWidth = 3f;
        track.OutlineColor = Gold.WithAlpha(0.7f);
        track.Centre(new Vector2(0.5f, 0.5f), 0f, -20f, 1000f, 44f);
        var bar = Ui.CreateImage("FillBar", track.Transform, Gold, ImageShape.RoundedRectangle, 14f);
        bar.BottomColor = Gold.Shade(-0.3f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RectTransform.Stretch(6f, 6f, 6f, 6f);
        var tip = Ui.CreateText("Tip", root.Transform, "Tip: healers keep the front line standing. 提示：治疗者让前线屹立不倒。", 28f, UiTheme.TextDim, TextAnchor.MiddleCenter);
        tip.Centre(new Vector2(0.5f, 0.5f), 0f, -110f, 1400f, 44f);
        layer.GameObject.SetActive(false);
        return (layer.GameObject, bar);
    }

    /// <summary>A horizontal bar that fills from the left (epic attributes).</summary>
    public static Image Bar(Transform parent, string name, Color colour)
    {
        var track = Ui.CreateImage(name + "Track", parent, UiTheme.Track, ImageShape.RoundedRectangle, 12f);
        var fill = Ui.CreateImage(name, track.Transform, colour, ImageShape.RoundedRectangle, 10f);
        fill.BottomColor = colour.Shade(-0.3f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.Stretch(4f, 4f, 4f, 4f);
        return fill;
    }
}
