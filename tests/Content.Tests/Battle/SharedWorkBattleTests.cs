using System.Numerics;
using BattleSim.Content.Battle;
using BattleSim.Game.battle;
using BattleSim.Platform.Hosting;

namespace BattleSim.Content.Tests.Battle;

/// <summary>A battle big enough for the workers to share out poses and target searches plays as on one thread.</summary>
public class SharedWorkBattleTests
{
    [Fact]
    public void FourHundredASideFightTheSameOnOneThreadAsOnFour()
    {
        // Every cell but the last rows of each side: more enemies than a search measures in shares.
        var a = Enumerable.Range(0, 420).Select(i => $"{i},{(i % 3 == 0 ? 1 : 0)},{i % 4}").ToList();
        var b = Enumerable.Range(0, 420).Select(i => $"{i},{(i % 3 == 1 ? 1 : 0)},{(i + 1) % 4}").ToList();
        var setup = new BattleSetup { ArmyA = a, ArmyB = b, Sandbox = true, Rows = 25, CellsPerRow = 20, StartDelay = 0.2f };

        (BattleOutcome Outcome, List<Vector3> Places, bool Shared) Run(int threads)
        {
            var places = new List<Vector3>();
            var shared = false;
            var o = BattleRun.Fight(setup, seed: 7, maxSeconds: 4f, threads: threads, everyFrame: host =>
            {
                shared |= Runtime.Current.Poses.TogetherRuns > 0;
                if (NPCManager.Instance is { } m && (host.Runtime.TotalPhysicsSteps % 50) == 0)
                {
                    places.AddRange(m.TeamA_NPC.Concat(m.TeamB_NPC).Select(n => n.AITransform.Position));
                }
            });
            return (o, places, shared);
        }

        var one = Run(threads: 1);
        var four = Run(threads: 4);
        Assert.False(one.Shared);
        Assert.True(four.Shared, "the workers never took a share");
        Assert.Equal(one.Outcome with { Statistics = new() }, four.Outcome with { Statistics = new() });
        Assert.Equal(one.Outcome.Statistics, four.Outcome.Statistics);
        Assert.Equal(one.Places, four.Places);
    }
}
