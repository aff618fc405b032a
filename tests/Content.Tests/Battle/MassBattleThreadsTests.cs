/*
 * Fights one battle twice from the same setup and seed, on one worker thread and on four, and
 * requires identical results. Besides the outcome, it compares unit positions sampled during the
 * fight, which would reveal a difference that the final figures happen to hide.
 */
using System.Numerics;
using BattleSim.Content.Battle;
using BattleSim.Content.Scenes;
using BattleSim.Content.Simulation;
using BattleSim.Game.battle;
using BattleSim.Platform.Hosting;

namespace BattleSim.Content.Tests.Battle;

/// <summary>A thousand a side, fronts close enough to clash: the physics steps on the workers, yet it fights as on one thread.</summary>
public class MassBattleThreadsTests
{
    [Fact]
    public void AThousandASideFightTheSameOnOneThreadAsOnFour()
    {
        const int perSide = 1000;
        var setup = new BattleSetup
        {
            ArmyA = MassBattleScene.Army(perSide, teamA: true),
            ArmyB = MassBattleScene.Army(perSide, teamA: false),
            Sandbox = true,
            Rows = perSide / SimulateCommand.CellsPerRow,
            CellsPerRow = SimulateCommand.CellsPerRow,
            StartDelay = 0.2f,
            Gap = 4f,
        };

        (BattleOutcome Outcome, List<Vector3> Places, int MostBodies) Run(int threads)
        {
            var places = new List<Vector3>();
            var most = 0;
            var o = BattleRun.Fight(setup, seed: 3, maxSeconds: 3.5f, threads: threads, everyFrame: host =>
            {
                // Samples on every 25th physics step, counted in steps so that both runs sample at
                // the same moments. Frames without a manager are skipped.
                if (NPCManager.Instance is { } m && (host.Runtime.TotalPhysicsSteps % 25) == 0)
                {
                    most = Math.Max(most, m.TeamA_NPC.Count + m.TeamB_NPC.Count);
                    places.AddRange(m.TeamA_NPC.Concat(m.TeamB_NPC).Select(n => n.AITransform.Position));
                }
            });
            return (o, places, most);
        }

        var one = Run(threads: 1);
        var four = Run(threads: 4);
        // All 2000 units must have been on the field at once, otherwise the runs would agree about
        // a smaller battle.
        Assert.Equal(2 * perSide, one.MostBodies);
        Assert.True(one.Outcome.Statistics.TeamA.DamageTaken > 0 && one.Outcome.Statistics.TeamB.DamageTaken > 0, "the fronts never met");
        // The statistics are blanked on both sides here and compared on the next line, so a
        // failure shows which part differs.
        Assert.Equal(one.Outcome with { Statistics = new() }, four.Outcome with { Statistics = new() });
        Assert.Equal(one.Outcome.Statistics, four.Outcome.Statistics);
        Assert.Equal(one.Places.Count, four.Places.Count);
        // Positions are compared exactly and in order, without a tolerance: a rounding difference
        // between the runs fails too.
        Assert.Equal(one.Places, four.Places);
    }
}
