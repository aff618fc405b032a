/*
 * Assembles the epic unit screen in one pass and leaves the running of it to a
 * Rally_PlayerSelection component. Build creates that component first, because later steps store
 * objects in its fields or hand its methods to buttons. The 3D stage comes next, then a walk
 * through the catalog that makes one PlayerAttributes record, with a model where one can be built,
 * per epic unit. The canvas follows with its details card, buttons and dialogs. Build keeps no
 * state of its own; the component and the button callbacks hold the references that live on.
 */
using System.Globalization;
using System.Numerics;
using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.UI;
using FlowScene = BattleSim.Game.flow.Scenes;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>
/// "PlayerSelection": the epic units one at a time on a turning pedestal, with name, bars, price and
/// the level each needs; unlock with gems, page with the arrows, play with the one shown.
/// </summary>
public static class PlayerSelectionScene
{
    /// <summary>Bars (speed, handling, acceleration) and the campaign level each epic unit type needs, by name.</summary>
    public static readonly Dictionary<string, (int Speed, int Handling, int Acceleration, int LevelRequired)> Entries = new(StringComparer.Ordinal)
    {
        ["Champion"] = (80, 70, 75, 1),
        ["Titan"] = (35, 40, 25, 3),
    };

    public static void Build(Scene scene)
    {
        _ = scene;
        MenuAudio.AddTo(music: true);
        var select = new GameObject("PlayerSelection").AddComponent<Rally_PlayerSelection>();
        select.PreviousScene = FlowScene.MainMenu;
        select.NextScene = FlowScene.GamePlay;

        SceneKit.AddCamera(new Vector3(0f, 3f, -8.5f), new Vector3(0f, 2.3f, 0f), 45f);
        SceneKit.AddSun(45f, -30f);
        RenderSettings.AmbientColor = new Color(0.42f, 0.44f, 0.55f);
        SceneKit.AddGround(200f, new Color(0.36f, 0.52f, 0.3f));
        var pedestal = new GameObject("Pedestal");
        pedestal.Transform.Position = new Vector3(-2.6f, 0f, 0f);
        SceneKit.Part(pedestal.Transform, "Stone", PrimitiveMeshes.Cylinder, new Material("Pedestal_Edit", new Color(0.62f, 0.6f, 0.58f)), new Vector3(0f, 0.15f, 0f), new Vector3(3.6f, 0.3f, 3.6f));
        SceneKit.Part(pedestal.Transform, "Trim", PrimitiveMeshes.Cylinder, new Material("PedestalTrim_Edit", new Color(0.95f, 0.75f, 0.25f)), new Vector3(0f, 0.31f, 0f), new Vector3(3.3f, 0.04f, 3.3f));
        // The turntable is a child of the pedestal, so the models under it turn while the stone
        // and trim stand still.
        var spin = new GameObject("Turntable", pedestal.Transform);
        spin.Transform.LocalPosition = new Vector3(0f, 0.33f, 0f);
        // Turntable reads this yaw once in its Start and counts on from it, so a starting angle
        // has to be set before then.
        spin.Transform.Rotation = Rotations.Euler(0f, 200f, 0f);
        spin.AddComponent<Turntable>().DegreesPerSecond = 25f;

        var players = new List<PlayerAttributes>();
        var list = GameMeta.GetMetaList();
        // The index doubles as the catalog id that UnitModel.Build and characterId take, so the
        // walk covers the full list and skips inside it. With epic units at 3 and 7, Players gets
        // slots 0 and 1 whose characterId is 3 and 7.
        for (var id = 0; id < list.Count; id++)
        {
            if (list[id].CharacterType != CharacterTypes.Epic)
            {
                continue;
            }

            var name = list[id].CharacterName;
            // A unit missing from Entries still appears, with 50 in each bar and level 1. The
            // lookup is ordinal, so a name that differs only in case counts as missing. The
            // unnamed fallback tuple drops the element names, hence Item1 to Item4 below.
            var e = Entries.TryGetValue(name, out var v) ? v : (50, 50, 50, 1);
            var model = UnitModel.Build(id, 0, true, Vector3.Zero, 0f, spin.Transform);
            // Build gives null for a unit without a template. Its record is added all the same,
            // with a null PlayerObject.
            if (model != null)
            {
                // Big units stand further back on the same pedestal.
                var s = model.Transform.LocalScale.Y;
                // Caps the scale at 2.2 and never enlarges: a scale of 4 is multiplied by 0.55 and
                // becomes 2.2, while 1.5 stays 1.5. X is used for all three axes, so the result is
                // uniform.
                model.Transform.LocalScale = new Vector3(model.Transform.LocalScale.X * MathF.Min(1f, 2.2f / s));
                // Build set a world position of zero, which is off the pedestal; the local zero
                // brings the model onto the turntable's centre.
                model.Transform.LocalPosition = Vector3.Zero;
            }

            players.Add(new PlayerAttributes
            {
                Name = name,
                Info = string.Create(CultureInfo.InvariantCulture, $"Reach level {e.Item4} to play with the {name} · 达到第{e.Item4}关后可用"),
                PlayerObject = model,
                Speed = e.Item1,
                Handling = e.Item2,
                Acceleration = e.Item3,
                LevelRequired = e.Item4,
                characterId = id,
            });
        }

        select.Players = players.ToArray();

        var canvas = MenuKit.Canvas();
        var root = canvas.Transform;
        MenuKit.TopBar(root, "Epic Units", "史诗单位", select.BackBtn);
        select.TotalGems = MenuKit.GemsPill(root, new Vector2(1f, 1f), -200f, -60f);

        var side = Ui.CreatePanel("Details", root);
        side.Centre(new Vector2(1f, 0.5f), -450f, -40f, 760f, 760f);
        var card = side.Transform;
        select.CharacterName = Ui.CreateText("CharacterName", card, string.Empty, 64f, UiTheme.TextColor, TextAnchor.MiddleLeft, FontStyle.Bold).At(50f, 40f, 660f, 80f);
        Ui.CreateText("Kind", card, "Epic unit · 史诗单位", 30f, MenuKit.Gold, TextAnchor.MiddleLeft).At(52f, 118f, 660f, 40f);
        var bars = new (string Caption, Color Colour)[] { ("Speed · 速度", Color.FromHex("#6BE3A0")), ("Handling · 操控", Color.FromHex("#3FD5FF")), ("Acceleration · 加速", Color.FromHex("#FFC23D")) };
        var fills = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            Ui.CreateText("Caption" + i, card, bars[i].Caption, 30f, UiTheme.TextDim, TextAnchor.MiddleLeft).At(50f, 186f + (i * 92f), 660f, 40f);
            fills[i] = MenuKit.Bar(card, "Bar" + i, bars[i].Colour);
            // Bar returns the inner fill, so the placing is done on its parent, the image that
            // frames it. Rows are 92 apart: the bars start at 228, 320 and 412, each 42 below its
            // caption.
            fills[i].Transform.Parent!.GameObject.GetComponent<Image>()!.At(50f, 228f + (i * 92f), 660f, 34f);
        }

        select.Selection_UI.Speed_Bar = fills[0];
        select.Selection_UI.Handling_Bar = fills[1];
        select.Selection_UI.Acceleration_Bar = fills[2];
        select.Selection_UI.InfoText = Ui.CreateText("InfoText", card, string.Empty, 30f, Color.FromHex("#FF9A7A"), TextAnchor.MiddleLeft).At(50f, 470f, 660f, 80f);

        var price = MenuKit.Button(card, "PriceButton", "0", () =>
        {
            // UnlockEpic's outcome is read from the balance: the unlock sound plays only if the
            // gems went down. A drop from 500 to 300 sounds; a balance still at 500 stays silent.
            var gems = Game.persistence.SaveData.Instance.Gems;
            select.UnlockEpic();
            if (Game.persistence.SaveData.Instance.Gems < gems)
            {
                MenuAudio.Play(MenuSounds.Unlock);
            }
        }, Color.FromHex("#9B5CFF"), 40f);
        price.At(50f, 570f, 320f, 110f);
        var label = price.GetComponentInChildren<Text>(true)!;
        // The wider first inset leaves room for the gem at the button's left end, and best fit
        // shrinks a long price from 40 towards 22 to suit what remains.
        label.RectTransform.Stretch(70f, 8f, 12f, 8f);
        label.BestFit = true;
        label.MinSize = 22f;
        label.MaxSize = 40f;
        var gem = Ui.CreateImage("Gem", price.Transform, Color.White);
        gem.Sprite = MenuSprites.Gem;
        // The gem lies on top of the button, so it is kept out of raycasts and a click on it
        // reaches the button.
        gem.RaycastTarget = false;
        gem.Centre(new Vector2(0f, 0.5f), 48f, 0f, 52f, 52f);
        select.PriceButton = price.GameObject;
        select.PriceText = label;
        var play = MenuKit.Button(card, "PlayBtn", "Play · 出战", select.PlayLevel, UiTheme.Success, 40f);
        play.At(390f, 570f, 320f, 110f);
        select.Selection_UI.PlayBtn = play;

        var lockImage = Ui.CreateImage("LockImage", root, Color.White);
        lockImage.Sprite = MenuSprites.Lock;
        lockImage.RaycastTarget = false;
        // Sits midway between the two arrows, whose centres are at -720 and -90, and so above the
        // space where the unit is shown.
        lockImage.Centre(new Vector2(0.5f, 0.5f), -400f, 360f, 110f, 110f);
        select.LockImage = lockImage.GameObject;

        var prev = MenuKit.Button(root, "PrevBtn", "‹", select.Previous, UiTheme.Primary, 72f);
        prev.Centre(new Vector2(0.5f, 0.5f), -720f, -20f, 110f, 140f);
        var next = MenuKit.Button(root, "NextBtn", "›", select.Next, UiTheme.Primary, 72f);
        next.Centre(new Vector2(0.5f, 0.5f), -90f, -20f, 110f, 140f);
        select.Selection_UI.PrevBtn = prev.GameObject;
        select.Selection_UI.NextBtn = next.GameObject;

        var (enough, ecard) = MenuKit.Dialog(root, "EnoughPanel", "Not enough gems · 宝石不足", new Vector2(900f, 480f));
        MenuKit.DialogText(ecard, "Unlocking this unit costs more gems than you have. Win battles to earn them.\n宝石不足：赢得战斗来获得宝石。", 800f, 120f);
        select.ShortText = MenuKit.DialogText(ecard, string.Empty, 800f, 44f, -262f);
        select.ShortText.Color = MenuKit.Gold;
        // The callback only hides the panel, so the same object, which the component also holds,
        // can be shown again.
        MenuKit.Button(ecard, "EnoughOk", "OK · 好的", () => enough.SetActive(false), UiTheme.Primary).Centre(new Vector2(0.5f, 0f), 0f, 70f, 260f, 84f);
        select.EnoughPanel = enough;

        // With no epic unit there is nothing to describe or lock. Hiding the details panel takes
        // the price and play buttons with it, as they are its children; the top bar with its back
        // action stays.
        if (players.Count == 0)
        {
            Ui.CreateText("None", root, "No epic units in this catalog · 暂无史诗单位", 40f, UiTheme.TextColor).Centre(new Vector2(0.5f, 0.5f), 0f, 0f, 1200f, 60f);
            side.GameObject.SetActive(false);
            lockImage.GameObject.SetActive(false);
        }

        // Added to the canvas after the rest of the screen, which it has to cover while the next
        // scene loads.
        var (loading, bar) = MenuKit.LoadingPanel(root);
        select.Selection_UI.LoadingScreen = loading;
        select.Selection_UI.FillBar = bar;
    }
}
