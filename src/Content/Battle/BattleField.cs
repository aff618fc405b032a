using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.flow;
using BattleSim.Game.placement;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Content.Battle;

/// <summary>
/// Builds a battle field: the ground, the battle manager with its two grids, the two armies'
/// parents and the director that places them and starts the fight.
/// </summary>
public static class BattleField
{
    public const string CellTemplate = "Cell";

    /// <summary>The kill zone under the field.</summary>
    public const string KillZoneName = "KillZone";

    /// <summary>The empty marker a retreating unit rides to.</summary>
    public const string RetreatMarkerTemplate = "offsetPoint";

    private const float RimHeight = 4f;
    private const float RimThickness = 2f;

    private static bool registered;

    public static void RegisterTemplates()
    {
        if (registered)
        {
            return;
        }

        registered = true;
        Templates.Register(CellTemplate, go =>
        {
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.8f, 0.1f, 1.8f);
            box.Center = new Vector3(0f, 0.05f, 0f);
            go.AddComponent<CellInfo>();
            BattleLooks.DressCell(go);
        });
        Templates.Register(RetreatMarkerTemplate, go => go.AddComponent<DestroyObject>());
    }

    /// <summary>A battle someone watches runs in lockstep from its seed, so it can be watched again the same.</summary>
    public static BattleReplay Watched(NPCManager manager, int? seed)
    {
        var replay = manager.GameObject.AddComponent<BattleReplay>();
        var s = BattleReplay.TakeSeed(seed, out var original);
        replay.Init(s, original);
        replay.Recorder = manager.GetComponent<BattleRecorder>();
        BattleSim.Platform.Services.GameRandom.Reseed(s);
        return replay;
    }

    /// <summary>Builds the field into the scene being loaded; returns its director.</summary>
    public static BattleDirector Build(BattleSetup setup)
    {
        var manager = BuildField(setup, out var width, out var depth);
        var director = new GameObject("BattleDirector").AddComponent<BattleDirector>();
        director.Setup = setup;
        director.Manager = manager;
        director.Recorder = manager.GetComponent<BattleRecorder>();
        director.UnitsA = new GameObject("TeamAObjects").Transform;
        director.UnitsB = new GameObject("TeamBObjects").Transform;
        if (setup.Presentation)
        {
            Watched(manager, setup.Seed);
            BattleLooks.Present(manager, setup, width, depth);
        }

        return director;
    }

    /// <summary>The ground, both grids and the battle manager, without anyone to place the armies.</summary>
    public static NPCManager BuildField(BattleSetup setup, out float width, out float depth)
    {
        RegisterTemplates();
        GameManager.Instance.Sandbox = setup.Sandbox;
        GameManager.Instance.BattleStarted = false;
        width = setup.Rows * setup.CellSize;
        depth = setup.CellsPerRow * setup.CellSize;

        var ground = new GameObject("Ground") { Layer = Layers.Ground };
        // Room around the grids: riders retreat a long way out before they turn back.
        var size = MathF.Max(width, (2f * depth) + setup.Gap) + 240f;
        var slab = ground.AddComponent<BoxCollider>();
        slab.Size = new Vector3(size, 1f, size);
        slab.Center = new Vector3(0f, -0.5f, 0f);
        BattleLooks.DressGround(ground, size);
        SeaField.Add(setup, width, depth);

        // A crowd that pushes the fight back for minutes would shove units over the ground's edge,
        // where they fall for ever with their chasers behind them: a rim keeps them on the field.
        for (var side = 0; side < 4; side++)
        {
            var rim = ground.AddComponent<BoxCollider>();
            var alongX = side < 2;
            var sign = side % 2 == 0 ? 1f : -1f;
            rim.Size = alongX ? new Vector3(size + (2f * RimThickness), RimHeight, RimThickness) : new Vector3(RimThickness, RimHeight, size);
            rim.Center = alongX
                ? new Vector3(0f, RimHeight * 0.5f, sign * (size + RimThickness) * 0.5f)
                : new Vector3(sign * (size + RimThickness) * 0.5f, RimHeight * 0.5f, 0f);
        }

        // Whatever still leaves the field (flung, thrown over the rim) lands here and dies, so a battle always ends.
        var pit = new GameObject(KillZoneName);
        pit.Transform.Position = new Vector3(0f, -30f, 0f);
        pit.AddComponent<BoxCollider>().Size = new Vector3(size * 4f, 2f, size * 4f);
        pit.AddComponent<InstantDeath>();

        // Rows run across the field (local x), cells toward the enemy (local z).
        var gridA = new GameObject("GridA") { Tag = "TeamA" };
        gridA.Transform.Position = new Vector3(-width * 0.5f + (setup.CellSize * 0.5f), 0f, -(setup.Gap * 0.5f) - depth + setup.CellSize);
        var gridB = new GameObject("GridB") { Tag = "TeamB" };
        gridB.Transform.Position = new Vector3(-width * 0.5f + (setup.CellSize * 0.5f), 0f, setup.Gap * 0.5f);

        var managerObject = new GameObject("NPCManager");
        var manager = managerObject.AddComponent<NPCManager>();
        manager.GridA = gridA;
        manager.GridB = gridB;
        manager.ParentA = gridA;
        manager.ParentB = gridB;
        manager.Rows = setup.Rows;
        manager.Columns = setup.CellsPerRow;
        manager.CellOffset = setup.CellSize;
        manager.CellOffsetZ = setup.CellSize;
        manager.Cell = Templates.Get(CellTemplate);
        manager.offsetPoint = Templates.Get(RetreatMarkerTemplate);
        manager.MeleeClips = new[] { BattleSim.Content.Units.BattleSounds.Clash };
        manager.PoolManager = new GameObject("PoolManager").Transform;
        manager.Qabar = Templates.Find(BattleSim.Content.Units.Machines.MachineEffects.Grave);

        // Every battle keeps its statistics.
        BattleRecorder.AddTo(manager);
        return manager;
    }
}
