/*
 * Builds the battle scene's canvases and hands their widgets to the battle manager, the unit
 * spawner and the level controller. Build is the entry: it registers the unit button template,
 * lays out the placement HUD, calls Card, Picker, LevelFrame, FoldManagerPanels and Dialogs in
 * that order, and returns the parts the scene still has to connect. What hangs under PlacementHud
 * belongs to placement, while the timer, the pause button, the unit card and the dialogs hang on a
 * canvas of their own choosing. GamePlayScene calls Build while the spawner and controller objects
 * are inactive, so their fields are filled before they are switched on.
 */
using System.Globalization;
using System.Numerics;
using BattleSim.Content.Battle;
using BattleSim.Content.Levels;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Game.placement;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Play;

/// <summary>The battle scene's interface: picker, unit card, budget, fight control, level frame and dialogs.</summary>
public static class GamePlayUi
{
    /// <summary>
    /// Key shared by the registration and the picker, which fetches the prefab for its class panels
    /// with it.
    /// </summary>
    public const string UnitButtonTemplate = "UnitButton";

    /// <summary>
    /// Height of the picker bar in canvas units. The placement sticks are stacked on it, so a
    /// taller bar lifts them too: the pan stick sits at 270 + 40 = 310 and the forward stick at 270
    /// + 130 = 400.
    /// </summary>
    public const float PickerHeight = 270f;

    private static readonly Color Gold = Color.FromHex("#FFD75E");

    /// <summary>
    /// What the scene connects after the build: the sticks go to the placement camera, and the
    /// pause and resume buttons get their listeners there because both are created without one.
    /// </summary>
    public sealed record Parts(PanelGroup PlacementSticks, Button PauseButton, Button ResumeButton, Button FightButton);

    /// <summary>A unit button of the picker: its name, its icon, its price, and a press that opens the card.</summary>
    public static void RegisterTemplates()
    {
        // Build calls this on each run; a template already known under this name is kept, so a
        // repeated call registers nothing twice.
        if (Templates.Find(UnitButtonTemplate) != null)
        {
            return;
        }

        Templates.Register(UnitButtonTemplate, go =>
        {
            go.Layer = Layers.UI;
            var rt = RectTransform.Ensure(go);
            rt.SizeDelta = new Vector2(150f, 186f);
            var bg = go.AddComponent<Image>();
            bg.Color = Color.FromHex("#2A3A62");
            bg.BottomColor = Color.FromHex("#1A2544");
            bg.Shape = ImageShape.RoundedRectangle;
            bg.CornerRadius = 16f;
            bg.OutlineWidth = 2f;
            bg.OutlineColor = new Color(1f, 1f, 1f, 0.2f);
            var button = go.AddComponent<Button>();
            button.PressedScale = 0.95f;
            var icon = Ui.CreateImage("Icon", go.Transform, Color.White);
            icon.RectTransform.AnchoredPosition = new Vector2(0f, 12f);
            icon.Transform.LocalScale = new Vector3(0.78f, 0.78f, 1f);
            // The icon and the price plate lie over the button, so both are taken out of hit
            // testing and a press lands on the button's own image.
            icon.RaycastTarget = false;
            icon.PreserveAspect = true;
            var priceBack = Ui.CreateImage("PriceBack", go.Transform, new Color(0f, 0f, 0f, 0.35f), ImageShape.RoundedRectangle, 12f);
            priceBack.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(132f, 38f));
            priceBack.RaycastTarget = false;
            // Uses the same anchor, offset and size as PriceBack; move or resize the two together,
            // or the number leaves its plate.
            var price = Ui.CreateText("Price", go.Transform, "0", 30f, Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
            price.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(132f, 38f));
            // Long unit names shrink from 22 down to 14 to fit the 140 wide label instead of
            // spilling over the neighbouring button.
            var name = Ui.CreateText("Name", go.Transform, string.Empty, 22f, UiTheme.TextColor, TextAnchor.MiddleCenter, FontStyle.Bold);
            name.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(140f, 28f));
            (name.BestFit, name.MinSize, name.MaxSize) = (true, 14f, 22f);
            var show = go.AddComponent<ShowImageOnButtons>();
            show.img = icon;
            show.PriceTextBox = price;

            // The picker runs along the bottom of the screen: the card opens above the button, clear of
            // the class tabs, and leans right so the first button's card stays on the screen.
            show.CardOffset = new Vector2(95f, 300f);
            button.OnClick.AddListener(show.Onclick);
            go.AddComponent<UnitButtonName>().Label = name;
        });
    }

    /// <summary>
    /// Card has to run before Picker, which passes the card on to its buttons, and before the out
    /// button can be moved into the HUD. Names given to objects here matter as well, since some are
    /// looked up by name later.
    /// </summary>
    public static Parts Build(NPCManager manager, NPCSpawner spawner, Rally_GameController controller, bool sandbox)
    {
        RegisterTemplates();
        // The canvases stack by sort order: this one at 1, the dialogs at 5 and the loading screen
        // at 9, so a dialog covers the HUD and the loading screen covers both.
        var canvas = Ui.CreateCanvas("GamePlayCanvas", sortOrder: 1);
        var ui = canvas.Transform;

        // The field's own placement banner gives way to the picker.
        if (manager.Reference?.BattlePanel is { } banner)
        {
            banner.GameObject.SetActive(false);
        }

        // GamePlayScene finds this object by its name after the build to hang the placement tools
        // on it, so renaming it breaks that lookup.
        var hud = Ui.CreateRect("PlacementHud", ui);
        hud.Stretch();
        var hudGroup = hud.GameObject.AddComponent<PanelGroup>();
        // The group is stretched over the whole screen; if it blocked touches, none would reach
        // the field beneath it to place units.
        hudGroup.BlocksTouches = false;
        // The HUD takes the banner's place as the manager's battle panel, so whatever the manager
        // does to that panel now applies to the picker, the budget and the sticks together. This
        // must follow the banner's switch-off above, which reads the same field. Without a
        // Reference both steps are skipped.
        if (manager.Reference != null)
        {
            manager.Reference.BattlePanel = hudGroup;
        }

        var card = Card(ui, out var outButton, out var inButton);
        Picker(hud.Transform, card, manager);
        // The press goes straight to manager.StartBattle. The 150 height given here does not last,
        // as the Place call below sets 300 by 190.
        var fight = Ui.CreateButton("Fight", hud.Transform, "FIGHT", manager.StartBattle, UiTheme.Danger, new Vector2(300f, 150f));
        fight.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-20f, 16f), new Vector2(300f, 190f));
        // Relies on CreateButton naming its label child "Text"; with another name, Find would
        // return null and this line would throw.
        fight.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.FontSize = 60f;
        Hint(fight.Transform, "Space", new Vector2(0f, 26f));

        // Card creates this button on the canvas; moving it under the HUD makes it go away with
        // placement. It is placed after the move because anchors count from the new parent.
        outButton.Transform.SetParent(hud.Transform, false);
        outButton.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-20f, 220f), new Vector2(300f, 70f));
        // The button is the way back to a closed card, so it stays hidden until the card's close
        // button shows it.
        outButton.SetActive(false);

        var addRemove = Ui.CreateButton("AddRemove", hud.Transform, string.Empty, spawner.ToggleAdd, new Color(0.3f, 0.34f, 0.42f), new Vector2(70f, 70f));
        addRemove.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-20f, 300f), new Vector2(70f, 70f));
        var addImage = Ui.CreateImage("Mode", addRemove.Transform, Color.White);
        addImage.RectTransform.SizeDelta = new Vector2(44f, 44f);
        addImage.RaycastTarget = false;
        // The spawner receives both symbols and the image that displays the current one. The image
        // starts on the plus, so that has to match the mode the spawner starts in.
        spawner.Place = Symbol("Place", plus: true);
        spawner.Remove = Symbol("Remove", plus: false);
        addImage.Sprite = spawner.Place;
        spawner.AddRemoveButton = addImage;

        spawner.Specification = card.GameObject;
        spawner.InButton = inButton;
        spawner.OutButton = outButton;

        // Budget: cash left and units placed, top right; in sandbox mode one per side. Both belong to
        // placement, so they go with the picker when the fight starts.
        var full = Ui.CreatePanel("FullPanel", hud.Transform);
        // The 130 inset keeps clear of the pause button in the same corner: its own inset of 20,
        // its width of 90 and a gap of 20.
        full.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-130f, -20f), new Vector2(440f, 110f));
        spawner.FullPanel = full.GameObject;
        (spawner.TeamA_Price, spawner.TeamA_Members) = Budget(full.Transform, sandbox ? "Team A" : "Cash", "0", "0/0");
        // The track holds an empty slot for team A at its left end and team B's budget at its
        // right; two widths of 440 in 1000 leave 120 free between them. It is built in both modes
        // and starts hidden, and the spawner gets references to the slot and the track.
        var track = Ui.CreateRect("SandboxModeTeamsTrack", hud.Transform);
        track.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1000f, 110f));
        var slotA = Ui.CreateRect("SandboxModeTeamA", track.Transform);
        slotA.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(440f, 110f));
        var sideB = Ui.CreatePanel("SandboxModeTeamB", track.Transform);
        sideB.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(440f, 110f));
        (spawner.TeamB_Price, spawner.TeamB_Members) = Budget(sideB.Transform, "Team B", "0", "0/0");
        spawner.SandboxModeTeamA = slotA.GameObject;
        spawner.SandboxModeTeamsTrack = track.GameObject;
        track.GameObject.SetActive(false);

        // The placement sticks, shown once the camera has reached its start.
        var sticks = Ui.CreateRect("PlacementSticks", hud.Transform);
        sticks.Stretch();
        var sticksGroup = sticks.GameObject.AddComponent<PanelGroup>();
        // Only hidden here: the scene passes this group to the placement camera, which is why it
        // travels out in Parts.
        sticksGroup.SetVisible(false);
        var pan = Ui.CreateJoystick("PanStick", sticks.Transform, InputAxes.Horizontal, InputAxes.Vertical, 170f);
        pan.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(30f, PickerHeight + 40f), new Vector2(170f, 170f));
        // The sideways axis is null, so this stick drives Vertical3 alone, while the pan stick
        // feeds both Horizontal and Vertical.
        var forward = Ui.CreateJoystick("ForwardStick", sticks.Transform, null, InputAxes.Vertical3, 170f);
        forward.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-30f, PickerHeight + 130f), new Vector2(170f, 170f));
        // With mouse and keyboard the sticks would only cover the field.
        sticks.GameObject.AddComponent<OnScreenSticks>();

        // Kamikaze cap message.
        var popUp = Ui.CreatePanel("KamikazePopUp", ui, Color.FromHex("#5A1E24F0"));
        popUp.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(820f, 110f));
        Ui.CreateLabel(popUp.Transform, string.Empty, 36f);
        // The message starts at zero scale and inactive, so showing it takes both steps:
        // activating the object and growing it. Doing just one leaves it invisible.
        popUp.Transform.LocalScale = Vector3.Zero;
        popUp.GameObject.SetActive(false);
        // The number in the text comes from KamikazeCap, the same constant the scene assigns to
        // spawner.MeleeCapAmount, so the message and the limit change together.
        spawner.Info = new PopUpInfo
        {
            PopUp = popUp.GameObject,
            Text = string.Create(CultureInfo.InvariantCulture, $"At most {GamePlayScene.KamikazeCap} kamikaze units per side"),
        };

        var pause = LevelFrame(ui, hud.Transform, controller, spawner, sandbox);
        FoldManagerPanels(manager);
        var resume = Dialogs(controller);
        return new Parts(sticksGroup, pause, resume, fight);
    }

    // ---- picker and card ------------------------------------------------------------------------

    private static void Picker(Transform hud, ShowSpecificationOfArmyMan card, NPCManager manager)
    {
        _ = manager;
        var bar = Ui.CreatePanel("Picker", hud, Color.FromHex("#101A30E8"));
        bar.GetComponent<RectTransform>()!.Stretch(20f, 16f, 360f, 0f).SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        var barRt = bar.GetComponent<RectTransform>()!;
        barRt.Pivot = new Vector2(0.5f, 0f);
        // These offsets decide the bar's final rect. It spans the bottom edge from 20 at the left
        // to 340 short of the right, which leaves room for the 300 wide FIGHT button with its
        // inset of 20 and a gap of 20. The top edge lies at 16 + 270 = 286.
        barRt.OffsetMin = new Vector2(20f, 16f);
        barRt.OffsetMax = new Vector2(-340f, 16f + PickerHeight);

        var managerObject = new GameObject("ButtonsInstantiateManager");
        // The object stays inactive while its components are added and filled, so that they do not
        // start up with missing panels; the last line of the method switches it on.
        managerObject.SetActive(false);
        var buttons = managerObject.AddComponent<ButtonsInstantiateManager>();
        var selection = managerObject.AddComponent<ArmySelection>();
        var container = managerObject.AddComponent<ClassContainer>();
        container.specification = card;
        buttons.specification = card;
        buttons.Locked = LockedNotice(hud);

        var catalog = GameMeta.GetMetaList();
        var panels = new List<InstantiateButtons>();
        // Grows in step with panels, one entry in each per class, so an index means the same class
        // in both lists. The choice of the opening tab below depends on this.
        var tabs = new List<(Image Tab, GameObject Panel)>();
        // Enum.GetValues returns the classes in the order of their numeric values, which sets the
        // order of the tabs from left to right.
        foreach (var type in Enum.GetValues<CharacterTypes>())
        {
            // A class with no unit type in the catalog gets no tab.
            if (!catalog.Any(e => e.CharacterType == type))
            {
                continue;
            }

            var panel = Ui.CreateRect(type + "Panel", bar.Transform);
            panel.SetAnchors(Vector2.Zero, Vector2.One);
            // Of the bar's 270, 8 are left free below and 62 above, so 200 remain for the 186 high
            // unit buttons. The upper 62 hold the tabs, which need an offset of 10 plus a height
            // of 48.
            panel.OffsetMin = new Vector2(0f, 8f);
            panel.OffsetMax = new Vector2(0f, -62f);
            panel.GameObject.AddComponent<CardRow>();
            var ib = panel.GameObject.AddComponent<InstantiateButtons>();
            ib.type = type;
            ib.Prefab = Templates.Get(UnitButtonTemplate);
            panels.Add(ib);

            // Counts the tabs made so far rather than the enum's members, so a skipped class
            // leaves no gap. Tabs are 190 wide on a step of 202: the third one has k = 2 and
            // starts at 16 + 404 = 420.
            var k = tabs.Count;
            var tab = Ui.CreateButton(type + "Tab", bar.Transform, ClassName(type), null, new Color(0.22f, 0.28f, 0.42f), new Vector2(190f, 48f));
            tab.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(16f + (k * 202f), -10f), new Vector2(190f, 48f));
            tab.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.FontSize = 28f;
            var tabImage = tab.GetComponent<Image>()!;
            tabs.Add((tabImage, panel.GameObject));
            // The handler captures the list itself and walks it at press time, so even the first
            // tab's handler recolours tabs added after it. ShowClass deals with the panels; the
            // loop only marks the pressed tab.
            tab.OnClick.AddListener(() =>
            {
                selection.ShowClass(panel.GameObject);
                foreach (var (img, p) in tabs)
                {
                    img.Color = p == panel.GameObject ? UiTheme.Accent.Shade(-0.1f) : new Color(0.22f, 0.28f, 0.42f);
                }
            });
        }

        buttons.AllPanels = panels.ToArray();
        selection.armyClass = panels.Select(p => p.GameObject).ToArray();
        // The picker opens on the class of the catalog's first unit type (the swordsman's).
        var open = Math.Max(0, panels.FindIndex(p => catalog.Count > 0 && p.type == catalog[0].CharacterType));
        // FindIndex gives -1 for an empty catalog or no match, and the Max above turns that into
        // 0, so the first tab opens. With no tabs at all the loop simply does not run.
        for (var i = 0; i < tabs.Count; i++)
        {
            tabs[i].Panel.SetActive(i == open);
            tabs[i].Tab.Color = i == open ? UiTheme.Accent.Shade(-0.1f) : new Color(0.22f, 0.28f, 0.42f);
        }

        // Has to stay last: the panel arrays, the card, the locked notice and the opening tab must
        // be set before the components wake.
        managerObject.SetActive(true);
    }

    /// <summary>
    /// Gives the caption on a tab; object names use the enum's own name instead. Any value without
    /// a case here reads "Epic", so a new class needs its own line to be told apart.
    /// </summary>
    private static string ClassName(CharacterTypes type) => type switch
    {
        CharacterTypes.Ranged => "Ranged",
        CharacterTypes.Melee => "Melee",
        CharacterTypes.Cavalry => "Cavalry",
        CharacterTypes.Heavy => "Heavy",
        CharacterTypes.Healer => "Healers",
        CharacterTypes.Special => "Special",
        _ => "Epic",
    };

    /// <summary>
    /// Builds the hidden unit card together with its two opposite buttons: the close button lies on
    /// the card and vanishes with it, while the reopen button must live outside the card to stay
    /// visible when it is closed. Both are handed out because the spawner keeps references to them,
    /// and Build moves the reopen button.
    /// </summary>
    private static ShowSpecificationOfArmyMan Card(Transform ui, out GameObject outButton, out GameObject inButton)
    {
        var panel = Ui.CreatePanel("UnitCard", ui, Color.FromHex("#16213AF6"));
        var rt = panel.GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(340f, 250f);
        var card = panel.GameObject.AddComponent<ShowSpecificationOfArmyMan>();
        card.StatScale = 1f;
        // The order is tied to the assignment after the loop, which maps the values by index to
        // damage, speed, damageRate and health. Reorder both together, or figures appear under the
        // wrong caption.
        var rows = new[] { "Damage", "Speed", "Attack delay", "Health" };
        var values = new Text[4];
        for (var i = 0; i < 4; i++)
        {
            var y = -56f - (i * 46f);
            Ui.CreateText(rows[i] + "Caption", panel.Transform, rows[i], 28f, UiTheme.TextDim, TextAnchor.MiddleLeft)
                .RectTransform.Place(new Vector2(0f, 1f), new Vector2(22f, y), new Vector2(190f, 40f));
            values[i] = Ui.CreateText(rows[i], panel.Transform, "0", 30f, UiTheme.TextColor, TextAnchor.MiddleRight, FontStyle.Bold);
            values[i].RectTransform.Place(new Vector2(1f, 1f), new Vector2(-22f, y), new Vector2(150f, 40f));
        }

        (card.damage, card.speed, card.damageRate, card.health) = (values[0], values[1], values[2], values[3]);
        var close = Ui.CreateButton("InButton", panel.Transform, "×", null, new Color(0.35f, 0.38f, 0.48f), new Vector2(44f, 44f));
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(44f, 44f));
        var reopen = Ui.CreateButton("OutButton", ui, "Unit card", null, new Color(0.3f, 0.34f, 0.42f), new Vector2(300f, 70f));
        close.OnClick.AddListener(() =>
        {
            panel.GameObject.SetActive(false);
            reopen.GameObject.SetActive(true);
        });
        reopen.OnClick.AddListener(() =>
        {
            // With no unit chosen the card would have nothing to describe, so the press is ignored
            // and the reopen button stays where it is.
            if (GameManager.Instance.Prefab_to_Instantiate == null)
            {
                return;
            }

            panel.GameObject.SetActive(true);
            // The spawner holds this button as well, so it is switched on explicitly instead of
            // relying on the card's activation, which would not revive a child that was itself
            // switched off.
            close.GameObject.SetActive(true);
            reopen.GameObject.SetActive(false);
        });
        panel.GameObject.SetActive(false);
        outButton = reopen.GameObject;
        inButton = close.GameObject;
        return card;
    }

    /// <summary>
    /// Builds the notice hidden and returns it for the picker's button manager. It hangs under the
    /// HUD, and its first line is ShowImageOnButtons.LockedPrice, so changing that constant changes
    /// this text too.
    /// </summary>
    private static GameObject LockedNotice(Transform ui)
    {
        var notice = Ui.CreatePanel("Locked", ui, Color.FromHex("#3A2A12F4"));
        notice.GetComponent<RectTransform>()!.SizeDelta = new Vector2(380f, 120f);
        Ui.CreateLabel(notice.Transform, ShowImageOnButtons.LockedPrice + "\nUnlock it in the epic selection", 28f, Gold);
        notice.GameObject.SetActive(false);
        return notice.GameObject;
    }

    // ---- level frame ----------------------------------------------------------------------------

    private static Button LevelFrame(Transform ui, Transform hud, Rally_GameController controller, NPCSpawner spawner, bool sandbox)
    {
        // This is the controller's own set of interface elements, so each assignment to it below
        // reaches the controller without a further step.
        var d = controller.Game_Elements;

        // The level's name and its placing hint are for placement; the timer and pause stay for the fight.
        var info = Ui.CreatePanel("LevelInfo", hud);
        info.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(620f, 130f));
        var game = GameManager.Instance;
        var levels = CampaignLevels.All;
        // Levels count from 1 and the list from 0, so level 3 takes its name from levels[2]. A
        // number outside the list still gets the plain "Level n" title instead of an index error.
        var title = sandbox
            ? "Sandbox · both sides"
            : string.Create(CultureInfo.InvariantCulture, $"Level {game.CurrentLevel}") + (game.CurrentLevel >= 1 && game.CurrentLevel <= levels.Count ? " · " + levels[game.CurrentLevel - 1].Name : string.Empty);
        Ui.CreateText("LevelTitle", info.Transform, title, 40f, Gold, TextAnchor.MiddleLeft, FontStyle.Bold)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(580f, 52f));
        // One text with two holders: the level controller knows it as the instruction and the
        // spawner as the sandbox hint. It starts empty, so a writer has to fill it.
        var instruction = Ui.CreateText("InstructionText", info.Transform, string.Empty, 26f, UiTheme.TextColor, TextAnchor.UpperLeft);
        instruction.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(580f, 62f));
        d.InstructionText = instruction;
        spawner.InstructionForSandBox = instruction;
        // In sandbox mode the two budgets run along the top and end at 20 + 110 = 130, so the
        // panel moves down to 150 and narrows from 620 to 420, and its texts shrink with it.
        if (sandbox)
        {
            info.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(20f, -150f), new Vector2(420f, 110f));
            instruction.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(380f, 40f));
            info.Transform.Find("LevelTitle")!.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(380f, 52f);
        }

        // In a level the info panel above ends at 20 + 130 = 150 from the top, so the timer's 164
        // leaves a gap of 14.
        var timer = Ui.CreatePanel("Timer", ui);
        // Under the level's label, clear of the enemy's ranks at the top of the view.
        timer.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(20f, -164f), new Vector2(220f, 90f));
        d.Timer = timer.GameObject;
        d.Timer_txt = Ui.CreateLabel(timer.Transform, "00:00", 52f);
        var hurry = Ui.CreateText("CountDown", timer.Transform, "Hurry!", 34f, UiTheme.Danger, TextAnchor.MiddleCenter, FontStyle.Bold);
        hurry.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -50f), new Vector2(220f, 44f));
        // Hidden until the controller, which gets it as its CountDown element, switches it on. As
        // a child of the timer it also disappears with it.
        hurry.GameObject.SetActive(false);
        controller.SFX_Elements.CountDown = hurry.GameObject;

        var pause = Ui.CreateButton("Pause", ui, "II", null, new Color(0.3f, 0.34f, 0.42f), new Vector2(90f, 90f));
        pause.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20f, -30f), new Vector2(90f, 90f));
        return pause;
    }

    /// <summary>
    /// Fills a panel with two columns, money at the left and units at the right, and returns the
    /// two texts that change so the caller can hand them to the spawner. The columns need 26 + 200
    /// + 180 + 26 = 432, which just fits the 440 wide panels.
    /// </summary>
    private static (Text Price, Text Members) Budget(Transform panel, string caption, string price, string members)
    {
        Ui.CreateText("Caption", panel, caption, 26f, UiTheme.TextDim, TextAnchor.MiddleLeft)
            .RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(26f, 26f), new Vector2(200f, 40f));
        var p = Ui.CreateText("Price", panel, price, 48f, Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        p.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(26f, -16f), new Vector2(200f, 60f));
        Ui.CreateText("UnitsCaption", panel, "Units", 26f, UiTheme.TextDim, TextAnchor.MiddleRight)
            .RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-26f, 26f), new Vector2(180f, 40f));
        var m = Ui.CreateText("Members", panel, members, 48f, UiTheme.TextColor, TextAnchor.MiddleRight, FontStyle.Bold);
        m.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-26f, -16f), new Vector2(180f, 60f));
        return (p, m);
    }

    /// <summary>
    /// In a level the level dialog is the one result: the battle manager's own result panels stay
    /// hidden, and their Statistics and Rewatch live on the level dialogs instead.
    /// </summary>
    private static void FoldManagerPanels(NPCManager manager)
    {
        foreach (var panel in new[] { manager.BattleCompleted, manager.BattleLoose })
        {
            panel?.SetActive(false);
        }

        // Cleared only after the loop has hidden the panels, since these fields are how it finds
        // them. From here on the manager has no reference left through which to show them.
        manager.BattleCompleted = null;
        manager.BattleLoose = null;
    }

    // ---- dialogs --------------------------------------------------------------------------------

    private static Button Dialogs(Rally_GameController controller)
    {
        var canvas = Ui.CreateCanvas("DialogCanvas", sortOrder: 5);
        var d = controller.Game_Elements;
        var game = GameManager.Instance;

        // No title is passed because this dialog carries two alternatives, created next, for a won
        // level and for a sandbox battle. They occupy the same spot and neither is hidden here;
        // the controller holds both, so one can be chosen.
        d.LevelComplete = Dialog(canvas.Transform, "LevelComplete", null, UiTheme.Success, out var completeBody);
        controller.LevelCompleteTitle = Ui.CreateText("LevelCompleteTitle", completeBody, "Level complete!", 60f, UiTheme.Success, TextAnchor.MiddleCenter, FontStyle.Bold).Top(20f, 1000f, 80f).GameObject;
        controller.SandboxCompleteTitle = Ui.CreateText("SandboxCompleteTitle", completeBody, "沙盒模式 · Battle over", 60f, Gold, TextAnchor.MiddleCenter, FontStyle.Bold).Top(20f, 1000f, 80f).GameObject;
        Gems(completeBody);
        Buttons(completeBody, controller, next: true);

        d.FinalComplete = Dialog(canvas.Transform, "FinalComplete", "Campaign complete! Every level is won.", Gold, out var finalBody);
        Gems(finalBody);
        Buttons(finalBody, controller, next: false);

        d.LevelFailed = Dialog(canvas.Transform, "LevelFailed", "Defeat", UiTheme.Danger, out var failedBody);
        // The reason line of a defeat is a row of its own, holding text and logo, so it can be
        // shown or hidden without touching the dialog's title. It starts hidden and empty.
        var reason = Ui.CreateRect("ReasonObject", failedBody);
        reason.Place(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(900f, 50f));
        d.ReasonObject = reason.GameObject;
        d.GameOverText = Ui.CreateLabel(reason.Transform, string.Empty, 34f, UiTheme.TextColor, style: FontStyle.Normal);
        var logo = Ui.CreateImage("GameOverLogo", reason.Transform, Color.White);
        logo.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(40f, 40f));
        // Disabling the image rather than its object hides the picture alone, so the reason can be
        // shown as text without a blank white square beside it.
        logo.Enabled = false;
        d.GameOverLogo = logo;
        reason.GameObject.SetActive(false);
        Buttons(failedBody, controller, next: false);

        // The pause menu lays out its own three buttons instead of calling Buttons, as the
        // statistics and the replay belong to a finished fight. The scene later replaces its
        // OnBack with the resume action, so Escape closes this dialog and leaves the others alone.
        var pauseMenu = Dialog(canvas.Transform, "PauseMenu", "Paused", UiTheme.TextColor, out var pauseBody);
        d.PauseMenu = pauseMenu;
        var resume = Ui.CreateButton("Resume", pauseBody, "Resume", null, UiTheme.Success, new Vector2(280f, 90f));
        // Makes Enter resume the battle. The component is certain to be there, because the Dialog
        // method adds it to each panel it returns.
        pauseMenu.GetComponent<BattleSim.Platform.UI.Dialog>()!.DefaultButton = resume;
        resume.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(300f, 70f), new Vector2(280f, 90f));
        Ui.CreateButton("PauseRetry", pauseBody, "Retry", controller.RetryLevel, UiTheme.Primary, new Vector2(280f, 90f))
            .GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(280f, 90f));
        Ui.CreateButton("PauseMenuButton", pauseBody, "Menu", controller.MainMenu, new Color(0.3f, 0.34f, 0.42f), new Vector2(280f, 90f))
            .GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-300f, 70f), new Vector2(280f, 90f));
        Hint(pauseBody, "Esc resumes", new Vector2(0f, 20f));

        // Both rects are empty: they give the controller real objects for its help and exit
        // fields, and draw nothing while active.
        var help = Ui.CreateRect("HelpScreen", canvas.Transform);
        d.HelpScreen = help.GameObject;
        var exit = Ui.CreateRect("GameExit", canvas.Transform);
        d.GameExit = exit.GameObject;

        var loadingCanvas = Ui.CreateCanvas("LoadingCanvas", sortOrder: 9);
        var loading = Ui.CreateImage("LoadingScreen", loadingCanvas.Transform, Color.FromHex("#0B1222F4"));
        loading.RectTransform.Stretch();
        Ui.CreateText("Loading", loading.Transform, "Loading…", 56f, UiTheme.TextColor, TextAnchor.MiddleCenter, FontStyle.Bold)
            .RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(800f, 80f));
        var track = Ui.CreateImage("Track", loading.Transform, UiTheme.Track, ImageShape.RoundedRectangle, 14f);
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(900f, 36f));
        var fill = Ui.CreateImage("FillBar", track.Transform, UiTheme.Accent, ImageShape.RoundedRectangle, 14f);
        fill.RectTransform.Stretch();
        // A filled image keeps its full rect and is revealed from one side, so progress is set
        // through the fill amount and not by resizing the bar.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        d.FillBar = fill;
        d.LoadingScreen = loading.GameObject;
        loading.GameObject.SetActive(false);
        _ = game;
        return resume;
    }

    /// <summary>
    /// Builds a hidden dialog panel and returns it twice: as the object the controller shows, and
    /// as the body for its content. Both are the same object, so a component added to the body sits
    /// on the dialog itself, which Gems and Buttons rely on.
    /// </summary>
    private static GameObject Dialog(Transform canvas, string name, string? title, Color titleColor, out Transform body)
    {
        var panel = Ui.CreatePanel(name, canvas, Color.FromHex("#16213AF8"));
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(1100f, 400f));
        panel.GameObject.AddComponent<OverPanel>();

        // Enter presses the highlighted button; Escape is spent on the dialog, not passed to the scene.
        panel.GameObject.AddComponent<BattleSim.Platform.UI.Dialog>().OnBack = static () => { };
        // A caller that passes null supplies its own heading, and titleColor then has no effect
        // here.
        if (title != null)
        {
            Ui.CreateText("Title", panel.Transform, title, 60f, titleColor, TextAnchor.MiddleCenter, FontStyle.Bold).Top(20f, 1100f, 80f);
        }

        panel.GameObject.SetActive(false);
        body = panel.Transform;
        return panel.GameObject;
    }

    /// <summary>
    /// The label starts empty, and the component that holds it is added to the dialog's root rather
    /// than to the text. Only the two winning dialogs call this.
    /// </summary>
    private static void Gems(Transform body)
    {
        var label = Ui.CreateText("Gems", body, string.Empty, 36f, Gold, TextAnchor.MiddleCenter, FontStyle.Bold).Top(110f, 1100f, 50f);
        body.GameObject.AddComponent<GemsLabel>().Label = label;
    }

    /// <summary>
    /// Adds the result buttons to a panel made by Dialog, whose component it needs for the default
    /// button. With next the row has three places at -320, 0 and 320, otherwise two at -160 and
    /// 160; buttons 280 wide leave a gap of 40 either way.
    /// </summary>
    private static void Buttons(Transform body, Rally_GameController controller, bool next)
    {
        // The fight's figures and its replay, a row above the level's own buttons.
        Ui.CreateButton("Statistics", body, "Statistics", OpenStatistics, UiTheme.Track, new Vector2(260f, 64f))
            .GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-140f, 180f), new Vector2(260f, 64f));
        Ui.CreateButton("Rewatch", body, "Rewatch", Rewatch, UiTheme.Track, new Vector2(260f, 64f))
            .GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(140f, 180f), new Vector2(260f, 64f));

        Ui.CreateButton("Menu", body, "Menu", controller.MainMenu, new Color(0.3f, 0.34f, 0.42f), new Vector2(280f, 90f))
            .GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(next ? -320f : -160f, 70f), new Vector2(280f, 90f));
        var retry = Ui.CreateButton("Retry", body, "Retry", controller.RetryLevel, UiTheme.Primary, new Vector2(280f, 90f));
        retry.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(next ? 0f : 160f, 70f), new Vector2(280f, 90f));
        var dialog = body.GameObject.GetComponent<BattleSim.Platform.UI.Dialog>()!;
        dialog.DefaultButton = retry;
        if (next)
        {
            var n = Ui.CreateButton("Next", body, "Next level", controller.NextLevel, UiTheme.Success, new Vector2(280f, 90f));
            // Sandbox mode has no following level, so the button is switched off below and Enter
            // must fall to Retry. The mode is read once here, so it has to be set before the scene
            // is built.
            dialog.DefaultButton = GameManager.Instance.Sandbox ? retry : n;
            n.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(320f, 70f), new Vector2(280f, 90f));
            if (GameManager.Instance.Sandbox)
            {
                n.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Looks the dialog up at press time, so it may be created after this interface. Inactive
    /// objects are included because a closed dialog would otherwise not be found; if there is none,
    /// the press does nothing.
    /// </summary>
    private static StatisticsDialog? FindStatistics() => GameObject.FindObjectOfType<StatisticsDialog>(includeInactive: true);

    private static void OpenStatistics() => FindStatistics()?.Open();

    private static void Rewatch() => FindStatistics()?.Rewatch();

    /// <summary>
    /// The offset counts from the bottom centre of the parent, so the hint moves with the button or
    /// dialog it belongs to.
    /// </summary>
    private static void Hint(Transform parent, string text, Vector2 at) =>
        Ui.CreateText("Hint", parent, text, 22f, new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleCenter)
            .RectTransform.Place(new Vector2(0.5f, 0f), at, new Vector2(260f, 30f));

    /// <summary>A plus or a minus, white on clear, for the add/remove button.</summary>
    private static Sprite Symbol(string name, bool plus)
    {
        const int s = 48;
        // Four bytes per pixel, 48 × 48 × 4 = 9216 in all. A new array is zeroed, so pixels that
        // are not written stay fully transparent.
        var px = new byte[s * s * 4];
        for (var y = 0; y < s; y++)
        {
            for (var x = 0; x < s; x++)
            {
                // The bar is 36 long and 8 thick, with 20 free above and below and 6 at each end.
                // Being centred, the symbol looks the same whichever way the rows run.
                var horizontal = y >= 20 && y < 28 && x >= 6 && x < 42;
                var vertical = plus && x >= 20 && x < 28 && y >= 6 && y < 42;
                if (horizontal || vertical)
                {
                    // Rows follow one another, so the bar's first pixel at x = 6, y = 20 starts at
                    // byte (20 × 48 + 6) × 4 = 3864.
                    var i = ((y * s) + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 255;
                }
            }
        }

        return Sprite.FromPixels(name, s, s, px);
    }

    /// <summary>
    /// Places a component at its parent's top centre, with y counted downwards: Top(110, 1100, 50)
    /// gives an offset of (0, -110). It returns the component it was given, so the call can end a
    /// creation expression.
    /// </summary>
    private static T Top<T>(this T c, float y, float w, float h)
        where T : Component
    {
        RectTransform.Ensure(c.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(0f, -y), new Vector2(w, h));
        return c;
    }
}
