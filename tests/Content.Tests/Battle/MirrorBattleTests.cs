using BattleSim.Content.Battle;

namespace BattleSim.Content.Tests.Battle;

/// <summary>The same army on mirrored cells of both grids is a fair fight.</summary>
public class MirrorBattleTests
{
    // Team A's front cells are the last of each row, team B's the first: cell 10r+9 faces 10r.
    private static List<string> Line(int count, int type, int level, bool teamA) =>
        Enumerable.Range(3, count).Select(r => $"{(r * 10) + (teamA ? 9 : 0)},{type},{level}").ToList();

    [Fact]
    public void AMirroredFightOfGiantsIsNotWonByTheSameSideUnderEverySeed()
    {
        // Giants stand so close that a swing overlaps the body beside its target: where it lands must
        // not depend on which side's units were made first.
        var a = Line(3, 2, 3, teamA: true);
        var b = Line(3, 2, 3, teamA: false);
        var outcomes = Enumerable.Range(1, 6)
            .Select(seed => BattleRun.Fight(new BattleSetup { ArmyA = a, ArmyB = b, Sandbox = true }, seed, maxSeconds: 200f))
            .ToList();

        Assert.All(outcomes, o => Assert.NotEqual(BattleOutcome.Timeout, o.Winner));
        var winners = outcomes.Select(o => o.Winner).Distinct().ToList();
        Assert.True(winners.Count > 1, $"every seed ends {winners[0]}: {string.Join(", ", outcomes.Select(o => $"A lost {o.LossesA}, B lost {o.LossesB}"))}");
    }
}
