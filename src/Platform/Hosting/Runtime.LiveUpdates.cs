using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Hosting;

/// <summary>
/// The updates that may run. A fallen unit's parts stay in the scene disabled, and late in a big battle
/// thousands of them would be walked every frame for nothing: the frame walks the enabled ones instead,
/// in creation order, and still checks each when it comes to it. One enabled during the walk, ahead of
/// it, is caught by going on through the whole list from there, as the walk over everything would.
/// </summary>
public sealed partial class Runtime
{
    private readonly List<Component> liveUpdates = new();
    private readonly List<Component> wokenUpdates = new();
    private readonly List<Component> mergedUpdates = new();
    private bool inUpdateWalk;
    private long walkAt;
    private long walkLast;
    private bool walkMissed;

    /// <summary>A component was enabled: its update may run from now on.</summary>
    internal void NoteEnabled(Component c)
    {
        if (!c.InUpdateList || c.InUpdateLive)
        {
            return;
        }

        c.InUpdateLive = true;
        wokenUpdates.Add(c);
        if (inUpdateWalk && c.Order > walkAt && c.Order <= walkLast)
        {
            walkMissed = true;
        }
    }

    /// <summary>Drops the disabled from the live list and merges in those enabled since, by creation order.</summary>
    private void PrepareLiveUpdates()
    {
        var kept = 0;
        for (var i = 0; i < liveUpdates.Count; i++)
        {
            var c = liveUpdates[i];
            if (c.IsActiveAndEnabled)
            {
                liveUpdates[kept++] = c;
            }
            else
            {
                c.InUpdateLive = false;
            }
        }

        liveUpdates.RemoveRange(kept, liveUpdates.Count - kept);
        if (wokenUpdates.Count == 0)
        {
            return;
        }

        // Enabled and disabled again before this frame: it is off the live list, and was never merged.
        var woken = 0;
        for (var i = 0; i < wokenUpdates.Count; i++)
        {
            var c = wokenUpdates[i];
            if (c.IsActiveAndEnabled)
            {
                wokenUpdates[woken++] = c;
            }
            else
            {
                c.InUpdateLive = false;
            }
        }

        wokenUpdates.RemoveRange(woken, wokenUpdates.Count - woken);
        wokenUpdates.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        mergedUpdates.Clear();
        int l = 0, w = 0;
        while (l < liveUpdates.Count || w < wokenUpdates.Count)
        {
            if (w == wokenUpdates.Count || (l < liveUpdates.Count && liveUpdates[l].Order < wokenUpdates[w].Order))
            {
                mergedUpdates.Add(liveUpdates[l++]);
            }
            else
            {
                mergedUpdates.Add(wokenUpdates[w++]);
            }
        }

        wokenUpdates.Clear();
        liveUpdates.Clear();
        liveUpdates.AddRange(mergedUpdates);
        mergedUpdates.Clear();
    }

    /// <summary>The updates of the first <paramref name="count"/> listed components, as one walk over all of them.</summary>
    private void RunLiveUpdates(int count)
    {
        if (count == 0)
        {
            return;
        }

        // Enabled during the walk, these join the next frame's live list; only those listed before the
        // walk began and not yet passed would have run in it.
        inUpdateWalk = true;
        walkMissed = false;
        walkLast = updateList[count - 1].Order;
        try
        {
            var live = liveUpdates.Count;
            for (var k = 0; k < live; k++)
            {
                var c = liveUpdates[k];
                if (c.Order > walkLast)
                {
                    break;
                }

                walkAt = c.Order;
                UpdateOne(c);
                if (walkMissed)
                {
                    for (var i = ListedAfter(c.Order); i < count; i++)
                    {
                        UpdateOne(updateList[i]);
                    }

                    return;
                }
            }
        }
        finally
        {
            inUpdateWalk = false;
        }
    }

    /// <summary>Index in the update list of the first component created after <paramref name="order"/>.</summary>
    private int ListedAfter(long order)
    {
        int lo = 0, hi = updateList.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (updateList[mid].Order <= order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
