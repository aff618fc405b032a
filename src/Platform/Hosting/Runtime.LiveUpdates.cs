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

    /// <summary>Merges into the live list, by creation order, the updates enabled since the last walk.</summary>
    private void PrepareLiveUpdates()
    {
        if (wokenUpdates.Count == 0)
        {
            return;
        }

        // Enabled and disabled again before this frame: off the live list, never merged.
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
        if (woken > 1)
        {
            wokenUpdates.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        }

        if (woken <= 32)
        {
            // A few a frame (effects starting): each goes in at its place.
            for (var i = 0; i < woken; i++)
            {
                var c = wokenUpdates[i];
                liveUpdates.Insert(LiveAfter(c.Order), c);
            }

            wokenUpdates.Clear();
            return;
        }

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

    /// <summary>
    /// The updates of the first <paramref name="count"/> listed components, as one walk over all of them.
    /// Those found off as the walk passes them leave the live list (enabled again, they come back).
    /// </summary>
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
        var live = liveUpdates;
        var n = live.Count;
        var kept = 0;
        var next = 0;

        // The walk goes on through the whole list instead once one ahead of it is enabled.
        var list = live;
        var end = n;
        var onLive = true;
        try
        {
            var i = 0;
            while (i < end)
            {
                var c = list[i++];
                walkAt = c.Order;
                if (c.Started && c.IsActiveAndEnabled)
                {
                    if (Poses.Count > 0 && c.TouchesPoses)
                    {
                        Poses.Flush();
                    }

                    try
                    {
                        c.CallUpdate();
                    }
                    catch (Exception e)
                    {
                        Report(e, c);
                    }
                }

                if (!onLive)
                {
                    continue;
                }

                next = i;
                if (c.IsActiveAndEnabled)
                {
                    // Stored only once an entry before it has gone: most frames move none.
                    if (kept != next - 1)
                    {
                        live[kept] = c;
                    }

                    kept++;
                }
                else
                {
                    c.InUpdateLive = false;
                }

                if (walkMissed)
                {
                    onLive = false;
                    list = updateList;
                    i = ListedAfter(c.Order);
                    end = count;
                }
            }
        }
        finally
        {
            inUpdateWalk = false;
            if (kept != next)
            {
                for (; next < n; next++)
                {
                    live[kept++] = live[next];
                }
            }
            else
            {
                kept = n;
            }

            live.RemoveRange(kept, n - kept);
        }
    }

    /// <summary>Index in the live list of the first component created after <paramref name="order"/>.</summary>
    private int LiveAfter(long order) => After(liveUpdates, order);

    /// <summary>Index in the update list of the first component created after <paramref name="order"/>.</summary>
    private int ListedAfter(long order) => After(updateList, order);

    private static int After(List<Component> list, long order)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (list[mid].Order <= order)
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
