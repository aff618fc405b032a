using System.Collections;
using System.Globalization;
using System.Numerics;
using BattleSim.Content.Battle;
using BattleSim.Game.flow;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>
/// The demonstration battle behind the main menu: two armies of the catalog's foot soldiers land on
/// their cells and start by themselves, watched by a slowly circling camera.
/// </summary>
public sealed class MenuBattle : Component
{
    public const int Rows = 8;
    public const int CellsPerRow = 6;

    /// <summary>Seconds the units get to land before they are started.</summary>
    public const float LandingSeconds = 1.5f;

    /// <summary>Seconds the field stays still after a side is gone, before both armies line up again.</summary>
    public const float RestartSeconds = 5f;

    private BattleDirector? director;
    private bool fighting;
    private float overFor;

    /// <summary>Battles fought on this menu so far (the first included).</summary>
    public int Rounds { get; private set; }

    public static void Build()
    {
        // The demonstration is not a game: it leaves the game state's sandbox switch as it was.
        var sandbox = GameManager.Instance.Sandbox;
        var director = BattleField.Build(new BattleSetup
        {
            ArmyA = Army(teamA: true),
            ArmyB = Army(teamA: false),
            Rows = Rows,
            CellsPerRow = CellsPerRow,
            Gap = 14f,
            // The menu's own starter sets the fight going; the director only places the armies.
            StartDelay = float.MaxValue,
        });
        GameManager.Instance.Sandbox = sandbox;
        director.GameObject.AddComponent<MenuBattle>().director = director;

        // The battle's own meadow and woods around the two armies.
        var width = Rows * 2f;
        var back = 7f + (CellsPerRow * 2f);
        Landscape.Build((width * 0.5f) + 24f, back + 18f);
        SceneKit.AddSun(45f, -40f, 1.1f);
        RenderSettings.AmbientColor = new Color(0.4f, 0.44f, 0.54f);
        var cam = SceneKit.AddCamera(new Vector3(30f, 14f, -20f), Vector3.Zero, 45f);
        cam.GameObject.AddComponent<Platform.Audio.AudioListener>();
        var orbit = cam.GameObject.AddComponent<OrbitCamera>();
        orbit.Radius = 34f;
        orbit.Height = 13f;
        orbit.StartDegrees = 250f;
        orbit.AimLeft = 9f;
    }

    /// <summary>Placement texts of one side: swordsmen and spearmen in front, a giant and healers behind.</summary>
    public static List<string> Army(bool teamA)
    {
        var army = new List<string>();
        for (var row = 0; row < Rows; row++)
        {
            for (var depth = 0; depth < CellsPerRow; depth++)
            {
                var type = depth switch
                {
                    < 2 => row % 2,
                    < 4 => (row + depth) % 2,
                    4 => row % 4 == 1 ? 2 : 0,
                    _ => row % 3 == 0 ? 3 : 1,
                };
                var level = teamA ? (row + depth) % 4 : (row + (2 * depth) + 1) % 4;
                var cell = (row * CellsPerRow) + (teamA ? CellsPerRow - 1 - depth : depth);
                army.Add(string.Create(CultureInfo.InvariantCulture, $"{cell},{type},{level}"));
            }
        }

        return army;
    }

    protected override void Start() => StartCoroutine(Begin());

    // Once a side is gone the field rests a moment, then both armies line up and fight again.
    protected override void Update()
    {
        var m = director?.Manager;
        if (!fighting || m == null || (m.TeamACount > 0 && m.TeamBCount > 0))
        {
            return;
        }

        overFor += Time.DeltaTime;
        if (overFor >= RestartSeconds)
        {
            Restart(m);
        }
    }

    private IEnumerator Begin()
    {
        Rounds++;
        yield return new WaitForSeconds(LandingSeconds);
        new GameObject("StartFightForMainMenu").AddComponent<StartFightForMainMenu>();

        // The battle manager moves units only while a fight runs; the menu's battle is one.
        GameManager.Instance.BattleStarted = true;
        fighting = true;
        overFor = 0f;
    }

    private void Restart(Game.battle.NPCManager m)
    {
        fighting = false;
        GameManager.Instance.BattleStarted = false;
        foreach (var side in new[] { m.TeamA_NPC, m.TeamB_NPC })
        {
            foreach (var unit in side.ToArray())
            {
                m.RemoveFromNPCList(unit.AI.Team, unit.AI, unit.AITransform);
            }
        }

        foreach (var parent in new[] { director!.UnitsA, director.UnitsB })
        {
            for (var i = parent!.ChildCount - 1; i >= 0; i--)
            {
                GameObject.Destroy(parent.GetChild(i).GameObject);
            }
        }

        BattleDirector.Place(director.Setup.ArmyA, Game.battle.NPCTeams.TeamA, m.GridA!.Transform, director.UnitsA);
        BattleDirector.Place(director.Setup.ArmyB, Game.battle.NPCTeams.TeamB, m.GridB!.Transform, director.UnitsB);
        StartCoroutine(Begin());
    }

    protected override void OnDestroy() => GameManager.Instance.BattleStarted = false;
}
