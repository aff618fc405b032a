using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.battle;

/// <summary>
/// The enemies' distances for a target choice, measured in shares on the physics workers when a big
/// battle keeps them awake: each share walks its run of enemies in order into its own run of the scratch,
/// and the runs are joined in order, so the candidates are those of the walk on one thread.
/// </summary>
public sealed partial class NPCManager
{
    /// <summary>Enemies from which a search measures them in shares.</summary>
    private const int ScanInSharesFrom = 384;

    private const int MaxScanShares = 8;

    private readonly int[] shareLive = new int[MaxScanShares];
    private readonly int[] shareMinAttackers = new int[MaxScanShares];
    private readonly bool[] shareSawSelf = new bool[MaxScanShares];
    private Action<int>? scanShare;

    // The search the shares work for (set on the main thread before they run).
    private List<NPCs> scanTargets = new();
    private Vector3 scanFrom;
    private NPCBehaviour? scanSearcher;
    private int scanMaxAttackers;
    private int scanShares;

    /// <summary>Fills the candidates as the one-thread walk would; false when the searcher is among its own enemies.</summary>
    private bool ScanInShares(List<NPCs> targets, Vector3 from, NPCBehaviour searcher, int maxAttackers, out int live, out int minAttackers)
    {
        var m = targets.Count;
        var shares = Math.Min(MaxScanShares, m / 128);
        (scanTargets, scanFrom, scanSearcher, scanMaxAttackers, scanShares) = (targets, from, searcher, maxAttackers, shares);
        scanShare ??= ScanShare;
        Workers.ForShares(shares, scanShare);
        scanSearcher = null;

        live = 0;
        minAttackers = int.MaxValue;
        var sawSelf = false;
        for (var k = 0; k < shares; k++)
        {
            sawSelf |= shareSawSelf[k];
            var (start, _) = ShareBounds(m, shares, k);
            var count = shareLive[k];
            if (count > 0 && start != live)
            {
                Array.Copy(candIndex, start, candIndex, live, count);
                Array.Copy(candDist, start, candDist, live, count);
                Array.Copy(candAttackers, start, candAttackers, live, count);
            }

            live += count;
            minAttackers = Math.Min(minAttackers, shareMinAttackers[k]);
        }

        return !sawSelf;
    }

    private static (int Start, int End) ShareBounds(int m, int shares, int k) => ((int)((long)m * k / shares), (int)((long)m * (k + 1) / shares));

    /// <summary>One run of enemies, written from the run's own start in the scratch; reads the scene only.</summary>
    private void ScanShare(int k)
    {
        var targets = scanTargets;
        var (start, end) = ShareBounds(targets.Count, scanShares, k);
        var searcher = scanSearcher;
        var live = start;
        var minAttackers = int.MaxValue;
        var sawSelf = false;
        for (var i = start; i < end; i++)
        {
            var e = targets[i];
            if (!e.AITransform.Exists())
            {
                continue;
            }

            var ai = e.AI;
            if (ReferenceEquals(ai, searcher))
            {
                sawSelf = true;
                break;
            }

            if (!ai.Exists() || ai.CurrentAttackers > scanMaxAttackers)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(scanFrom, e.AITransform.Position);
            if (!(d < float.PositiveInfinity))
            {
                continue;
            }

            candIndex[live] = i;
            candDist[live] = d;
            candAttackers[live] = ai.CurrentAttackers;
            minAttackers = Math.Min(minAttackers, ai.CurrentAttackers);
            live++;
        }

        shareLive[k] = live - start;
        shareMinAttackers[k] = minAttackers;
        shareSawSelf[k] = sawSelf;
    }
}
