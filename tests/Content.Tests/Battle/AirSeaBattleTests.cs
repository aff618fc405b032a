using BattleSim.Content.Battle;
using BattleSim.Content.Scenes;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Tests.Battle;

/// <summary>Battles with aircraft, vehicles and ships, headless.</summary>
public class AirSeaBattleTests
{
    [Fact]
    public void TheAirSeaBattleEndsWithAResultTheSameWayForTheSameSeed()
    {
        var pool = new List<int>();
        BattleOutcome Run() => BattleRun.Fight(AirSeaDemoScene.Setup(presentation: false), seed: 3, maxSeconds: 400f, everyFrame: host =>
        {
            pool.Clear();
            pool.Add(PoolManager.Pools[BattleSim.Game.battle.NPCManager.ProjectilesPool].SpawnedCount);
        });
        var first = Run();
        Console.WriteLine(first);
        Assert.NotEqual(BattleOutcome.Timeout, first.Winner);
        Assert.NotEqual(BattleOutcome.NotStarted, first.Winner);
        Assert.Equal(first, Run());
    }
}
