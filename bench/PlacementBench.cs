using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BattleSim.Content;
using BattleSim.Content.Battle;
using BattleSim.Content.Scenes;
using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Game.placement;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Bench;

/// <summary>
/// Army placement with 500 units on the field: headless frames while the mouse drags over the grid,
/// taking units off and putting them back, one cell per frame, as a player does. Prints the placement's
/// share of a frame (a dragging frame over an idle one) and the whole headless frame.
/// </summary>
public static class PlacementBench
{
    private const int Rows = 25;
    private const int CellsPerRow = 20;

    public static int Run(string[] args)
    {
        _ = args;
        Log.ConsoleLevel = LogLevel.Warning;
        ContentRegistry.RegisterAll();
        PersistentData.Override(Directory.CreateTempSubdirectory("battlesim-bench").FullName);
        SaveData.Instance = new SaveData();
        GameInitialization.EnsureInitializedAndSynchronised(false);
        var host = new HeadlessHost(1f / 60f);
        var input = new VirtualInputSource { ScreenWidth = 1920, ScreenHeight = 1080 };
        InputService.Install(host.Runtime, input);
        NPCSpawner? spawner = null;
        SceneManager.Register("PlacementBench", _ => spawner = Build());
        host.LoadScene("PlacementBench");
        host.RunFrames(2);

        // Choose the swordsman as the picker would, and fill all but a row of cells.
        var meta = GameMeta.GetCharacterMeta(0, 0)!;
        var game = GameManager.Instance;
        (game.Prefab_to_Instantiate, game.MetaOfPlayer, game.characterId, game.UpgradeId, game.PriceOfObjectToInstantiate) = (meta.Prefab!.Get<Template>(), meta, 0, 0, meta.CharacterAttributes.CoinsPrice);
        var grid = BattleSim.Game.battle.NPCManager.Instance!.GridA!.Transform;
        for (var i = 0; i < 500; i++)
        {
            spawner!.HandlePointer(grid.GetChild(i).GameObject, pressed: i == 0);
        }

        spawner!.Release();
        host.RunSeconds(3f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"placement: {spawner.CountA} units placed"));

        var cam = Camera.Main!;
        Vector2 Screen(int cell)
        {
            var p = cam.WorldToScreenPoint(grid.GetChild(cell).Position);
            return new Vector2(p.X, p.Y);
        }

        var sw = new Stopwatch();
        var idle = new List<double>();
        for (var i = 0; i < 120; i++)
        {
            sw.Restart();
            host.RunFrames(1);
            idle.Add(sw.Elapsed.TotalMilliseconds);
        }

        var times = new List<double>();
        for (var pass = 0; pass < 6; pass++)
        {
            // A drag that starts on a unit takes units off along a row; the next drag puts them back.
            var row = 5 + (pass / 2);
            input.PointerDown(Screen(row * CellsPerRow));
            for (var c = 0; c < CellsPerRow; c++)
            {
                input.PointerPosition = Screen((row * CellsPerRow) + c);
                sw.Restart();
                host.RunFrames(1);
                times.Add(sw.Elapsed.TotalMilliseconds);
            }

            input.PointerUp();
            host.RunFrames(1);
        }

        var idleMean = idle.Average();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"placement: idle frame with the same units, mean {idleMean:F3} ms"));
        times.Sort();
        var mean = times.Average();
        var p95 = times[(int)(times.Count * 0.95)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"placement: {times.Count} drag frames at about {spawner.CountA} units, mean {mean:F3} ms, p95 {p95:F3} ms (whole headless frame: physics, units, placement, interface)"));
        // The placement's own share: what a dragging frame costs over an idle one with the same field.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"placement-frame-ms: {Math.Max(0, mean - idleMean):F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"placement-whole-frame-ms: {mean:F3}"));
        return 0;
    }

    private static NPCSpawner Build()
    {
        GameManager.Instance.Sandbox = true;
        var setup = new BattleSetup { Rows = Rows, CellsPerRow = CellsPerRow, Sandbox = true };
        var spawnerObject = new GameObject("NPCSpawner");
        spawnerObject.SetActive(false);
        var spawner = spawnerObject.AddComponent<NPCSpawner>();
        var manager = BattleField.BuildField(setup, out var width, out var depth);
        _ = width;
        var canvas = Ui.CreateCanvas();
        spawner.TeamA_Price = Ui.CreateText("TeamA_Price", canvas.Transform, "0");
        spawner.TeamA_Members = Ui.CreateText("TeamA_Members", canvas.Transform, "0/0");
        spawner.TeamB_Price = Ui.CreateText("TeamB_Price", canvas.Transform, "0");
        spawner.TeamB_Members = Ui.CreateText("TeamB_Members", canvas.Transform, "0/0");
        spawner.TeamAObjects = new GameObject("TeamAObjects").Transform;
        spawner.TeamBObjects = new GameObject("TeamBObjects").Transform;
        spawner.sandboxNumberTeamA = Rows * CellsPerRow;
        spawner.sandboxNumberTeamB = Rows * CellsPerRow;
        spawner.Mask = Layers.MaskOf(Layers.Default);
        spawner.offset = new Vector3(0f, 0.3f, 0f);
        spawnerObject.SetActive(true);

        // Straight down over team A's grid, all of it in view.
        var centre = manager.GridA!.Transform.Position + new Vector3((Rows - 1), 0f, (CellsPerRow - 1));
        _ = depth;
        var cam = SceneKit.AddCamera(centre + new Vector3(0f, 70f, -0.01f), centre, 60f);
        _ = cam;
        return spawner;
    }
}
