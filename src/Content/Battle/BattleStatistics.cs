namespace BattleSim.Content.Battle;

/// <summary>The figures of one battle, per side; samples are taken every <see cref="SampleSeconds"/> of the fight.</summary>
public sealed class BattleStatistics : IEquatable<BattleStatistics>
{
    public const double SampleSeconds = 1.0;

    public TeamStatistics TeamA { get; } = new();

    public TeamStatistics TeamB { get; } = new();

    /// <summary>Fight seconds at each sample: 0, 1, 2 … and the moment the record ended.</summary>
    public List<double> SampleTimes { get; } = new();

    /// <summary>Fight seconds when the record ended (one side gone, or the run stopped).</summary>
    public double Seconds { get; set; }

    public TeamStatistics Of(bool teamA) => teamA ? TeamA : TeamB;

    /// <summary>Same figures and samples: two runs of one battle compare equal.</summary>
    public bool Equals(BattleStatistics? other) =>
        other != null && Seconds == other.Seconds && SampleTimes.SequenceEqual(other.SampleTimes)
        && TeamA.Equals(other.TeamA) && TeamB.Equals(other.TeamB);

    public override bool Equals(object? obj) => Equals(obj as BattleStatistics);

    public override int GetHashCode() => HashCode.Combine(Seconds, SampleTimes.Count, TeamA.Placed, TeamB.Placed, TeamA.Lost, TeamB.Lost);
}
