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

    /// <summary>Stopped from outside (Ctrl+C) before it was decided; the figures are those reached so far.</summary>
    public const string Interrupted = "Interrupted";

    /// <summary>Reached before the fight began (an empty side).</summary>
    public const string NotStarted = "NotStarted";

    /// <summary>Why a run stopped without a winner ("only healers left on TeamB"); empty otherwise.</summary>
    public string Reason { get; init; } = string.Empty;

    /// <summary>The winner with its reason: "Timeout: only healers left on TeamB".</summary>
    public string Summary => Reason.Length == 0 ? Winner : Winner + ": " + Reason;
}
