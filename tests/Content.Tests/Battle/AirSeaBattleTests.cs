using BattleSim.Content.Battle;
using BattleSim.Content.Scenes;
using BattleSim.Content.Units.Machines;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Tests.Battle;

/// <summary>Battles with aircraft, vehicles and ships, headless.</summary>
public class AirSeaBattleTests
{
    [Fact]
    public void TheBattleOfEveryFamilyEndsTheSameWayForTheSameSeedAndLeavesNoShotOutsideThePool()
    {
        var live = -1;
        var families = new HashSet<NPCTypes>();
        BattleOutcome Run() => BattleRun.Fight(AirSeaDemoScene.Setup(presentation: false), seed: 3, maxSeconds: 400f, everyFrame: _ =>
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
                live = GameObject.FindObjectsOfType<NPCProjectileBullet>().Count(b => b.GameObject.ActiveInHierarchy && !PoolManager.Pools[NPCManager.ProjectilesPool].IsSpawned(b.Transform));
            }
        });
        var first = Run();
        Assert.NotEqual(BattleOutcome.Timeout, first.Winner);
        Assert.NotEqual(BattleOutcome.NotStarted, first.Winner);
        Assert.Equal(Enum.GetValues<NPCTypes>().ToHashSet(), families);
        Assert.Equal(0, live);
        Assert.Equal(first, Run());
    }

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
