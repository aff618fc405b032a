namespace BattleSim.Content.Battle;

/// <summary>How a battle run ended.</summary>
public sealed record BattleOutcome(string Winner, int TotalA, int LossesA, int TotalB, int LossesB, double SimulatedSeconds, long PhysicsSteps)
{
    /// <summary>The battle's figures; empty for a battle that never started.</summary>
    public BattleStatistics Statistics { get; init; } = new();

    public const string TeamA = "TeamA";
    public const string TeamB = "TeamB";
    public const string Draw = "Draw";
    public const string Timeout = "Timeout";

    /// <summary>Reached before the fight began (an empty side).</summary>
    public const string NotStarted = "NotStarted";
}
