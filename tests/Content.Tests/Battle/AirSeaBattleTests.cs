/*
 * Fights whole battles without a window to check the aircraft, vehicles and ships. The first class
 * calls BattleRun directly and looks at the outcome, in one test also at the live objects on each
 * frame. The second goes through the simulate command and the template builder, checking the
 * printed JSON and the error text.
 */
using BattleSim.Content.Battle;
using BattleSim.Content.Scenes;
using BattleSim.Content.Units.Machines;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Content;

namespace BattleSim.Content.Tests.Battle;

/// <summary>Battles with aircraft, vehicles and ships, headless.</summary>
public class AirSeaBattleTests
{
    // Seeds 3 and 6 once left a lone fighter circling over units that could not face it steeply enough to fire.
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void TheBattleOfEveryFamilyEndsTheSameWayForTheSameSeedAndLeavesNoShotOutsideThePool(int seed)
    {
        // Starts at -1 so that the check for 0 also proves the callback saw a decided battle.
        var live = -1;
        var families = new HashSet<NPCTypes>();
        // Runs the same battle on each call; seed and set-up don't change, so two calls must give
        // equal outcomes. The callback gathers the unit families met and the stray shots.
        BattleOutcome Run() => BattleRun.Fight(AirSeaDemoScene.Setup(presentation: false), seed, maxSeconds: 400f, everyFrame: _ =>
        {
            var manager = NPCManager.Instance!;
            foreach (var e in manager.TeamA_NPC.Concat(manager.TeamB_NPC))
            {
                if (e.AI.Exists() && e.AI.NPC_BehaviourType is { } t)
                {
                    families.Add(t.Type);
                }
            }

            // Once the battle is decided nothing may be left flying or burning outside the pool for long.
            if (manager.TeamACount == 0 || manager.TeamBCount == 0)
            {
                // Overwritten on each decided frame, so only the last one counts: a shot may still
                // be in the air when the battle is decided, but not at the end. A stray is active
                // in the scene yet not listed as spawned by the pool.
                live = GameObject.FindObjectsOfType<NPCProjectileBullet>().Count(b => b.GameObject.ActiveInHierarchy && !PoolManager.Pools[NPCManager.ProjectilesPool].IsSpawned(b.Transform));
            }
        });
        var first = Run();
        Assert.NotEqual(BattleOutcome.Timeout, first.Winner);
        Assert.NotEqual(BattleOutcome.NotStarted, first.Winner);
        // Demands every value of the enum, so a family added there fails this test until the demo
        // battle fields it.
        Assert.Equal(Enum.GetValues<NPCTypes>().ToHashSet(), families);
        Assert.Equal(0, live);
        Assert.Equal(first, Run());
    }

    /// <summary>
    /// One machine at level 1 faces four level 0 foot soldiers, three of type 0 and one of type 1,
    /// and has to win within 300 seconds.
    /// </summary>
    [Theory]
    [InlineData(MachineNames.Fighter)]
    [InlineData(MachineNames.Bomber)]
    [InlineData(MachineNames.Dragon)]
    [InlineData(MachineNames.Gunship)]
    [InlineData(MachineNames.Jeep)]
    [InlineData(MachineNames.Tank)]
    [InlineData(MachineNames.Battleship)]
    [InlineData(MachineNames.Carrier)]
    public void EachMachineAloneBeatsAHandfulOfSwordsmen(string name)
    {
        var id = AirSeaDemoScene.IdOf(name);
        // Ships start in row 10, among the high rows where the sea lies, and the others in row 3.
        // With 12 cells a row and column 10, that is cell 130 or cell 46.
        var row = name is MachineNames.Battleship or MachineNames.Carrier ? 10 : 3;
        var setup = new BattleSetup
        {
            ArmyA = new[] { $"{(row * 12) + 10},{id},1" },
            ArmyB = new[] { "13,0,0", "25,0,0", "37,1,0", "49,0,0" },
            Rows = 12,
            CellsPerRow = 12,
            SeaRows = 3,
            Sandbox = true,
        };
        var o = BattleRun.Fight(setup, 3, 300f);
        Assert.Equal(BattleOutcome.TeamA, o.Winner);
    }
}

/// <summary>The command line and template checks for the machines.</summary>
public class AirSeaCommandTests
{
    [Fact]
    public void SimulateFightsAircraftAndShipsToAResultWithTheShipsOnTheSeaRows()
    {
        ContentRegistry.RegisterAll();
        int Id(string n) => AirSeaDemoScene.IdOf(n);

        // Team A's front cell of row r is r × 20 + 19; rows 21 to 24 are sea.
        var a = $"{(22 * 20) + 19},{Id(MachineNames.Battleship)},0;{(3 * 20) + 15},{Id(MachineNames.Fighter)},0;{(5 * 20) + 18},{Id(MachineNames.Gunship)},0";
        // Team B's front is the first column: the tank at row 4, column 0 is cell 80.
        var b = $"{(23 * 20) + 1},{Id(MachineNames.Carrier)},0;{(4 * 20) + 0},{Id(MachineNames.Tank)},0;{(6 * 20) + 2},{Id(MachineNames.Jeep)},0";
        var stdout = new StringWriter();
        var code = BattleSim.Content.Simulation.SimulateCommand.Run(new[] { "--a", a, "--b", b, "--seed", "2", "--max-seconds", "400", "--json" }, stdout, new StringWriter(), () => 0.0);
        Assert.Equal(0, code);
        using var doc = System.Text.Json.JsonDocument.Parse(stdout.ToString());
        var winner = doc.RootElement.GetProperty("winner").GetString();
        // A battle that ran out of time also ends with a result, so the winner is checked and not
        // just the exit code.
        Assert.True(winner is BattleOutcome.TeamA or BattleOutcome.TeamB or BattleOutcome.Draw, $"ended {winner}");

        // The carrier brought its two fighters.
        Assert.Equal(5, doc.RootElement.GetProperty("teamB").GetProperty("total").GetInt32());
    }

    /// <summary>
    /// An empty table and a table with one wrong name need different messages. In the second case
    /// WheelFL is accepted and the error names WheelXX alone.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Template 'Broken Jeep' lacks its required part 'Wheels': its wheel table is empty.")]
    [InlineData(new[] { "WheelFL", "WheelXX" }, "Template 'Broken Jeep' lacks its required part 'WheelXX' named in its wheel table.")]
    public void ACarWithoutItsWheelsFailsAtOnceNamingTemplateAndPart(string[] wheels, string message)
    {
        // Made only for what its constructor sets up; the object itself is not used.
        _ = new BattleSim.Platform.Hosting.HeadlessHost();
        // The with expression makes a changed copy, so the shared Jeep definition stays whole for
        // other tests.
        var kind = Machines.Jeep with { Name = "Broken Jeep", WheelTable = wheels };
        ContentRegistry.RegisterAll();
        var template = new Template(kind.Name, root => MachineBuilder.Build(root, kind));
        // The template can be created with the bad kind; the failure is expected when it is
        // instantiated.
        var e = Assert.Throws<TemplateException>(() => template.Instantiate());
        Assert.Equal(message, e.Message);
    }
}
