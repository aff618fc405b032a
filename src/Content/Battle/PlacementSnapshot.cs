/*
 * Turns live units back into placement entries of cell index, character and upgrade, letting each
 * unit in turn claim a cell, so earlier units win a contested one.
 */
using BattleSim.Game.battle;
using BattleSim.Game.placement;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Battle;

/// <summary>Where the registered units of a side stand: each on the nearest free cell of its grid, in registry order.</summary>
public static class PlacementSnapshot
{
    public static List<PlacementText> Of(List<NPCs> registry, Transform cells)
    {
        var units = new List<PlacementText>(registry.Count);
        var taken = new HashSet<int>();
        foreach (var e in registry)
        {
            var p = e.AITransform.Position;
            var best = -1;
            var bestD = float.MaxValue;
            for (var i = 0; i < cells.ChildCount; i++)
            {
                var c = cells.GetChild(i).Position;
                var d = ((c.X - p.X) * (c.X - p.X)) + ((c.Z - p.Z) * (c.Z - p.Z));
                // Squared distance on the ground plane is enough to compare; on a tie the lower
                // cell index wins.
                if (d < bestD && !taken.Contains(i))
                {
                    (best, bestD) = (i, d);
                }
            }

            // Once all cells are taken, the remaining units are left out of the result.
            if (best >= 0)
            {
                taken.Add(best);
                var setter = e.AI.GetComponent<AttributesSetter>();
                units.Add(new PlacementText(best, setter?.characterID ?? e.AI.CharacterId, setter?.upgradeID ?? e.AI.UpgradeId));
            }
        }

        return units;
    }
}
