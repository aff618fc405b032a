using BattleSim.Game.placement;

namespace BattleSim.Content.Battle;

/// <summary>What an army code holds: team A's placement, team B's, or both (null where a side is not in the code).</summary>
public sealed record ArmyCodeContent(IReadOnlyList<PlacementText>? TeamA, IReadOnlyList<PlacementText>? TeamB)
{
    /// <summary>The army for a side: that side's, or the code's only side, put on this side's cells.</summary>
    public IReadOnlyList<PlacementText>? For(bool teamA, int cellsPerRow)
    {
        var own = teamA ? TeamA : TeamB;
        if (own != null)
        {
            return own;
        }

        var other = teamA ? TeamB : TeamA;
        return other?.Select(p => p with { Cell = ((p.Cell / cellsPerRow) * cellsPerRow) + (cellsPerRow - 1 - (p.Cell % cellsPerRow)) }).ToList();
    }
}
