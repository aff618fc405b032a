/*
 * Keeps coroutines and delayed calls in one list, which RunDue walks to resume or call those that
 * are due. Start steps a new coroutine at once up to its first wait; Step records that wait in the
 * coroutine's fields and IsDue reads them on later passes. End flags a task and takes it off its
 * owner's list, but leaves it in the run list. RunDue compacts that list after its walk, so
 * indexes hold while tasks stop one another.
 */
using System.Collections;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Platform.Timing;

/// <summary>Runs routines and delayed calls in the order they were started, once per frame.</summary>
public sealed class TimedTasks
{
    private readonly List<ScheduledTask> tasks = new();
    private readonly Runtime runtime;
    private bool compact;

    internal TimedTasks(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Includes ended tasks that await compaction.
    /// </summary>
    public int Count => tasks.Count;

    /// <summary>
    /// The routine's first stretch runs before this returns, so the result may already be done.
    /// </summary>
    internal Coroutine Start(Component owner, IEnumerator routine, Coroutine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Coroutine co;
        if (reuse != null && reuse.IsDone && !reuse.Listed && reuse.Owner == owner)
        {
            // Ended and already dropped from the run list: nothing can resume it twice.
            co = reuse;
            co.Restart(routine);
        }
        else
        {
            co = new Coroutine(owner, routine);
        }

        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            // Matches the rule that tasks end with a hidden or destroyed owner.
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            // Set directly because the task was never owned or listed, which leaves End nothing to
            // undo.
            co.IsDone = true;
            return co;
        }

        // Owned and listed before the first step: a routine that finishes in that step reaches
        // End, which must find it in the owner's list to remove it.
        Own(owner, co);
        Add(co);
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co) => End(co);

    internal void StopAllCoroutines(Component owner)
    {
        if (owner.OwnedTasks == null)
        {
            return;
        }

        // Loops over a copy because End removes entries from OwnedTasks.
        foreach (var t in owner.OwnedTasks.ToArray())
        {
            if (t is Coroutine)
            {
                End(t);
            }
        }
    }

    /// <summary>Ends every routine and delayed call of the owner.</summary>
    internal void StopAll(Component owner)
    {
        if (owner.OwnedTasks == null || owner.OwnedTasks.Count == 0)
        {
            return;
        }

        foreach (var t in owner.OwnedTasks.ToArray())
        {
            End(t);
        }
    }

    internal void Invoke(Component owner, string methodName, float delay, float repeatRate)
    {
        // A negative delay counts as zero. Even then the call waits for RunDue and is not made
        // here.
        var task = new InvokeTask(owner, methodName, runtime.Clock.GameTime + Math.Max(0f, delay), repeatRate);
        if (task.Method == null)
        {
            Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }

        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            return;
        }

        Own(owner, task);
        Add(task);
    }

    internal void CancelInvoke(Component owner, string? methodName)
    {
        if (owner.OwnedTasks == null)
        {
            return;
        }

        foreach (var t in owner.OwnedTasks.ToArray())
        {
            // A null name matches every delayed call of the owner.
            if (t is InvokeTask it && (methodName == null || it.MethodName == methodName))
            {
                End(t);
            }
        }
    }

    internal bool IsInvoking(Component owner, string? methodName)
    {
        if (owner.OwnedTasks == null)
        {
            return false;
        }

        foreach (var t in owner.OwnedTasks)
        {
            if (t is InvokeTask it && !it.IsDone && (methodName == null || it.MethodName == methodName))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Frame step: resumes every task that is due, in start order.</summary>
    internal void RunDue()
    {
        // The clock stands still while the tasks run.
        var clock = runtime.Clock;
        var frame = clock.FrameCount;
        var due = clock.GameTime + Clock.TimeEpsilon;
        // Tasks added during the walk are left for the next pass; a coroutine among them has
        // already had its first step in Start.
        var count = tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tasks[i];
            // A task earlier in the walk may have ended this one.
            if (t.IsDone)
            {
                continue;
            }

            if (t is Coroutine co)
            {
                if (IsDue(co, frame, due))
                {
                    Step(co);
                }
            }
            else if (t is InvokeTask it && due >= it.DueAt)
            {
                Call(it);
            }
        }

        if (compact)
        {
            compact = false;
            Compact();
        }
    }

    /// <summary>Step 7 alone, for allocation checks.</summary>
    internal void RunDueForTests() => RunDue();

    internal void Clear()
    {
        foreach (var t in tasks)
        {
            t.IsDone = true;
            t.Listed = false;
        }

        tasks.Clear();
    }

    /// <summary>Whether <paramref name="co"/> may go on, this frame being <paramref name="frame"/> and game time plus the margin <paramref name="due"/>.</summary>
    private bool IsDue(Coroutine co, int frame, double due)
    {
        // Most routines wait out a game-time delay: that test first, alone.
        if (co.WaitingOn == null && co.Until == null && !co.ResumeOnUnscaled)
        {
            return frame >= co.ResumeFrame && due >= co.ResumeAt;
        }

        if (co.WaitingOn is SceneLoadOperation op)
        {
            return op.IsDone;
        }

        // Start order decides the timing: if the awaited task sits earlier in the list and ends in
        // this pass, the waiter resumes in the same pass; if it sits later, one pass on.
        if (co.WaitingOn is ScheduledTask other)
        {
            return other.IsDone;
        }

        if (co.Until != null)
        {
            return co.Until();
        }

        if (frame < co.ResumeFrame)
        {
            return false;
        }

        return co.ResumeOnUnscaled ? runtime.Clock.UnscaledTime + Clock.TimeEpsilon >= co.ResumeAt : due >= co.ResumeAt;
    }

    private void Step(Coroutine co)
    {
        // The old wait is cleared first, so what the routine yields next is the one condition
        // IsDue finds.
        co.WaitingOn = null;
        co.Until = null;
        co.ResumeAt = double.NegativeInfinity;
        co.ResumeOnUnscaled = false;
        // The stack holds the routine with its nested routines on top. When the top one ends it is
        // popped and its parent goes on at once, without losing a frame.
        while (co.Frames.Count > 0)
        {
            var top = co.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested routine ends the whole coroutine; its parents do not
                // get to handle it.
                End(co);
                runtime.Report(e, co.Owner);
                return;
            }

            // The routine may have stopped itself or its owner's tasks during MoveNext, so its
            // yielded value no longer counts.
            if (co.IsDone)
            {
                return;
            }

            if (!more)
            {
                co.Frames.Pop();
                continue;
            }

            var y = top.Current;
            switch (y)
            {
                case null:
                    co.ResumeFrame = runtime.Clock.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    // Waiting 0.3 s at game time 2.0 in frame 100 sets ResumeFrame 101 and
                    // ResumeAt 2.3. The frame bound makes a wait of zero seconds still last one
                    // frame.
                    co.ResumeFrame = runtime.Clock.FrameCount + 1;
                    co.ResumeAt = runtime.Clock.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.ResumeFrame = runtime.Clock.FrameCount + 1;
                    co.ResumeOnUnscaled = true;
                    co.ResumeAt = runtime.Clock.UnscaledTime + r.Seconds;
                    return;
                case WaitUntil u:
                    co.Until = u.Condition;
                    return;
                case SceneLoadOperation op:
                    co.WaitingOn = op;
                    return;
                case ScheduledTask other:
                    co.WaitingOn = other;
                    return;
                case IEnumerator nested:
                    // The nested routine starts in this same step and shares this coroutine, so
                    // stopping the coroutine stops both.
                    co.Frames.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame.
                    co.ResumeFrame = runtime.Clock.FrameCount + 1;
                    return;
            }
        }

        End(co);
    }

    private void Call(InvokeTask it)
    {
        // Rescheduled or ended before the call, so the method can cancel its own repeat, and a
        // repeat goes on after an exception.
        if (it.RepeatRate > 0)
        {
            // Counted from the due time, not from now, so lateness does not add up: due at 1.0,
            // rate 0.5 and called at 1.04, it is next due at 1.5.
            it.DueAt += it.RepeatRate;
        }
        else
        {
            End(it);
        }

        try
        {
            it.Method!.Invoke(it.Owner, null);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps what the method throws; the inner exception is the one worth
            // reporting.
            runtime.Report(e.InnerException, it.Owner);
        }
    }

    private void Add(ScheduledTask t)
    {
        t.Listed = true;
        tasks.Add(t);
    }

    /// <summary>Drops ended tasks, keeping the start order of the rest.</summary>
    private void Compact()
    {
        // kept never passes i, so no unread entry is overwritten. With A, ended B and C, C moves
        // to index 1 and the last slot is cut off.
        var kept = 0;
        for (var i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (t.IsDone)
            {
                t.Listed = false;
                continue;
            }

            tasks[kept++] = t;
        }

        tasks.RemoveRange(kept, tasks.Count - kept);
    }

    private static void Own(Component owner, ScheduledTask t)
    {
        owner.OwnedTasks ??= new List<ScheduledTask>();
        owner.OwnedTasks.Add(t);
    }

    private void End(ScheduledTask t)
    {
        if (t.IsDone)
        {
            return;
        }

        t.IsDone = true;
        t.Owner.OwnedTasks?.Remove(t);
        // Removal from the run list is put off because RunDue may be walking it.
        compact = true;
    }
}
