/*
 * Holds a scene's tweens in one list and steps them from Update. Cancelling marks a tween done but
 * leaves it listed until Update meets it, Step returns false and the sweep removes it. Detached
 * cancels what is left and empties the list.
 */
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Services;

/// <summary>Steps the tweens of one scene every frame, after the components' updates; they end with the scene.</summary>
public sealed class TweenSystem : SceneSystem
{
    private readonly List<Tweener> tweens = new();

    public int Count => tweens.Count;

    internal void Add(Tweener tweener) => tweens.Add(tweener);

    internal void Cancel(GameObject owner, bool complete)
    {
        // Count is read again on each pass because a completion callback may add tweens, which
        // would break a foreach.
        for (var i = 0; i < tweens.Count; i++)
        {
            if (tweens[i].Owner == owner)
            {
                tweens[i].Cancel(complete);
            }
        }
    }

    internal bool IsTweening(GameObject owner)
    {
        foreach (var t in tweens)
        {
            if (t.Owner == owner && !t.IsDone)
            {
                return true;
            }
        }

        return false;
    }

    internal void CancelAll()
    {
        foreach (var t in tweens)
        {
            t.Cancel();
        }
    }

    protected internal override void Update()
    {
        // Tweens started by a completion run from the next frame on.
        var count = tweens.Count;
        var removed = false;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            try
            {
                if (!t.Step())
                {
                    removed = true;
                }
            }
            catch (Exception e)
            {
                // A throwing getter, setter or callback ends just its own tween; the others still
                // step this frame.
                t.Cancel();
                removed = true;
                Runtime.Current.Report(e, null);
            }
        }

        if (removed)
        {
            tweens.RemoveAll(static t => t.IsDone);
        }
    }

    protected internal override void Detached()
    {
        CancelAll();
        tweens.Clear();
    }
}
