/*
 * Builds the scene that the placement tests act on and clears the shared state afterwards. The
 * constructor goes from host to catalog, game state, manager with grids and finally spawner, then
 * runs one frame so that the scene is ready. A test calls Choose to put a unit type on the shared
 * GameManager, Drag to send pointer events to the spawner, and reads the outcome from Cash,
 * Members, Occupied or the cells. GameManager, the catalog and the registrations are static, so a
 * fixture must be disposed before the next test relies on them.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Game.placement;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Game.Tests.placement;

/// <summary>
/// A small battle scene by hand: a catalog of four types ("Soldier" 40, "Kamikaze" 5, "Free" 0,
/// "Tank" 30/50 at its two levels), a manager with two 2×5 grids, the placement controller and its labels.
/// </summary>
internal sealed class PlacementFixture : IDisposable
{
    /// <summary>
    /// These ids are positions in MetaData and must follow the order of the Add calls in the
    /// constructor.
    /// </summary>
    public const int Soldier = 0;
    public const int Kamikaze = 1;
    public const int Free = 2;
    public const int Tank = 3;

    /// <summary>
    /// A field initializer runs before the constructor body, so the folder exists before the host
    /// and the game state are created.
    /// </summary>
    private readonly TempSaveFolder save = new();

    /// <summary>
    /// The value of cap limits the level and both sandbox sides alike, while kamikazeCap is a
    /// separate limit inside it. The one-element arrays serve level 1, the level set here.
    /// </summary>
    public PlacementFixture(bool sandbox = false, int cash = 100, int cap = 3, int kamikazeCap = 2)
    {
        Host = new HeadlessHost();
        var asset = new GameMetaAsset();
        asset.MetaData.Add(Entry("Soldier", (40, 40f)));
        asset.MetaData.Add(Entry("Kamikaze", (5, 10f)));
        asset.MetaData.Add(Entry("Free", (0, 10f)));
        asset.MetaData.Add(Entry("Tank", (30, 10f), (50, 20f)));
        Templates.Register(UnitTemplate);
        Assets.Register(GameMeta.DatabaseAssetName, () => asset);
        // Drops a catalog loaded by an earlier test, so that the next lookup uses the asset
        // registered above.
        GameMeta.Unload();
        // All types share one template, so what tells units apart at run time comes from their
        // catalog entry.
        foreach (var e in asset.MetaData)
        {
            e.Prefab = new ContentRef(ContentKind.Template, UnitTemplate.Name);
        }

        var game = GameManager.Instance;
        game.Sandbox = sandbox;
        game.CurrentLevel = 1;

        Manager = new GameObject("NPCManager").AddComponent<NPCManager>();
        // Two rows of five give cells 0 to 9 on each side, numbered along the row: cell 4 ends the
        // first row and cell 5 begins the second.
        Manager.Rows = 2;
        Manager.Columns = 5;
        Manager.CellOffset = 2;
        Manager.CellOffsetZ = 2;
        Manager.Cell = CellTemplate;
        Manager.GridA = new GameObject("GridA") { Tag = "TeamA" };
        Manager.GridB = new GameObject("GridB") { Tag = "TeamB" };
        Manager.GridB.Transform.Position = new Vector3(0, 0, 30);
        Manager.ParentA = Manager.GridA;
        Manager.ParentB = Manager.GridB;

        var canvas = Ui.CreateCanvas("Canvas");
        Spawner = new GameObject("NPCSpawner").AddComponent<NPCSpawner>();
        Spawner.TeamA_Price = Ui.CreateText("TeamA_Price", canvas.Transform, "0");
        Spawner.TeamA_Members = Ui.CreateText("TeamA_Members", canvas.Transform, "0/0");
        Spawner.TeamB_Price = Ui.CreateText("TeamB_Price", canvas.Transform, "0");
        Spawner.TeamB_Members = Ui.CreateText("TeamB_Members", canvas.Transform, "0/0");
        Spawner.TeamAObjects = new GameObject("TeamAObjects").Transform;
        Spawner.TeamBObjects = new GameObject("TeamBObjects").Transform;
        Spawner.LevelCash = new[] { cash };
        Spawner.LevelSpawnNumber = new[] { cap };
        Spawner.sandboxNumberTeamA = cap;
        Spawner.sandboxNumberTeamB = cap;
        Spawner.MeleeCapAmount = kamikazeCap;
        var popUp = Ui.CreateRect("PopUp", canvas.Transform);
        Ui.CreateText("Text", popUp.Transform, string.Empty);
        Spawner.Info = new PopUpInfo { PopUp = popUp.GameObject, Text = "Kamikaze cap reached" };
        // Tests read labels and cells straight after construction. This frame lets the components
        // start, which replaces the placeholder 0/0 with a value such as 0/3 and fills the grids.
        Host.RunFrames(1);
    }

    public static Template CellTemplate { get; } = new("TestCell", go =>
    {
        // At a spacing of 2, a width of 1.8 leaves a gap of 0.2 between neighbouring colliders.
        go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.1f, 1.8f);
        go.AddComponent<CellInfo>();
        go.AddComponent<BattleSim.Platform.Rendering.MeshRenderer>();
    });

    public static Template UnitTemplate { get; } = new("TestUnit", go =>
    {
        go.AddComponent<AttributesSetter>();
        go.AddComponent<NPCStateManager>();
        go.AddComponent<NPCBehaviour>();
        go.AddComponent<NPCMovement>();
        go.AddComponent<NPCAnimator>();
        go.AddComponent<NPCWeapon>();
        go.AddComponent<NPCEvents>();
        go.AddComponent<NPCBehaviourType>();
    });

    public HeadlessHost Host { get; }

    public NPCManager Manager { get; }

    public NPCSpawner Spawner { get; }

    public string Cash => Spawner.TeamA_Price!.Value;

    public string Members => Spawner.TeamA_Members!.Value;

    public GameObject CellA(int i) => Manager.GridA!.Transform.GetChild(i).GameObject;

    public GameObject CellB(int i) => Manager.GridB!.Transform.GetChild(i).GameObject;

    /// <summary>What the unit card writes when a type is picked.</summary>
    public static void Choose(int id, int level = 0)
    {
        // The choice stays on the shared GameManager, so it holds for later drags until Choose is
        // called again.
        var game = GameManager.Instance;
        var meta = GameMeta.GetCharacterMeta(id, level)!;
        game.Prefab_to_Instantiate = UnitTemplate;
        game.MetaOfPlayer = meta;
        game.characterId = id;
        game.UpgradeId = level;
        game.PriceOfObjectToInstantiate = meta.CharacterAttributes.CoinsPrice;
    }

    /// <summary>A press on the first cell, a drag over the others one frame each, then the release.</summary>
    public void Drag(params GameObject[] cells)
    {
        for (var i = 0; i < cells.Length; i++)
        {
            // Only the first cell counts as a press, and that press decides whether the whole drag
            // places or removes. No host frame is run here; a test that needs one calls RunFrames.
            Spawner.HandlePointer(cells[i], pressed: i == 0);
        }

        Spawner.Release();
    }

    /// <summary>
    /// Gives 0 for a grid without children and throws if a child has no CellInfo.
    /// </summary>
    public int Occupied(Transform grid) => Enumerable.Range(0, grid.ChildCount).Count(i => grid.GetChild(i).GameObject.GetComponent<CellInfo>()!.GetBoolOccupied());

    public void Dispose()
    {
        // Without this, sandbox mode, level and chosen unit would carry over into the next test.
        GameManager.Reset();
        save.Dispose();
    }

    /// <summary>
    /// Each pair becomes one upgrade level, in the order given, so level 1 of Tank costs 50 and has
    /// 20 health. Soldier and Kamikaze are both Melee here, so the kamikaze cap cannot rest on the
    /// type alone.
    /// </summary>
    private static GameMetaData Entry(string name, params (int Price, float Health)[] levels)
    {
        var e = new GameMetaData { CharacterName = name, CharacterType = CharacterTypes.Melee };
        foreach (var (price, health) in levels)
        {
            e.CharacterAttributes.Add(new CharacterAttribute { CoinsPrice = price, Health = health, Damage = 5, Speed = 2, AttackRange = 4, AttackDelay = 1 });
        }

        return e;
    }
}
