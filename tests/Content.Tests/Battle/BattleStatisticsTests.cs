using BattleSim.Content.Battle;

namespace BattleSim.Content.Tests.Battle;

/// <summary>The figures recorded for a battle agree with the battle and with each other.</summary>
public class BattleStatisticsTests
{
    private static List<string> Line(int count, int type, int level, bool teamA, int depth = 0) =>
        Enumerable.Range(0, count).Select(i => $"{(i * 10) + (teamA ? 9 - depth : depth)},{type},{level}").ToList();

    [Fact]
    public void TheFiguresAddUp()
    {
        // Swordsmen and spearmen with healers behind them on both sides, so every figure moves.
        var a = Line(6, 0, 1, true).Concat(Line(3, 3, 0, true, depth: 3)).ToList();
        var b = Line(6, 1, 1, false).Concat(Line(2, 3, 1, false, depth: 3)).ToList();
        var setup = new BattleSetup { ArmyA = a, ArmyB = b, Sandbox = true, Rows = 25, CellsPerRow = 20 };
        var o = BattleRun.Fight(setup, seed: 4, maxSeconds: 300f);
        Assert.NotEqual(BattleOutcome.Timeout, o.Winner);
        var s = o.Statistics;

        Assert.Equal((9, 8), (s.TeamA.Placed, s.TeamB.Placed));
        Assert.Equal((o.LossesA, o.LossesB), (s.TeamA.Lost, s.TeamB.Lost));
        Assert.Equal(s.TeamB.Lost, s.TeamA.Kills);
        Assert.Equal(s.TeamA.Lost, s.TeamB.Kills);
        Assert.True(s.TeamA.HealingDone > 0 && s.TeamB.HealingDone > 0, "the healers healed nobody");

        foreach (var (team, enemy) in new[] { (s.TeamA, s.TeamB), (s.TeamB, s.TeamA) })
        {
            // The per-type figures are the team's figures split up.
            Assert.Equal(team.Placed, team.Types.Sum(t => t.Placed));
            Assert.Equal(team.Lost, team.Types.Sum(t => t.Lost));
            Assert.Equal(team.Kills, team.Types.Sum(t => t.Kills));
            Assert.Equal(team.DamageDealt, team.Types.Sum(t => t.DamageDealt), 3);
            Assert.Equal(team.DamageTaken, team.Types.Sum(t => t.DamageTaken), 3);
            Assert.Equal(team.HealingDone, team.Types.Sum(t => t.HealingDone), 3);
            Assert.DoesNotContain(team.Types, t => t.Type == UnitTypeStatistics.Unknown);
            Assert.Equal(0, team.Types.Single(t => t.Name == "Healer").DamageDealt);

            // Health lost is what the enemy's blows took, less what the healers gave back.
            Assert.True(enemy.DamageDealt >= team.DamageTaken);
            Assert.Equal(team.StartHealth - team.EndHealth, team.DamageTaken - team.HealingDone + team.HealthLeftAtDeath, 2);

            // One sample a second from the start, and one where the record ended.
            Assert.Equal(team.Placed, team.Units[0]);
            Assert.Equal(team.Placed - team.Lost, team.Units[^1]);
            Assert.Equal(team.EndHealth, team.Health[^1]);
            Assert.Equal(s.SampleTimes.Count, team.Health.Count);
            Assert.True(team.Units.Zip(team.Units.Skip(1)).All(p => p.Second <= p.First), "a side gained units");
        }

        Assert.Equal(Math.Ceiling(s.Seconds - 1e-9) + 1, s.SampleTimes.Count);
        Assert.InRange(s.Seconds, o.SimulatedSeconds - 0.1, o.SimulatedSeconds + 0.01);
        Assert.Equal(s.Seconds, s.SampleTimes[^1]);
    }
}
