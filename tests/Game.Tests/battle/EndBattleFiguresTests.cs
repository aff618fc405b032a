using BattleSim.Game.battle;

namespace BattleSim.Game.Tests.battle;

public class EndBattleFiguresTests
{
    [Theory]
    [InlineData(3, 2, 2, 0, "3 2 1 2 1 2")] // B's last unit dies while two of A live
    [InlineData(3, 1, 2, 0, "3 2 2 2 2 2")] // then one more of A
    [InlineData(4, 0, 5, 3, "4 2 4 5 4 2")]
    public void TheSixFiguresCountTotalsKillsAndLosses(int aTotal, int aCount, int bTotal, int bCount, string figures)
    {
        var f = EndBattleFigures.Of(aTotal, aCount, bTotal, bCount);
        Assert.Equal(figures, $"{f.TotalTeamA} {f.KilledTeamA} {f.DeadTeamA} {f.TotalTeamB} {f.KilledTeamB} {f.DeadTeamB}");
    }
}
