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

    /// <summary>The empty marker a retreating unit rides to.</summary>
    public const string RetreatMarkerTemplate = "offsetPoint";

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

    /// <summary>Builds the field into the scene being loaded; returns its director.</summary>
    public static BattleDirector Build(BattleSetup setup)
    {
        var manager = BuildField(setup, out var width, out var depth);
        var director = new GameObject("BattleDirector").AddComponent<BattleDirector>();
        director.Setup = setup;
        director.Manager = manager;
        director.Recorder = BattleRecorder.AddTo(manager);
        director.UnitsA = new GameObject("TeamAObjects").Transform;
        director.UnitsB = new GameObject("TeamBObjects").Transform;
        if (setup.Presentation)
        {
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
        var size = MathF.Max(width, (2f * depth) + setup.Gap) + 80f;
        var slab = ground.AddComponent<BoxCollider>();
        slab.Size = new Vector3(size, 1f, size);
        slab.Center = new Vector3(0f, -0.5f, 0f);
        BattleLooks.DressGround(ground, size);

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

        return manager;
    }
}
