/*
 * Assembles the level selection in code around a Rally_LevelSelection component that holds the
 * selection. Build creates that component first, because the back and arrow buttons bind to its
 * methods, then lays the cards out on one page and hands page, arrows and loading panel back to
 * it. After that small components work each frame: LevelKeys turns keys into the same calls the
 * arrow buttons make and writes the caption, ShowWhenHidden drives the padlocks and GemsLabel
 * shows the saved gems.
 */
using System.Globalization;
using System.Numerics;
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.UI;
using FlowScene = BattleSim.Game.flow.Scenes;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>
/// "LevelSelection": a strip of level cards that slides one card per arrow press, the highlighted
/// card in the middle; open levels show their number, locked ones a padlock.
/// </summary>
public static class LevelSelectionScene
{
    /// <summary>Cards on the strip; levels past <see cref="PlayableLevels"/> stay locked.</summary>
    public static int ButtonCount => Math.Max(10, PlayableLevels);

    /// <summary>Levels that exist (the campaign sets it).</summary>
    public static int PlayableLevels { get; set; } = 6;

    public static readonly Vector2 CardSize = new(240f, 300f);

    public static void Build(Scene scene)
    {
        _ = scene;
        MenuAudio.AddTo(music: true);
        var select = new GameObject("LevelSelection").AddComponent<Rally_LevelSelection>();
        select.PreviousScene = FlowScene.MainMenu;
        select.NextScene = FlowScene.GamePlay;
        select.Locked = true;
        // A copy taken at build time: changing the static property later does not reach a screen
        // that is already open.
        select.PlayableLevels = PlayableLevels;
        var click = select.GameObject.AddComponent<AudioSource>();
        click.Clip = MenuSounds.Click;
        select.ButtonClick = click;

        var canvas = MenuKit.Canvas();
        var root = canvas.Transform;
        MenuKit.Backdrop(root, Color.FromHex("#2B4A7E"), Color.FromHex("#0B1326"));
        Hills(root);
        MenuKit.TopBar(root, "Select Level", "选择关卡", select.BackBtn);
        var gems = MenuKit.GemsPill(root, new Vector2(1f, 1f), -200f, -60f);
        // Goes on the pill's own text object, since GemsLabel looks for a Text beside itself.
        gems.GameObject.AddComponent<GemsLabel>();

        var view = Ui.CreateRect("Viewport", root, new Vector2(1500f, 440f));
        view.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(1500f, 440f));
        // Clips the strip to the 1500 by 440 window; the cards reach far beyond it to the right.
        view.GameObject.AddComponent<RectMask>();
        // The page is only one card in size and centred in the window; its cards spread out past
        // its edges.
        var page = Ui.CreateRect("Page", view.Transform, new Vector2(CardSize.X, CardSize.Y));
        page.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        for (var i = 0; i < ButtonCount; i++)
        {
            // Card i carries level i + 1 and sits i steps right of the page's centre, so sliding
            // the page left by i steps brings it to the middle. LevelKeys relies on the same order
            // when it turns an index into a level number.
            Card(page.Transform, i + 1, i * Rally_LevelSelection.PageStep);
        }

        select.LevelsPanel = new[] { page.GameObject };
        select.Left = MenuKit.Button(root, "Left", "‹", select.ShowPrevious, UiTheme.Primary, 72f);
        select.Left.Centre(new Vector2(0.5f, 0.5f), -840f, 20f, 110f, 140f);
        select.Right = MenuKit.Button(root, "Right", "›", select.ShowNext, UiTheme.Primary, 72f);
        select.Right.Centre(new Vector2(0.5f, 0.5f), 840f, 20f, 110f, 140f);

        var caption = Ui.CreateText("LevelCaption", root, string.Empty, 40f, UiTheme.TextColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        caption.Centre(new Vector2(0.5f, 0.5f), 0f, -270f, 1500f, 56f);
        var hint = Ui.CreateText("Hint", root, "Click a level to play · arrow keys to browse, Enter to play · 点击关卡开始", 30f, UiTheme.TextDim, TextAnchor.MiddleCenter);
        hint.Centre(new Vector2(0.5f, 0f), 0f, 90f, 1500f, 44f);
        var keys = caption.GameObject.AddComponent<LevelKeys>();
        keys.Selection = select;
        keys.Caption = caption;

        var (loading, bar) = MenuKit.LoadingPanel(root);
        select.LoadingScreen = loading;
        select.FillBar = bar;
    }

    // A level card: its first child is the open face (number and caption); the padlock lies under it.
    private static void Card(Transform page, int level, float x)
    {
        // No action is passed, and the only listener added here plays the click sound; starting
        // the level is not wired in this method.
        var b = Ui.CreateButton(level.ToString(CultureInfo.InvariantCulture), page, string.Empty, null, Color.FromHex("#3A6FD8"), CardSize);
        b.OnClick.AddListener(MenuAudio.Click);
        b.Centre(new Vector2(0.5f, 0.5f), x, 0f, CardSize.X, CardSize.Y);
        // The button comes with a "Text" child even for an empty label. It must go at once, not at
        // the end of the frame, so that the face created next is the first child.
        GameObject.DestroyImmediate(b.Transform.Find("Text")!.GameObject);
        var face = Ui.CreateRect("Face", b.Transform);
        face.Stretch();
        var number = Ui.CreateText("Number", face.Transform, level.ToString(CultureInfo.InvariantCulture), 120f, UiTheme.TextColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        number.RectTransform.Stretch(0f, 60f, 0f, 20f);
        number.GameObject.AddComponent<Shadow>().Offset = new Vector2(0f, -4f);
        var cap = Ui.CreateText("Caption", face.Transform, "Level · 关卡", 28f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleCenter);
        cap.RectTransform.Stretch(0f, 24f, 0f, 230f);
        var lockIcon = Ui.CreateImage("Lock", b.Transform, Color.White);
        lockIcon.Sprite = MenuSprites.Lock;
        // Lets clicks on the padlock pass through to the button.
        lockIcon.RaycastTarget = false;
        lockIcon.Centre(new Vector2(0.5f, 0.5f), 0f, 10f, 120f, 120f);
        lockIcon.GameObject.AddComponent<ShowWhenHidden>().Other = face.GameObject;
    }

    // Soft hills along the bottom, so the screen is not a flat gradient.
    private static void Hills(Transform root)
    {
        for (var i = 0; i < 3; i++)
        {
            // The three ellipses are centred at 5, 50 and 95 percent of the width and below the
            // bottom edge. With a half height of 260 their tops rise 140, 160 and 180 above it.
            var hill = Ui.CreateImage("Hill" + i, root, Color.FromHex(i == 1 ? "#1E3A2C" : "#18301F").WithAlpha(0.9f), ImageShape.Ellipse);
            hill.RaycastTarget = false;
            hill.Centre(new Vector2((i * 0.45f) + 0.05f, 0f), 0f, -120f + (i * 20f), 1400f, 520f);
        }
    }

    /// <summary>Shows its object exactly while <see cref="Other"/> is hidden (a locked card's padlock).</summary>
    private sealed class ShowWhenHidden : Component
    {
        public GameObject? Other;

        /// <summary>
        /// Runs after the Update calls, so a face switched there gets the right padlock in the same
        /// frame.
        /// </summary>
        protected override void LateUpdate()
        {
            if (Other != null && GetComponent<Image>() is { } img)
            {
                // Switches the image and not the object: an inactive object would get no more
                // LateUpdate and could never show itself again.
                img.Enabled = !Other.ActiveSelf;
            }
        }
    }

    /// <summary>The arrow keys move the highlight, Enter plays it; the caption names the highlighted level.</summary>
    private sealed class LevelKeys : Component
    {
        public Rally_LevelSelection? Selection;
        public Text? Caption;

        protected override void Update()
        {
            // Besides a missing selection, this stops keys and caption once Selection.async is
            // set. The test for no buttons also protects the Clamp below, which throws when its
            // upper limit is -1.
            if (Selection == null || Selection.LevelButtons.Count == 0 || Selection.async != null)
            {
                return;
            }

            // The keys obey the same Interactable state as the arrow buttons, and a missing button
            // counts as disabled. If both keys go down in one frame, right wins.
            if (Input.GetKeyDown(KeyCode.RightArrow) && Selection.Right is { Interactable: true })
            {
                Selection.ShowNext();
            }
            else if (Input.GetKeyDown(KeyCode.LeftArrow) && Selection.Left is { Interactable: true })
            {
                Selection.ShowPrevious();
            }

            // Read after the arrow keys were handled, so Enter and the caption use the index as
            // those calls left it.
            var i = Math.Clamp(Selection.index, 0, Selection.LevelButtons.Count - 1);
            var button = Selection.LevelButtons[i];
            if (Input.GetKeyDown(KeyCode.Return) && button.Interactable)
            {
                button.Press();
            }

            if (Caption != null)
            {
                var level = i + 1;
                // An open level shows its name; a closed one depends on whether it exists. With 6
                // playable levels and a saved level of 3, card 8 reads "coming soon", while cards
                // 4 to 6 all say to win level 3 first.
                Caption.Value = button.Interactable
                    ? $"Level {level} · 第{level}关"
                    : level > Selection.PlayableLevels
                        ? $"Level {level} · coming soon · 敬请期待"
                        : $"Level {level} · locked: win level {SaveData.Instance.Level} first · 未解锁";
            }
        }
    }

    /// <summary>Keeps a label on the saved gems.</summary>
    private sealed class GemsLabel : Component
    {
        protected override void Update()
        {
            if (GetComponent<Text>() is { } t)
            {
                // Read from the save each frame, so a change in gems shows without any event.
                t.Value = SaveData.Instance.Gems.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
