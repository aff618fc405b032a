/*
 * Lays out the widget demo and hands the widgets that change to a WidgetDemoController. Build
 * makes the canvas and controller first, because each section method parents to that canvas or
 * stores its sliders, labels and images in the controller's properties. From then on the
 * controller's Update reads the sliders and writes the labels, fills and opacities. The arena goes
 * another way: sticks drive input axes, StickMover moves world objects by them, and ArenaToken
 * draws their positions. The two At helpers and Card give the sections a shared layout in top-left
 * coordinates.
 */
using System.Globalization;
using System.Numerics;
using BattleSim.Content.Scenes.WidgetDemo;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes;

/// <summary>
/// "WidgetDemo": every interface widget on one screen, laid out against 1920×1080 — buttons (normal,
/// disabled, locked), sliders (whole numbers and free), toggles and a toggle group, filled images
/// (horizontal and radial), pictures at native size and kept in aspect, a panel group with live alpha and
/// flags, a modal dialog, Latin and Chinese text, and two on-screen sticks moving objects.
/// </summary>
public static class WidgetDemoScene
{
    public const string Name = "WidgetDemo";

    public static void Build(Scene scene)
    {
        BackToStart.AddTo(scene);
        _ = scene;
        var canvas = Ui.CreateCanvas("Canvas");
        var root = canvas.Transform;
        // The controller sits on the main canvas, not the dialog's, so it keeps updating whether
        // or not the dialog is visible.
        var controller = canvas.GameObject.AddComponent<WidgetDemoController>();

        var bg = Ui.CreateImage("Background", root, Color.FromHex("#22345C"));
        bg.BottomColor = Color.FromHex("#0B1020");
        bg.RectTransform.Stretch();
        // The background spans the whole screen, so it opts out of pointer hits; otherwise empty
        // space would count as a widget under the pointer.
        bg.RaycastTarget = false;

        TopBar(root);
        ButtonsCard(root, controller);
        SlidersCard(root, controller);
        ImagesCard(root, controller);
        Arena(root, controller);
        Dialog(controller);
    }

    /// <summary>
    /// Places a rectangle from its parent's top-left corner with y counted downward. The sign is
    /// flipped because canvas y grows upward: At(36, 24, ...) becomes an anchored position of (36,
    /// -24).
    /// </summary>
    private static RectTransform At(this RectTransform rt, float x, float y, float w, float h) =>
        rt.Place(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(w, h));

    /// <summary>
    /// Lets any component be placed in the same expression that creates it, by returning the
    /// component itself. The inner call has a RectTransform receiver, for which C# prefers the
    /// non-generic overload above; without that overload this method would call itself forever.
    /// </summary>
    private static T At<T>(this T c, float x, float y, float w, float h)
        where T : Component
    {
        Platform.UI.RectTransform.Ensure(c.GameObject).At(x, y, w, h);
        return c;
    }

    /// <summary>
    /// The bar's anchors span the parent's top edge, so a width delta of 0 means full width at any
    /// canvas size. The pivot on its top edge makes the 120 units of height hang downward.
    /// </summary>
    private static void TopBar(Transform root)
    {
        var bar = Ui.CreateImage("TopBar", root, Color.FromHex("#0E1730F2"));
        bar.BottomColor = Color.FromHex("#0A1122F2");
        bar.RectTransform.AnchorMin = new Vector2(0f, 1f);
        bar.RectTransform.AnchorMax = Vector2.One;
        bar.RectTransform.Pivot = new Vector2(0.5f, 1f);
        bar.RectTransform.SizeDelta = new Vector2(0f, 120f);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
        // A 4-unit line along the bar's bottom edge, stretched across by its anchors in the same
        // way.
        var edge = Ui.CreateImage("Edge", bar.Transform, UiTheme.Accent.WithAlpha(0.85f));
        edge.RectTransform.AnchorMin = Vector2.Zero;
        edge.RectTransform.AnchorMax = new Vector2(1f, 0f);
        edge.RectTransform.Pivot = new Vector2(0.5f, 0f);
        edge.RectTransform.SizeDelta = new Vector2(0f, 4f);
        edge.RaycastTarget = false;

        var emblem = Ui.CreateImage("Logo", bar.Transform, Color.White);
        emblem.Sprite = DemoSprites.Emblem();
        emblem.PreserveAspect = true;
        emblem.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(84f, 84f));

        var title = Ui.CreateText("Title", bar.Transform, "WIDGET DEMO", 54f, UiTheme.TextColor, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(144f, 16f), new Vector2(700f, 70f));
        title.GameObject.AddComponent<Shadow>().Offset = new Vector2(0f, -3f);
        var sub = Ui.CreateText("Subtitle", bar.Transform, "控件演示 · Battle Simulator interface kit", 28f, UiTheme.TextDim, TextAnchor.MiddleLeft);
        sub.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(146f, -30f), new Vector2(900f, 40f));

        var gems = Ui.CreateImage("Gems", bar.Transform, Color.FromHex("#0A1122"), ImageShape.RoundedRectangle, 30f);
        gems.OutlineWidth = 3f;
        gems.OutlineColor = Color.FromHex("#3FD5FF");
        gems.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(260f, 68f));
        var gem = Ui.CreateImage("Gem", gems.Transform, Color.FromHex("#7FE7FF"), ImageShape.Ellipse);
        gem.BottomColor = Color.FromHex("#1B8FD0");
        gem.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(44f, 44f));
        var count = Ui.CreateText("Amount", gems.Transform, "1,250", 38f, UiTheme.TextColor, TextAnchor.MiddleRight, FontStyle.Bold);
        // The left inset of 64 clears the gem icon, which ends at 14 + 44 = 58.
        count.RectTransform.Stretch(64f, 0f, 24f, 0f);
    }

    /// <summary>
    /// Builds the frame common to the three cards and returns its transform, so callers place their
    /// widgets in card coordinates. Cards are 560 wide at x 60, 680 and 1300, which leaves 60
    /// between them and 60 at the right of a 1920 canvas. Inside, 36 of padding on each side leaves
    /// the 488 used for full-width rows.
    /// </summary>
    private static Transform Card(Transform root, string name, string title, string chinese, float x)
    {
        var card = Ui.CreatePanel(name, root);
        card.RectTransform().At(x, 150f, 560f, 600f);
        var t = Ui.CreateText("Title", card.Transform, title, 40f, UiTheme.TextColor, TextAnchor.MiddleLeft, FontStyle.Bold).At(36f, 24f, 380f, 56f);
        t.GameObject.AddComponent<Shadow>().Offset = new Vector2(0f, -2f);
        // The caption's box overlaps the title's from x 324 to 416; opposite alignments keep the
        // texts apart only while the title is short.
        Ui.CreateText("Caption", card.Transform, chinese, 30f, UiTheme.Accent, TextAnchor.MiddleRight).At(324f, 26f, 200f, 52f);
        var rule = Ui.CreateImage("Rule", card.Transform, new Color(1f, 1f, 1f, 0.1f)).At(36f, 88f, 488f, 2f);
        rule.RaycastTarget = false;
        return card.Transform;
    }

    /// <summary>
    /// Shorthand for a component's rectangle. Because this method shares the type's name, static
    /// calls on the type in this class must be written Platform.UI.RectTransform.
    /// </summary>
    private static RectTransform RectTransform(this Component c) => Platform.UI.RectTransform.Ensure(c.GameObject);

    private static void ButtonsCard(Transform root, WidgetDemoController controller)
    {
        var card = Card(root, "ButtonsCard", "Buttons", "按钮", 60f);
        // The handler only raises the controller's count; the label below changes at the
        // controller's next Update.
        var play = Ui.CreateButton("Play", card, "PLAY", controller.CountClick, UiTheme.Primary).At(36f, 112f, 488f, 104f);
        play.GetComponentInChildren<Text>()!.FontSize = 44f;

        Ui.CreateText("UpgradeCaption", card, "Upgrade", 26f, UiTheme.TextDim, TextAnchor.LowerLeft).At(36f, 236f, 236f, 34f);
        // This button and the locked one have no handler and are not interactable: they show the
        // disabled look. Two columns of 236 with a gap of 16 fill the 488 row.
        var max = Ui.CreateButton("Upgrade", card, "最大", null, UiTheme.Accent).At(36f, 274f, 236f, 88f);
        max.Interactable = false;
        Ui.CreateText("EpicCaption", card, "Epic unit", 26f, UiTheme.TextDim, TextAnchor.LowerLeft).At(288f, 236f, 236f, 34f);
        var locked = Ui.CreateButton("Epic", card, "未解锁", null, Color.FromHex("#6B7794")).At(288f, 274f, 236f, 88f);
        locked.Interactable = false;

        var dialog = Ui.CreateButton("OpenDialog", card, "Show result", controller.OpenDialog, UiTheme.Success).At(36f, 384f, 488f, 88f);
        _ = dialog;

        // Created empty because the controller writes the text each frame; a label that is not
        // assigned to the controller would stay blank.
        controller.ClickLabel = Ui.CreateText("Clicks", card, string.Empty, 30f, UiTheme.TextColor, TextAnchor.MiddleLeft).At(36f, 492f, 488f, 40f);
        controller.SelectedLabel = Ui.CreateText("Selected", card, string.Empty, 30f, UiTheme.TextDim, TextAnchor.MiddleLeft).At(36f, 536f, 488f, 40f);
    }

    private static void SlidersCard(Transform root, WidgetDemoController controller)
    {
        var card = Card(root, "SlidersCard", "Sliders & toggles", "设置", 680f);
        Ui.CreateText("QualityCaption", card, "Graphics quality", 30f, UiTheme.TextDim, TextAnchor.MiddleLeft).At(36f, 108f, 320f, 40f);
        controller.QualityLabel = Ui.CreateText("QualityValue", card, string.Empty, 30f, UiTheme.Accent, TextAnchor.MiddleRight, FontStyle.Bold).At(324f, 108f, 200f, 40f);
        // The range 0 to 2 in whole steps matches the controller's three quality names. A fourth
        // name needs a maximum of 3 here, or it can never be selected.
        controller.Quality = Ui.CreateSlider("Quality", card, 0f, 2f, 2f, wholeNumbers: true).At(22f, 150f, 516f, 56f);

        Ui.CreateText("VolumeCaption", card, "Volume", 30f, UiTheme.TextDim, TextAnchor.MiddleLeft).At(36f, 218f, 320f, 40f);
        controller.VolumeLabel = Ui.CreateText("VolumeValue", card, string.Empty, 30f, UiTheme.Accent, TextAnchor.MiddleRight, FontStyle.Bold).At(324f, 218f, 200f, 40f);
        controller.Volume = Ui.CreateSlider("Volume", card, 0f, 1f, 0.75f).At(22f, 260f, 516f, 56f);

        Ui.CreateToggle("Music", card, "Music", true).At(36f, 336f, 230f, 60f);
        Ui.CreateToggle("PostProcessing", card, "Effects", false).At(288f, 336f, 236f, 60f);

        var rule = Ui.CreateImage("Rule", card, new Color(1f, 1f, 1f, 0.1f)).At(36f, 418f, 488f, 2f);
        rule.RaycastTarget = false;
        Ui.CreateText("ResultCaption", card, "Sandbox result · 沙盒模式", 28f, UiTheme.TextDim, TextAnchor.MiddleLeft).At(36f, 432f, 488f, 40f);
        var groupObject = Ui.CreateRect("Results", card);
        // The group component sits on the toggles' parent, and each toggle also receives it
        // explicitly. Just one toggle starts on, in keeping with a single choice.
        var group = groupObject.GameObject.AddComponent<ToggleGroup>();
        groupObject.At(36f, 482f, 488f, 60f);
        Ui.CreateToggle("TeamA", groupObject.Transform, "A获胜", true, group).At(0f, 0f, 170f, 60f);
        Ui.CreateToggle("TeamB", groupObject.Transform, "B获胜", false, group).At(172f, 0f, 170f, 60f);
        Ui.CreateToggle("Draw", groupObject.Transform, "平局", false, group).At(344f, 0f, 144f, 60f);
    }

    private static void ImagesCard(Transform root, WidgetDemoController controller)
    {
        var card = Card(root, "ImagesCard", "Images & groups", "图像", 1300f);

        var track = Ui.CreateImage("LoadingTrack", card, UiTheme.Track, ImageShape.RoundedRectangle, 16f).At(36f, 112f, 488f, 32f);
        track.OutlineWidth = 2f;
        track.OutlineColor = new Color(1f, 1f, 1f, 0.12f);
        var bar = Ui.CreateImage("LoadingBar", track.Transform, UiTheme.Success.Shade(0.15f), ImageShape.RoundedRectangle, 12f);
        bar.BottomColor = UiTheme.Success.Shade(-0.2f);
        // The controller animates FillAmount, which shapes the picture only for the filled type.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // Insets of 4 leave the bar 24 high inside the 32-high track, so its corner radius of 12
        // gives fully round ends.
        bar.RectTransform.Stretch(4f, 4f, 4f, 4f);
        controller.LoadingBar = bar;
        controller.LoadingLabel = Ui.CreateText("LoadingLabel", card, string.Empty, 26f, UiTheme.TextDim, TextAnchor.MiddleLeft).At(36f, 150f, 300f, 34f);

        // The cooldown ring is three stacked discs: a dark back, a radial fill and a smaller hole
        // over it. Creation order matters, since the hole must cover the fill's centre; its inset
        // of 18 on each side is the ring's thickness.
        var ringBack = Ui.CreateImage("CooldownBack", card, UiTheme.Track, ImageShape.Ellipse).At(36f, 200f, 150f, 150f);
        var ring = Ui.CreateImage("Cooldown", ringBack.Transform, UiTheme.Accent, ImageShape.Ellipse);
        ring.BottomColor = UiTheme.Accent.Shade(-0.3f);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.RectTransform.Stretch();
        var hole = Ui.CreateImage("Hole", ringBack.Transform, Color.FromHex("#16213A"), ImageShape.Ellipse);
        hole.RectTransform.Stretch(18f, 18f, 18f, 18f);
        controller.Cooldown = ring;
        // The label is a child of the hole, so it is centred in the ring and lies over the discs.
        controller.CooldownLabel = Ui.CreateText("CooldownLabel", hole.Transform, string.Empty, 38f, UiTheme.TextColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        controller.CooldownLabel.RectTransform.Stretch();

        var emblem = Ui.CreateImage("Emblem", card, Color.White);
        emblem.Sprite = DemoSprites.Emblem();
        // The order matters here: the sprite supplies the native size, and Place then reads that
        // size back from SizeDelta. The y of -211 centres a 128-high picture on the 150-high row
        // that starts at 200.
        emblem.SetNativeSize();
        emblem.RectTransform.Place(new Vector2(0f, 1f), new Vector2(212f, -211f), emblem.RectTransform.SizeDelta);

        var frame = Ui.CreateImage("BannerFrame", card, UiTheme.Track, ImageShape.RoundedRectangle, 12f).At(364f, 200f, 160f, 150f);
        var banner = Ui.CreateImage("Banner", frame.Transform, Color.White);
        banner.Sprite = DemoSprites.Banner();
        // Inside the insets the space is 144 by 134; keeping the 2:1 shape gives a banner of 144
        // by 72 instead of a stretched one.
        banner.PreserveAspect = true;
        banner.RectTransform.Stretch(8f, 8f, 8f, 8f);

        var rule = Ui.CreateImage("Rule", card, new Color(1f, 1f, 1f, 0.1f)).At(36f, 370f, 488f, 2f);
        rule.RaycastTarget = false;
        controller.GroupAlphaLabel = Ui.CreateText("AlphaLabel", card, string.Empty, 28f, UiTheme.TextDim, TextAnchor.MiddleLeft).At(36f, 384f, 130f, 40f);
        // This slider sets the chest panel's opacity through the controller, while the toggle
        // beside it sets the input flags, so a faint panel can still take presses and an opaque
        // one can ignore them.
        controller.GroupAlpha = Ui.CreateSlider("GroupAlpha", card, 0f, 1f, 0.65f, size: new Vector2(180f, 50f)).At(156f, 380f, 180f, 50f);
        var active = Ui.CreateToggle("ChestActive", card, "Active", true, size: new Vector2(176f, 52f)).At(352f, 378f, 176f, 52f);

        var group = Ui.CreatePanel("Chest", card, Color.FromHex("#2A3A66"), 18f);
        group.RectTransform().At(36f, 446f, 488f, 124f);
        controller.Group = group;
        // Runs when the toggle changes, not now, so the panel keeps its initial flags until the
        // first switch.
        active.OnValueChanged.AddListener(on =>
        {
            group.Interactable = on;
            group.BlocksTouches = on;
        });
        Ui.CreateText("ChestTitle", group.Transform, "Reward chest", 30f, UiTheme.TextColor, TextAnchor.MiddleLeft, FontStyle.Bold).At(24f, 18f, 240f, 40f);
        var claimed = Ui.CreateText("ChestInfo", group.Transform, "+10 gems", 26f, UiTheme.TextDim, TextAnchor.MiddleLeft).At(24f, 62f, 240f, 40f);
        controller.ClaimLabel = claimed;
        // Captured by the listener below, so the count lives as long as the button and starts
        // again at 0 each time the scene is built. The first press shows "Claimed 1×".
        var claims = 0;
        var claim = Ui.CreateButton("Claim", group.Transform, "CLAIM", null, UiTheme.Accent).At(272f, 22f, 196f, 80f);
        claim.OnClick.AddListener(() =>
        {
            claims++;
            claimed.Value = string.Create(CultureInfo.InvariantCulture, $"Claimed {claims}×");
        });
    }

    /// <summary>
    /// Builds the sticks and the panel that shows their effect. Movement happens in StickMover's
    /// Update and the tokens follow in LateUpdate, so a token shows its target's position from the
    /// same frame.
    /// </summary>
    private static void Arena(Transform root, WidgetDemoController controller)
    {
        // The axis names link each stick to its mover: the left uses the pair StickMover reads by
        // default, the right the second pair, set on camMover below.
        var left = Ui.CreateJoystick("MoveStick", root, InputAxes.Horizontal, InputAxes.Vertical, 250f);
        left.RectTransform().Place(Vector2.Zero, new Vector2(90f, 52f), new Vector2(250f, 250f));
        var right = Ui.CreateJoystick("LookStick", root, InputAxes.Horizontal1, InputAxes.Vertical1, 250f);
        right.RectTransform().Place(new Vector2(1f, 0f), new Vector2(-90f, 52f), new Vector2(250f, 250f));

        var arena = Ui.CreatePanel("Arena", root, Color.FromHex("#0E1730E6"), 20f);
        arena.RectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1000f, 270f));
        var field = Ui.CreateImage("Field", arena.Transform, Color.FromHex("#1F4D3A"), ImageShape.RoundedRectangle, 14f);
        field.BottomColor = Color.FromHex("#163828");
        // The larger inset of 60 leaves room under the field for the status line, which takes 50
        // plus an offset of 6. The field comes out at 960 by 190.
        field.RectTransform.Stretch(20f, 60f, 20f, 20f);
        field.RaycastTarget = false;
        field.GameObject.AddComponent<RectMask>();
        var mid = Ui.CreateImage("Midline", field.Transform, new Color(1f, 1f, 1f, 0.18f));
        // Anchored to the middle of the top and bottom edges, so the line follows the field's
        // height and only its width of 3 is fixed.
        mid.RectTransform.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        mid.RectTransform.SizeDelta = new Vector2(3f, 0f);

        // These two objects live in the world, not on the canvas, and get no renderer here; the
        // tokens make their positions visible.
        var unitObject = new GameObject("StickTarget");
        unitObject.AddComponent<StickMover>();
        var camObject = new GameObject("CameraTarget");
        var camMover = camObject.AddComponent<StickMover>();
        camMover.HorizontalAxis = InputAxes.Horizontal1;
        camMover.VerticalAxis = InputAxes.Vertical1;
        // With a world half-extent of 8, x 4 and z 2 put the token at (220, 17.5) from the field's
        // centre.
        camObject.Transform.Position = new Vector3(4f, 0f, 2f);
        unitObject.Transform.Position = new Vector3(-4f, 0f, -1f);

        Token(field.Transform, "UnitToken", unitObject.Transform, UiTheme.Primary);
        Token(field.Transform, "CameraToken", camObject.Transform, UiTheme.Accent);

        controller.StatusLabel = Ui.CreateText("Status", arena.Transform, string.Empty, 24f, UiTheme.TextDim, TextAnchor.MiddleCenter);
        controller.StatusLabel.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        controller.StatusLabel.RectTransform.Pivot = new Vector2(0.5f, 0f);
        // The anchors span the panel's width, so -40 means 20 narrower on each side.
        controller.StatusLabel.RectTransform.SizeDelta = new Vector2(-40f, 50f);
        controller.StatusLabel.RectTransform.AnchoredPosition = new Vector2(0f, 6f);

        // The effects slot: a particle burst and a tween play here once those services exist.
        Ui.CreateRect("EffectsSlot", field.Transform, new Vector2(120f, 120f));

        Ui.CreateText("MoveHint", root, "WASD · arrows", 24f, UiTheme.TextDim, TextAnchor.MiddleCenter)
            .RectTransform.Place(Vector2.Zero, new Vector2(15f, 6f), new Vector2(400f, 36f));
        Ui.CreateText("LookHint", root, "Horizontal 1 · Vertical 1", 24f, UiTheme.TextDim, TextAnchor.MiddleCenter)
            .RectTransform.Place(new Vector2(1f, 0f), new Vector2(-15f, 6f), new Vector2(400f, 36f));
    }

    /// <summary>
    /// Creates a round marker in the field and binds it to a world object. The marker's position
    /// needs no value here, because ArenaToken overwrites it each LateUpdate.
    /// </summary>
    private static void Token(Transform field, string name, Transform target, Color color)
    {
        var token = Ui.CreateImage(name, field, color, ImageShape.Ellipse);
        token.BottomColor = color.Shade(-0.3f);
        token.OutlineWidth = 4f;
        token.OutlineColor = Color.White;
        token.RectTransform.SizeDelta = new Vector2(48f, 48f);
        token.RaycastTarget = false;
        token.GameObject.AddComponent<Shadow>().Offset = new Vector2(0f, -4f);
        var follow = token.GameObject.AddComponent<ArenaToken>();
        follow.Target = target;
        // Keeps the whole marker inside the 960 by 190 field: with its radius of 24, the furthest
        // reach is 464 of 480 across and 94 of 95 up. Change this together with the field's or the
        // token's size.
        follow.ArenaHalfSize = new Vector2(440f, 70f);
    }

    /// <summary>
    /// Builds the dialog once, hidden, and leaves showing it to the controller, which fades the
    /// group by its open flag. A separate canvas with sort order 10 puts it above the main one.
    /// </summary>
    private static void Dialog(WidgetDemoController controller)
    {
        var overlay = Ui.CreateCanvas("DialogCanvas", sortOrder: 10);
        var group = overlay.GameObject.AddComponent<PanelGroup>();
        // Matches the controller's starting state, closed with opacity 0, so nothing flashes up
        // before its first Update.
        group.SetVisible(false);
        controller.Dialog = group;

        // The backdrop stays a pointer target over the whole screen, so while the dialog is open
        // presses do not reach the widgets behind it.
        var dim = Ui.CreateImage("Backdrop", overlay.Transform, new Color(0.02f, 0.03f, 0.08f, 0.72f));
        dim.RectTransform.Stretch();

        var panel = Ui.CreatePanel("ResultPanel", overlay.Transform, Color.FromHex("#1A2746F8"));
        panel.RectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 460f));
        var title = Ui.CreateText("Title", panel.Transform, "A获胜", 96f, UiTheme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold).At(0f, 40f, 760f, 120f);
        title.GameObject.AddComponent<Shadow>().Offset = new Vector2(0f, -4f);
        Ui.CreateText("Body", panel.Transform, "Team A wins the battle. Both sides fought to the last unit; the reward is 10 gems.", 32f, UiTheme.TextColor, TextAnchor.MiddleCenter)
            .At(60f, 170f, 640f, 120f);
        // Only clears the open flag; the dialog object stays alive and can be opened again.
        Ui.CreateButton("Continue", panel.Transform, "CONTINUE", controller.CloseDialog, UiTheme.Primary).At(200f, 320f, 360f, 96f);
    }
}
