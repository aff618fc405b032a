/*
 * Builds a playable battle for a test and offers shortcuts to its main components and to pointer
 * gestures. The constructor first replaces the static game state, then installs virtual input, and
 * loads the scene last. Tests turn grid cells or named interface objects into screen points and
 * pass these to Click or Drag, which run frames between pointer changes. Since the state is
 * static, two fixtures alive at once would overwrite each other's.
 */
using System.Numerics;
using BattleSim.Content.Scenes.Play;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Game.placement;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Tests.Play;

/// <summary>The battle scene opened headless on a fresh save in a temporary folder, with the mouse as virtual input.</summary>
internal sealed class PlayFixture : IDisposable
{
    private readonly string folder;

    public PlayFixture(int level = 1, bool sandbox = false, int savedLevel = 1, float frameTime = 1f / 60f)
    {
        ContentRegistry.RegisterAll();
        folder = Path.Combine(Path.GetTempPath(), "battlesim-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Redirected before the save and game state are set up, so they work against the temporary
        // folder.
        PersistentData.Override(folder);
        Assets.Unregister(GameMeta.DatabaseAssetName);
        GameMeta.Unload();
        SaveData.Instance = new SaveData();
        GameManager.Reset();
        GameInitialization.EnsureInitializedAndSynchronised(false);
        // Progress in the save, set after initialization so that it has the last word; the level
        // to be played is a separate value set below.
        SaveData.Instance.Level = savedLevel;
        Host = new HeadlessHost(frameTime);
        Input = new VirtualInputSource { ScreenWidth = 1920, ScreenHeight = 1080 };
        InputService.Install(Host.Runtime, Input);
        // Level and mode must be in place before the scene loads and starts up with them.
        GameManager.Instance.CurrentLevel = level;
        GameManager.Instance.Sandbox = sandbox;
        Host.LoadScene(GamePlayScene.Name);
        Host.RunFrames(2);
    }

    public HeadlessHost Host { get; }

    public VirtualInputSource Input { get; }

    public NPCManager Manager => NPCManager.Instance!;

    public NPCSpawner Spawner => NPCSpawner.Instance!;

    public Rally_GameController Controller => GameObject.FindWithTag(GameManager.ControllerTag)!.GetComponent<Rally_GameController>()!;

    /// <summary>Where a cell of team A's grid is on the screen.</summary>
    public Vector2 ScreenOfCellA(int index)
    {
        var cell = Manager.GridA!.Transform.GetChild(index);
        var p = Camera.Main!.WorldToScreenPoint(cell.Position);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenOf(string objectName) => GameObject.Find(objectName)!.GetComponent<RectTransform>()!.ScreenRect.Center;

    public void Click(Vector2 at)
    {
        // Press and release each get a frame of their own, so the scene sees both states.
        Input.PointerDown(at);
        Host.RunFrames(1);
        Input.PointerUp();
        Host.RunFrames(1);
    }

    /// <summary>A press on the first point, the pointer moved over the others a frame each, and the release.</summary>
    public void Drag(params Vector2[] points)
    {
        Input.PointerDown(points[0]);
        Host.RunFrames(1);
        foreach (var p in points.Skip(1))
        {
            Input.PointerPosition = p;
            Host.RunFrames(1);
        }

        Input.PointerUp();
        Host.RunFrames(1);
    }

    public void Dispose()
    {
        // The time scale is global; a paused or sped-up battle would otherwise carry over into the
        // next test.
        Time.TimeScale = 1f;
        GameManager.Reset();
        SaveData.Instance = new SaveData();
        try
        {
            // A folder that cannot be deleted is left behind rather than failing the test.
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
