/*
 * Fights small armies to the end through BattleRun and checks who wins, how many fall and that a
 * seed repeats its battle. Units are written as "cell,type,level" strings with ten cells to a row,
 * so cell 39 is row 3, column 9. Line builds a column of equal units and Fight runs it with a
 * fixed seed, which makes each winner repeatable.
 */
using BattleSim.Content.Battle;

namespace BattleSim.Content.Tests.Battle;

/// <summary>Whole battles of the real unit templates, headless.</summary>
public class BattleTests
{
    // Team A's front cells are the last of each row (toward the enemy), team B's the first.
    private static List<string> Line(int count, int type, int level, bool teamA, int depth = 0) =>
        Enumerable.Range(0, count).Select(i => $"{(i * 10) + (teamA ? 9 - depth : depth)},{type},{level}").ToList();

    private static BattleOutcome Fight(List<string> a, List<string> b, int seed = 1) =>
        BattleRun.Fight(new BattleSetup { ArmyA = a, ArmyB = b, Sandbox = true }, seed, maxSeconds: 300f);

    /// <summary>
    /// The two cases mirror each other, so an advantage built into one side would fail one of them.
    /// </summary>
    [Theory]
    [InlineData(3, 0, BattleOutcome.TeamA)]
    [InlineData(0, 3, BattleOutcome.TeamB)]
    public void FiveAgainstFiveTheBetterArmouredSideWins(int levelA, int levelB, string winner)
    {
        var o = Fight(Line(5, 0, levelA, true), Line(5, 0, levelB, false));
        Assert.Equal(winner, o.Winner);
        Assert.Equal((5, 5), (o.TotalA, o.TotalB));
        // Winning means wiping out the other side: the loser must have lost all five.
        Assert.Equal(5, winner == BattleOutcome.TeamA ? o.LossesB : o.LossesA);
        Assert.True(o.SimulatedSeconds > 5 && o.SimulatedSeconds < 120, $"took {o.SimulatedSeconds} s");
    }

    [Fact]
    public void TheSameSeedGivesTheSameBattleTwice()
    {
        var a = Line(6, 0, 1, true).Concat(Line(4, 1, 2, true, depth: 1)).ToList();
        var b = Line(5, 1, 1, false).Concat(Line(3, 2, 0, false, depth: 2)).ToList();
        var first = Fight(a, b, seed: 7);
        var second = Fight(a, b, seed: 7);
        Assert.Equal(first, second);
        Assert.NotEqual(BattleOutcome.Timeout, first.Winner);
    }

    /// <summary>
    /// Without healers ten beat nine, which sets the baseline. The two healers are then added in
    /// column 9, team B's rear, behind the same nine swordsmen.
    /// </summary>
    [Fact]
    public void HealersTurnAnEvenFight()
    {
        var a = Line(10, 0, 0, true);
        var b = Line(9, 0, 0, false);
        Assert.Equal(BattleOutcome.TeamA, Fight(a, b).Winner);

        b.Add("39,3,0");
        b.Add("69,3,0");
        var healed = Fight(a, b);
        Assert.Equal(BattleOutcome.TeamB, healed.Winner);
        Assert.Equal(11, healed.TotalB);
    }

    [Fact]
    public void AGiantBeatsAHandfulOfSwordsmen()
    {
        // Cell 49 is row 4, column 9: team A's front edge.
        var o = Fight(new List<string> { "49,2,0" }, Line(3, 0, 0, false));
        Assert.Equal(BattleOutcome.TeamA, o.Winner);
    }
}
