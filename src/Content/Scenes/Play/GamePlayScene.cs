using System.Globalization;
using System.Numerics;
using BattleSim.Content.Battle;
using BattleSim.Content.Levels;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Game.placement;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Play;

/// <summary>
/// "GamePlay": the playable battle. The level (or sandbox mode) comes from the game state:
/// <see cref="GameManager.CurrentLevel"/> and <see cref="GameManager.Sandbox"/>. Both grids lie on the
/// field, the level's enemy army stands on team B's, the picker runs along the bottom, the budget
/// sits top right, and the level controller frames it with objective, timer, rewards and dialogs.
/// </summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";

    /// <summary>Units per side in sandbox mode: the whole grid.</summary>
    public const int SandboxCap = CampaignLevels.Rows * CampaignLevels.CellsPerRow;

    /// <summary>Most kamikaze units a side may field.</summary>
    public const int KamikazeCap = 5;

    /// <summary>Opens the battle scene at a campaign level, or in sandbox mode.</summary>
    public static void Open(int level, bool sandbox)
    {
        var game = GameManager.Instance;
        game.CurrentLevel = Math.Clamp(level, 1, Math.Max(1, CampaignLevels.All.Count));
        game.Sandbox = sandbox;
        SceneManager.LoadScene(Name);
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        GameInitialization.EnsureInitializedAndSynchronised(unLockEpicForTesting: false);
        var game = GameManager.Instance;
        var levels = CampaignLevels.All;
        var setup = CampaignLevels.Field(game.Sandbox);

        // The level controller first: the game state finds it by its tag, and it sets the time scale back to 1.
        var controllerObject = new GameObject("GameController") { Tag = GameManager.ControllerTag };
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<Rally_GameController>();
        new GameObject(Rally_GameController.SfxControllerName);

        // Placement before the battle manager: the manager's grids read its placing mode.
        var spawnerObject = new GameObject("NPCSpawner");
        spawnerObject.SetActive(false);
        var spawner = spawnerObject.AddComponent<NPCSpawner>();

        var manager = BattleField.BuildField(setup, out var width, out var depth);
        BattleLooks.Present(manager, setup, width, depth);
        var cameraObject = GameObject.Find("Main Camera")!;

        // The battle camera's sticks belong to the fight.
        manager.CamMove?.Group?.SetVisible(false);

        // The level builder's own hidden grid lies exactly under team B's.
        var levelGrid = new GameObject("LevelGridB") { Tag = "TeamB" };
        levelGrid.Transform.Position = manager.GridB!.Transform.Position;
        var levelObject = new GameObject("LevelManager");
        levelObject.SetActive(false);
        var levelManager = levelObject.AddComponent<LevelManager>();
        levelManager.DelimiterChars = BattleSetup.DelimiterChars;
        levelManager.GridB = levelGrid.Transform;
        levelManager.ParentB = levelGrid;
        levelManager.ParentTeamB = new GameObject("TeamBLevelUnits").Transform;
        levelManager.Levels = levels.Select(l => new TotalLevels(l.Name, l.Enemy.ToArray())).ToArray();
        (levelManager.Rows, levelManager.Columns, levelManager.CellOffset, levelManager.CellOffsetZ) = (manager.Rows, manager.Columns, manager.CellOffset, manager.CellOffsetZ);
        levelManager.Cell = manager.Cell;
        levelObject.SetActive(true);

        var ui = GamePlayUi.Build(manager, spawner, controller, game.Sandbox);
        PlacementTools.AddTo(manager, spawner, GameObject.Find("PlacementHud")!.Transform, PlacementTools.CampaignGrid, game.Sandbox);
        GamePlayReplay.AddTo(manager, spawner);

        spawner.Placing = NPCSpawner.PlacingType.PerCell;
        spawner.TeamAObjects = new GameObject("TeamAObjects").Transform;
        spawner.TeamBObjects = new GameObject("TeamBObjects").Transform;
        spawner.offset = new Vector3(0f, 0.3f, 0f);
        spawner.Mask = Layers.MaskOf(Layers.Default);
        spawner.LevelCash = levels.Select(l => l.Cash ?? 0).ToArray();
        spawner.LevelSpawnNumber = levels.Select(l => l.Cap ?? 0).ToArray();
        spawner.sandboxNumberTeamA = SandboxCap;
        spawner.sandboxNumberTeamB = SandboxCap;
        spawner.MeleeCapAmount = KamikazeCap;
        spawnerObject.SetActive(true);

        PlacementCamera(cameraObject, width, depth, setup, ui.PlacementSticks, game.Sandbox);

        controller.PlayableLevels = levels.Count;
        controller.Levels = levels.Select(ToLevelData).ToArray();
        controller.PreviousScene = BattleSim.Game.flow.Scenes.MainMenu;
        controller.NextScene = BattleSim.Game.flow.Scenes.GamePlay;
        controller.GameWinDelay = 2.5f;
        controller.GameLooseDelay = 2.5f;
        controller.ReasonBased = true;
        controller.States = new[]
        {
            new GameOver { Reason = "Time is up!" },
            new GameOver { Reason = "Your army was wiped out." },
        };
        controller.SFX_Elements.BGMusicLoops = new[] { GameObject.Find("Music")! };
        controller.SFX_Elements.LevelCompleteSFX = GamePlaySounds.Victory;
        controller.SFX_Elements.LevelFailedSFX = GamePlaySounds.Defeat;
        controllerObject.SetActive(true);

        new GameObject("GameScene").AddComponent<GameScene>();
        var keys = new GameObject("GamePlayKeys").AddComponent<GamePlayKeys>();
        keys.Controller = controller;
        keys.Manager = manager;
        ui.PauseButton.OnClick.AddListener(keys.Pause);
        ui.ResumeButton.OnClick.AddListener(keys.Resume);
        controller.Game_Elements.PauseMenu!.GetComponent<Dialog>()!.OnBack = keys.Resume;
    }

    /// <summary>A level's frame: one objective met by the victory, its timer and its reward bands.</summary>
    public static Level_Data ToLevelData(CampaignLevel l) => new()
    {
        Objectives = new[] { new Objectives_Info { Instruction = l.Instruction } },
        isTimeBased = l.TimeLimit > 0,
        Minutes = l.TimeLimit / 60,
        Seconds = l.TimeLimit % 60,
        GiveReward = l.Rewards.Count > 0,
        RewardLevels = l.Rewards.Select(r => new Reward_Data
        {
            MinTime = r.MinTime,
            MaxTime = r.MaxTime,
            RewardInfo = Enumerable.Range(0, r.Coins).Select(_ => new Reward_Info { RewardType = RewardTypes.Coins, RewardAmount = 10 }).ToArray(),
        }).ToArray(),
    };

    /// <summary>The gems a campaign victory pays with <paramref name="percentLeft"/> of the level's time left.</summary>
    public static int GemsFor(CampaignLevel l, int percentLeft) =>
        l.Rewards.Where(r => percentLeft >= r.MinTime && percentLeft <= r.MaxTime).Sum(r => r.Coins) * Rally_GameController.GemsPerReward;

    private static void PlacementCamera(GameObject cameraObject, float width, float depth, BattleSetup setup, PanelGroup sticks, bool sandbox)
    {
        var back = (setup.Gap * 0.5f) + depth;
        cameraObject.Transform.Position = new Vector3(0f, 62f, -back - 40f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 2f));
        var start = new GameObject("PlacementStart");
        // Low and far enough back that the enemy's camp and the woods show beyond the grid.
        start.Transform.Position = new Vector3(0f, 32f, -back - 30f);
        start.Transform.LookAt(new Vector3(0f, 0f, -9f));
        if (sandbox)
        {
            // Both grids are the player's: look at the whole field.
            start.Transform.Position = new Vector3(0f, 58f, -back - 30f);
            start.Transform.LookAt(new Vector3(0f, 0f, -5f));
        }

        var cam = cameraObject.AddComponent<PlacementCamera>();
        cam.StartPos = start.Transform;
        cam.Group = sticks;
        cam.startDelay = 0.5f;
        cam.speedtime = 1.6f;
        cam.TimeToReachStart = 3f;
        cam.MoveSpeed = 12f;
        cam.DampTime = 4f;
        (cam.xMinLimit, cam.xMaxLimit) = (-width, width);
        (cam.yMinLimit, cam.yMaxLimit) = (8f, 70f);
        (cam.zMinLimit, cam.zMaxLimit) = (-back - 50f, back * 0.5f);
        cam.perspectiveZoomSpeed = 0.5f;

        // The camera looks along +z, toward the enemy: D and the stick's right must pan to the right (+x).
        cam.InvertHorizontal = true;
    }
}
