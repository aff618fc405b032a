namespace BattleSim.Content.Battle;

/// <summary>One side's figures of a battle: totals, per unit type, and its strength sampled over time.</summary>
public sealed class TeamStatistics : IEquatable<TeamStatistics>
{
    private readonly SortedDictionary<int, UnitTypeStatistics> types = new();

    public int Placed { get; set; }

    public int Lost { get; set; }

    public int Kills { get; set; }

    public double DamageDealt { get; set; }

    public double DamageTaken { get; set; }

    public double HealingDone { get; set; }

    /// <summary>Health units still held when their death ran (a heal can land between the killing blow and the death).</summary>
    public double HealthLeftAtDeath { get; set; }

    /// <summary>Summed health of the side's units when the fight started and when the record ended.</summary>
    public double StartHealth { get; set; }

    public double EndHealth { get; set; }

    /// <summary>Summed health of the living units at every sample.</summary>
    public List<double> Health { get; } = new();

    /// <summary>Living units at every sample.</summary>
    public List<int> Units { get; } = new();

    /// <summary>Per unit type, by catalog number (the unknown bucket first when there is one).</summary>
    public IReadOnlyCollection<UnitTypeStatistics> Types => types.Values;

    public UnitTypeStatistics Type(int type, Func<int, string> name)
    {
        if (!types.TryGetValue(type, out var t))
        {
            t = new UnitTypeStatistics { Type = type, Name = name(type) };
            types.Add(type, t);
        }

        return t;
    }

    public bool Equals(TeamStatistics? o) =>
        o != null && Placed == o.Placed && Lost == o.Lost && Kills == o.Kills && DamageDealt == o.DamageDealt
        && DamageTaken == o.DamageTaken && HealingDone == o.HealingDone && HealthLeftAtDeath == o.HealthLeftAtDeath
        && StartHealth == o.StartHealth && EndHealth == o.EndHealth && Health.SequenceEqual(o.Health)
        && Units.SequenceEqual(o.Units) && Types.SequenceEqual(o.Types);

    public override bool Equals(object? obj) => Equals(obj as TeamStatistics);

    public override int GetHashCode() => HashCode.Combine(Placed, Lost, Kills, Health.Count);
}
