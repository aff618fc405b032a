using System.Collections;
using System.Globalization;
using System.Numerics;
using BattleSim.Content.Levels;
using BattleSim.Game.battle;
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Game.placement;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Play;

/// <summary>
/// "GamePlayScript": the first campaign level played by a script through the mouse, as a player
/// would: pick the swordsman, drag three of them onto the front row, press FIGHT, wait for the
/// result dialog. It reports one line ("playthrough: …") and quits, so a test can run it headless
/// or in the real window.
/// </summary>
public sealed class Playthrough : Component
{
    public const string SceneName = "GamePlayScript";
    public const string ReportPrefix = "playthrough: ";
    public const string LingerVariable = "BATTLESIM_PLAYTHROUGH_LINGER";

    private readonly VirtualInputSource input = new();
    private InputService? service;

    /// <summary>The report line once the script has finished.</summary>
    public string? Report { get; private set; }

    public bool QuitWhenDone { get; set; } = true;

    public float FightTimeScale { get; set; } = 3f;

    public int LingerFrames { get; set; } = 90;

    public static void Build(Scene scene)
    {
        GameInitialization.EnsureInitializedAndSynchronised(unLockEpicForTesting: false);
        GameManager.Instance.CurrentLevel = 1;
        GameManager.Instance.Sandbox = false;
        GamePlayScene.Build(scene);
        var script = new GameObject("Playthrough").AddComponent<Playthrough>();

        // Frames to keep the result dialog up before quitting, to look at it (--frames and --screenshot).
        if (int.TryParse(Environment.GetEnvironmentVariable(LingerVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var linger) && linger >= 0)
        {
            script.LingerFrames = linger;
        }
    }

    protected override void Start()
    {
        input.ScreenWidth = Screen.Width;
        input.ScreenHeight = Screen.Height;
        service = InputService.Install(Platform.Hosting.Runtime.Current, input);
        StartCoroutine(Play());
    }

    private IEnumerator Play()
    {
        var gemsBefore = SaveData.Instance.Gems;
        var levelBefore = SaveData.Instance.Level;

        // Wait for the placement camera to settle on its start pose.
        for (var i = 0; i < 6000 && PlacementCamera.Instance is { JoystickShown: false }; i++)
        {
            yield return null;
        }

        var button = GameObject.Find("Character Id 0 Upgrade Id 0");
        if (button == null)
        {
            Finish("failed: no swordsman button in the picker");
            yield break;
        }

        foreach (var step in Click(Centre(button)))
        {
            yield return step;
        }

        // One drag over three cells of the front row. Each cell is aimed at on the frame the pointer
        // is there, and the pointer rests on it until the unit stands there: on a slow machine the ray
        // of one frame can meet the unit just put on the cell before instead of the next cell.
        var grid = NPCManager.Instance!.GridA!.Transform;
        var first = true;
        foreach (var row in new[] { 4, 5, 6 })
        {
            var cell = grid.GetChild(CampaignLevels.CellA(row, 0));
            for (var tries = 0; tries < 30 && cell.GameObject.GetComponent<CellInfo>()?.GetBoolOccupied() != true; tries++)
            {
                var p = Camera.Main!.WorldToScreenPoint(cell.Position);
                var at = new Vector2(p.X, p.Y);
                if (first)
                {
                    input.PointerDown(at);
                    first = false;
                }
                else
                {
                    input.PointerPosition = at;
                }

                foreach (var step in UntilSampled(() => service!.PointerPosition == at && service.GetButtonRaw(0)))
                {
                    yield return step;
                }
            }
        }

        input.PointerUp();
        foreach (var step in UntilSampled(() => !service!.GetButtonRaw(0)))
        {
            yield return step;
        }

        var placed = NPCSpawner.Instance!.CountA;

        foreach (var step in Click(Centre(GameObject.Find("Fight")!)))
        {
            yield return step;
        }

        // Watching is not the point: the script fast-forwards the fight.
        Platform.Timing.Time.TimeScale = FightTimeScale;
        var d = GameObject.FindWithTag(GameManager.ControllerTag)!.GetComponent<Rally_GameController>()!.Game_Elements;
        while (d.LevelComplete?.ActiveSelf != true && d.LevelFailed?.ActiveSelf != true && d.FinalComplete?.ActiveSelf != true)
        {
            yield return null;
        }

        var result = d.LevelFailed?.ActiveSelf == true ? "lost" : "won";

        // Let the dialog be seen (and photographed) before leaving; the scene is frozen by then, so count frames.
        for (var i = 0; i < LingerFrames; i++)
        {
            yield return null;
        }

        Finish(string.Create(CultureInfo.InvariantCulture, $"placed {placed}, result {result}, gems {gemsBefore} -> {SaveData.Instance.Gems}, level {levelBefore} -> {SaveData.Instance.Level}"));
    }

    private IEnumerable<object?> Click(Vector2 at)
    {
        input.PointerDown(at);
        foreach (var step in UntilSampled(() => service!.GetButtonRaw(0) && service.PointerPosition == at))
        {
            yield return step;
        }

        input.PointerUp();
        foreach (var step in UntilSampled(() => !service!.GetButtonRaw(0)))
        {
            yield return step;
        }
    }

    // The window reads the devices only on frames it draws: when the game catches up after a slow frame,
    // several game frames share one reading, and a press set and released in between would never reach it.
    private static IEnumerable<object?> UntilSampled(Func<bool> seen)
    {
        yield return null;
        for (var i = 0; i < 600 && !seen(); i++)
        {
            yield return null;
        }
    }

    private static Vector2 Centre(GameObject o) => o.GetComponent<RectTransform>()!.ScreenRect.Center;

    private void Finish(string report)
    {
        Report = ReportPrefix + report;
        Console.WriteLine(Report);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"playthrough finished at frame {Platform.Timing.Time.FrameCount}"));
        Log.Info(Report);
        if (QuitWhenDone)
        {
            Application.Quit();
        }
    }
}
