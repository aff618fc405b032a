namespace BattleSim.Game.battle;

/// <summary>The two sides; TeamA is the player's.</summary>
public enum NPCTeams
{
    TeamA = 0,
    TeamB = 1,
}
