namespace BattleSim.Content.Battle;

/// <summary>A battle that can be fought again from its placement and seed.</summary>
public interface IRewatchable
{
    void Rewatch();

    /// <summary>The statistics of the battle this one rewatches, or null for a first showing.</summary>
    BattleStatistics? Original { get; }
}
