namespace BattleSim.Content.Battle;

/// <summary>What the units of one type on one side did in a battle. Type -1 gathers what no unit can be named for.</summary>
public sealed record UnitTypeStatistics
{
    public const int Unknown = -1;

    public int Type { get; init; }

    public string Name { get; init; } = string.Empty;

    public int Placed { get; set; }

    public int Lost { get; set; }

    public int Kills { get; set; }

    /// <summary>Every hit on a living enemy, in full (a killing blow counts whole).</summary>
    public double DamageDealt { get; set; }

    /// <summary>Health the units of this type lost to hits.</summary>
    public double DamageTaken { get; set; }

    /// <summary>Health given back to the units of this side.</summary>
    public double HealingDone { get; set; }
}
