/*
 * Derives both sides' end-of-battle figures from their starting and remaining unit counts.
 */
namespace BattleSim.Game.battle;

/// <summary>The six figures of the victory and defeat panels.</summary>
public readonly record struct EndBattleFigures(int TotalTeamA, int KilledTeamA, int DeadTeamA, int TotalTeamB, int KilledTeamB, int DeadTeamB)
{
    /// <summary>
    /// One side's kills are the other's losses: 10 units with 4 left gives DeadTeamA 6 and
    /// KilledTeamB 6.
    /// </summary>
    public static EndBattleFigures Of(int teamATotal, int teamACount, int teamBTotal, int teamBCount) => new(
        TotalTeamA: teamATotal,
        KilledTeamA: teamBTotal - teamBCount,
        DeadTeamA: teamATotal - teamACount,
        TotalTeamB: teamBTotal,
        KilledTeamB: teamATotal - teamACount,
        DeadTeamB: teamBTotal - teamBCount);
}
