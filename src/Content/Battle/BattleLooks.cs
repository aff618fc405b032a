/*
 * Gives a battle field its looks and the things a player watches and steers it with. BattleField
 * calls DressCell and DressGround while it builds any field, and Present only for a battle with
 * presentation. Present adds light, landscape, cameras, carrots, music and panels to the scene and
 * stores most of them in fields of the NPCManager, through which the battle code reaches them. Its
 * order matters: the touch controls come before the cameras' fields that refer to them, and Panels
 * before the steps that use the two result panels.
 */
using System.Numerics;
using BattleSim.Content.Scenes;
using BattleSim.Content.Units;
using BattleSim.Game.battle;
using BattleSim.Game.flow;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Battle;

/// <summary>What the battle field looks like: ground, cells, cameras, light, carrots, music and the panels.</summary>
public static class BattleLooks
{
    /// <summary>
    /// Made by the first cell that needs it and then shared, so a large grid does not build one
    /// mesh per cell.
    /// </summary>
    private static Mesh? cellMesh;

    /// <summary>Dress the field with woods, hills, rocks and camps (the render benchmark measures the bare meadow too).</summary>
    public static bool Scenery { get; set; } = true;

    // Counters and titles sit on dark panels: the sides' colours, lifted a little for contrast.
    private static Color TeamAColor => Color.Lerp(TeamPalette.UiColor(NPCTeams.TeamA), Color.White, 0.3f);

    /// <summary>
    /// Lerp goes 30 % of the way to white: a channel of 0.2 becomes 0.44.
    /// </summary>
    private static Color TeamBColor => Color.Lerp(TeamPalette.UiColor(NPCTeams.TeamB), Color.White, 0.3f);

    /// <summary>
    /// The 1.8 by 1.8 footprint equals the collider of the cell template in BattleField, so what is
    /// seen matches what can be hit; change both together.
    /// </summary>
    public static void DressCell(GameObject cell) =>
        cell.AddComponent<MeshRenderer>().Mesh = cellMesh ??= Mesh.CreateBox(new Vector3(1.8f, 0.06f, 1.8f));

    /// <summary>The ground slab has no look of its own: the landscape's meadow lies over it to the horizon.</summary>
    public static void DressGround(GameObject ground, float size)
    {
        // Nothing is added to the ground here; the discards mark both parameters as unused while
        // BuildField still passes them.
        _ = ground;
        _ = size;
    }

    /// <summary>Everything a player watches the battle with.</summary>
    /// <summary>Armies up to this many units together get shadows at the default quality too.</summary>
    public const int ShadowedUnitBudget = 400;

    /// <summary>
    /// Needs a manager from BuildField. The width runs along x over both grids; the depth is that
    /// of one grid along z. With a gap of 20 and a depth of 20, back is 30, fightZ 48 and the
    /// camera's z limits are -78 and 78.
    /// </summary>
    public static void Present(NPCManager manager, BattleSetup setup, float width, float depth)
    {
        SceneKit.AddSun(50f, -35f, 1.15f);
        // The armies hold one text per unit, so their counts are unit numbers: 200 against 200
        // still qualifies, and above that the setting is left as it stands.
        if (setup.ArmyA.Count + setup.ArmyB.Count <= ShadowedUnitBudget)
        {
            RenderSettings.Environment.ShadowsFromQuality = Application.DefaultQualityLevel;
        }

        RenderSettings.AmbientColor = new Color(0.38f, 0.42f, 0.52f);
        // Distance from the middle of the field to the rear of either army: half the gap and one
        // grid.
        var back = (setup.Gap * 0.5f) + depth;
        var fightX = (width * 0.5f) + 24f;
        var fightZ = back + 18f;
        Landscape.Build(fightX, fightZ, scenery: Scenery);
        if (Scenery)
        {
            Landscape.Camps(new GameObject("Props").Transform, width, back);
        }
        // These two are only stored on the manager; DressCell gives a cell its mesh but no
        // material.
        manager.TeamAM1 = new Material("CellLight", new Color(0.82f, 0.86f, 0.72f));
        manager.TeamAM2 = new Material("CellDark", new Color(0.6f, 0.7f, 0.5f));

        // The battle camera: starts behind team A, glides to its start pose when the fight begins.
        var cam = SceneKit.AddCamera(new Vector3(0f, 26f, -back - 16f), new Vector3(0f, 0f, -2f), 50f);
        cam.GameObject.AddComponent<AudioListener>();
        // An empty object that serves as a pose. With a width of 40 and a gap of 20 it stands at
        // (-24, 12, -18): just outside the grid's side edge and a little behind team A's front.
        var start = new GameObject("CameraStart");
        start.Transform.Position = new Vector3(-width * 0.6f, 12f, -setup.Gap * 0.9f);
        // Must follow the position, since the direction is measured from there.
        start.Transform.LookAt(new Vector3(0f, 1f, 1f));
        var move = cam.GameObject.AddComponent<CameraMovement>();
        move.StartPos = start.Transform;
        // The camera stays over the fighting ground, short of the woods around it.
        (move.xMinLimit, move.xMaxLimit) = (-fightX - 30f, fightX + 30f);
        (move.yMinLimit, move.yMaxLimit) = (2.5f, 100f);
        (move.zMinLimit, move.zMaxLimit) = (-fightZ - 30f, fightZ + 30f);
        move.MoveSpeed = 10f;
        cam.GameObject.AddComponent<BattleCameraDesktop>();
        move.RotateSpeed = 40f;
        // Starts disabled, and nothing in Present enables it; the manager receives the component
        // through CamMove.
        move.Enabled = false;
        manager.CamMove = move;

        var canvas = Ui.CreateCanvas("BattleCanvas");
        var ui = canvas.Transform;
        // Built before the end cinematic because the battle camera and the action camera both
        // refer to this one group.
        var controls = CameraControls(ui);
        move.Group = controls;

        // The end cinematic: a rig that stands at a carrot and watches it burst.
        var rig = new GameObject("ActionCameraRig");
        var actionCamera = new GameObject("ActionCamera", rig.Transform);
        actionCamera.AddComponent<Camera>().FieldOfView = 45f;
        var action = actionCamera.AddComponent<ActionCamera>();
        action.MainCameraObj = cam.GameObject;
        action.PlayerControls = controls;
        action.ActionObj = rig;
        // Switching off the rig takes the camera under it along, so the second camera stays out of
        // use until the rig is activated.
        rig.SetActive(false);
        manager.camm = rig;
        // Both carrots stand 8 units beyond the same side of the grids, each halfway back on its
        // team's half. With a width of 40 and back at 30 they are at x 28, z -15 and 15.
        manager.carrotATransform = Carrot("CarrotA", new Vector3((width * 0.5f) + 8f, 0f, -back * 0.5f)).Transform;
        manager.carrotBTransform = Carrot("CarrotB", new Vector3((width * 0.5f) + 8f, 0f, back * 0.5f)).Transform;

        Music(manager);
        // Must run before the next two lines: it fills BattleCompleted and BattleLoose, which are
        // null until then.
        Panels(manager, ui);
        manager.BattleCompleted!.AddComponent<ResultReveal>().Cinematic = rig;
        manager.BattleLoose!.AddComponent<ResultReveal>().Cinematic = rig;
        ControlsOverlay.Create(ui, move);
    }

    /// <summary>
    /// Stands on its origin: the root cone is turned upside down by half a turn about x, the leaves
    /// sit above it, and the collider reaches from y 0 to 1.2 around both.
    /// </summary>
    private static GameObject Carrot(string name, Vector3 at)
    {
        var carrot = new GameObject(name);
        carrot.Transform.Position = at;
        var orange = new Material("Carrot", new Color(1f, 0.5f, 0.1f));
        var leaves = new Material("CarrotLeaves", new Color(0.25f, 0.7f, 0.2f));
        SceneKit.Part(carrot.Transform, "Root", PrimitiveMeshes.Cone, orange, new Vector3(0f, 0.45f, 0f), new Vector3(0.34f, 0.9f, 0.34f)).Transform.LocalRotation = Rotations.Euler(180f, 0f, 0f);
        SceneKit.Part(carrot.Transform, "Leaves", PrimitiveMeshes.Cone, leaves, new Vector3(0f, 1.05f, 0f), new Vector3(0.22f, 0.35f, 0.22f));
        var box = carrot.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 1.2f, 0.4f);
        box.Center = new Vector3(0f, 0.6f, 0f);
        carrot.AddComponent<MeshExplosion>().Force = 3f;
        carrot.AddComponent<Corrot>();
        return carrot;
    }

    /// <summary>
    /// Sets up both tracks on one object but starts only the placement track. The fight track is
    /// left ready on the manager.
    /// </summary>
    private static void Music(NPCManager manager)
    {
        var music = new GameObject("Music");
        // Comes before the first Play, so the music setting is applied by the time the loop
        // starts.
        Scenes.Menus.MenuAudio.ApplyMusicSetting();
        manager.NormalGameplay = Loop(music, BattleSounds.PlacementMusic, play: true);
        manager.FightGameplay = Loop(music, BattleSounds.FightMusic, play: false);
    }

    private static AudioSource Loop(GameObject host, AudioClip clip, bool play)
    {
        var source = host.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0.35f;
        // The menu's music switch silences this too.
        source.OutputGroup = AudioGroups.Music;
        if (play)
        {
            source.Play();
        }

        return source;
    }

    /// <summary>Two sticks: fly (forward, sideways) and look (turn, tilt).</summary>
    private static PanelGroup CameraControls(Transform ui)
    {
        var group = Ui.CreateRect("CameraControls", ui);
        group.Stretch();
        var panel = group.GameObject.AddComponent<PanelGroup>();
        // The group is stretched over the whole canvas, so if it blocked touches it would take
        // those meant for what lies beneath it.
        panel.BlocksTouches = false;
        group.GameObject.AddComponent<OnScreenSticks>();
        var fly = Ui.CreateJoystick("FlyStick", group.Transform, InputAxes.Horizontal1, InputAxes.Vertical1, 220f);
        fly.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(180f, 180f), new Vector2(220f, 220f));
        // Mirrors the fly stick: anchored to the other bottom corner, with the x offset negated.
        // It feeds the MouseX and MouseY axes, while the fly stick feeds Horizontal1 and
        // Vertical1.
        var look = Ui.CreateJoystick("LookStick", group.Transform, InputAxes.MouseX, InputAxes.MouseY, 220f);
        look.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-180f, 180f), new Vector2(220f, 220f));
        return panel;
    }

    /// <summary>
    /// Builds the panels for placing, fighting, both results and the refused start, and hands the
    /// manager the texts and objects it fills in or shows. All but the placement panel start
    /// hidden.
    /// </summary>
    private static void Panels(NPCManager manager, Transform ui)
    {
        // The placement panel gives way to the battle panel when the fight starts.
        var placing = Ui.CreatePanel("PlacementPanel", ui);
        placing.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(620f, 90f));
        Ui.CreateLabel(placing.Transform, "Armies take the field…", 40f);
        var fighting = Ui.CreatePanel("BattlePanel", ui);
        fighting.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(620f, 100f));
        manager.CurrentTeamA = Counter(fighting.Transform, "CurrentTeamA", TeamAColor, -1f);
        manager.CurrentTeamB = Counter(fighting.Transform, "CurrentTeamB", TeamBColor, 1f);
        Ui.CreateText("Versus", fighting.Transform, "VS", 40f, UiTheme.TextColor, style: FontStyle.Bold)
            .RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 80f));
        var reference = ui.GameObject.AddComponent<ActiveDeactiveBattleStarted>();
        // Go by these assignments and not by the field names: BattlePanel holds the placement
        // panel, and OtherPanel the one for the fight.
        reference.BattlePanel = placing;
        reference.OtherPanel = fighting;
        fighting.SetVisible(false);
        manager.Reference = reference;
        BattleSpeedControls.AddTo(fighting.Transform);

        // Victory takes team A's colour and defeat team B's, so the result is told from team A's
        // point of view. The indexes below follow the order ResultPanel fills: total, killed and
        // dead of team A at 0 to 2, of team B at 3 to 5.
        var won = ResultPanel(ui, "BattleCompleted", "Victory", TeamAColor, out var wonFigures);
        manager.BattleCompleted = won;
        (manager.CompleteGameTotalTeamA, manager.CompleteGameKilledTeamA, manager.CompleteGameDeadTeamA) = (wonFigures[0], wonFigures[1], wonFigures[2]);
        (manager.CompleteGameTotalTeamB, manager.CompleteGameKilledTeamB, manager.CompleteGameDeadTeamB) = (wonFigures[3], wonFigures[4], wonFigures[5]);
        // Only the victory panel has this line. It starts empty and lies between the title at -60
        // and the captions at -220.
        manager.SandBoxWinText = Ui.CreateText("SandBoxWinText", won.Transform, string.Empty, 44f, Color.FromHex("#FFD75E"), style: FontStyle.Bold);
        manager.SandBoxWinText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(700f, 60f));

        var lost = ResultPanel(ui, "BattleLoose", "Defeat", TeamBColor, out var lostFigures);
        manager.BattleLoose = lost;
        (manager.FailGameTotalTeamA, manager.FailGameKilledTeamA, manager.FailGameDeadTeamA) = (lostFigures[0], lostFigures[1], lostFigures[2]);
        (manager.FailGameTotalTeamB, manager.FailGameKilledTeamB, manager.FailGameDeadTeamB) = (lostFigures[3], lostFigures[4], lostFigures[5]);

        // The pop-up of a fight that cannot start.
        var popUp = Ui.CreatePanel("PopUp", ui);
        popUp.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(760f, 120f));
        Ui.CreateLabel(popUp.Transform, string.Empty, 38f);
        // Hidden in two ways, by a zero scale and by being inactive, so showing it takes both
        // activating and enlarging it.
        popUp.Transform.LocalScale = Vector3.Zero;
        popUp.GameObject.SetActive(false);
        manager.info = new PopUpInfo { PopUp = popUp.GameObject, Text = "Both armies need at least one unit" };
        // Comes last because it needs both result panels.
        StatisticsDialog.AddTo(manager, won, lost);
    }

    /// <summary>
    /// The side is -1 for left and 1 for right. At 190 from the middle and 200 wide, a counter
    /// leaves 30 free beside the "VS" text, which is 120 wide.
    /// </summary>
    private static Text Counter(Transform parent, string name, Color color, float side)
    {
        var t = Ui.CreateText(name, parent, "0", 56f, color, style: FontStyle.Bold);
        t.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(side * 190f, 0f), new Vector2(200f, 90f));
        return t;
    }

    /// <summary>A result panel: a title and, per team, its total, the enemies it killed and its dead.</summary>
    private static GameObject ResultPanel(Transform ui, string name, string title, Color accent, out Text[] figures)
    {
        var panel = Ui.CreatePanel(name, ui);
        // Low enough to leave the speed buttons under the top bar in view.
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(900f, 720f));
        Ui.CreateText("Title", panel.Transform, title, 72f, accent, style: FontStyle.Bold)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(700f, 90f));
        var captions = new[] { "Total", "Killed", "Dead" };
        for (var c = 0; c < 3; c++)
        {
            // The columns stand at x -60, 110 and 280. The figures below use the same formula, so
            // change both together or the numbers leave their captions.
            Ui.CreateText("Caption" + captions[c], panel.Transform, captions[c], 34f, UiTheme.TextColor)
                .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-60f + (c * 170f), -220f), new Vector2(160f, 50f));
        }

        figures = new Text[6];
        for (var team = 0; team < 2; team++)
        {
            // Team A's row is at -300 and team B's at -400.
            var y = -300f - (team * 100f);
            Ui.CreateText(team == 0 ? "TeamA" : "TeamB", panel.Transform, team == 0 ? "Team A" : "Team B", 38f, team == 0 ? TeamAColor : TeamBColor, style: FontStyle.Bold)
                .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-280f, y), new Vector2(200f, 60f));
            for (var c = 0; c < 3; c++)
            {
                var f = Ui.CreateText((team == 0 ? "TeamA" : "TeamB") + captions[c], panel.Transform, "0", 44f, UiTheme.TextColor, style: FontStyle.Bold);
                f.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-60f + (c * 170f), y), new Vector2(160f, 60f));
                // Three slots per team: the dead of team B (team 1, column 2) land at index 5.
                // Panels reads the array by these positions.
                figures[(team * 3) + c] = f;
            }
        }

        // A dialog: Enter goes back to the start screen, Escape (or the other button) leaves the field in view.
        var dialog = panel.GameObject.AddComponent<Dialog>();
        var leave = Ui.CreateButton("BackButton", panel.Transform, "Back to start", BackToStart.Go, size: new Vector2(300f, 84f));
        leave.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(170f, 70f), new Vector2(300f, 84f));
        // Hides this panel only; the scene stays loaded and the field remains in view.
        var watch = Ui.CreateButton("WatchButton", panel.Transform, "Watch the field", () => panel.GameObject.SetActive(false), UiTheme.Track, new Vector2(300f, 84f));
        watch.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-170f, 70f), new Vector2(300f, 84f));
        dialog.DefaultButton = leave;
        // Full alpha keeps the field behind from showing through the figures.
        panel.GameObject.GetComponent<Image>()!.Color = UiTheme.Panel.WithAlpha(1f);
        // Switched off once it is complete. Panels hands the inactive object to the manager, and
        // Present still adds a ResultReveal to it.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
