/*
 * Pins down the frame in which coroutines, calls by name and scene loads go on. The iterators at
 * the end of the class are the routines under test, and they report through callbacks or a log. A
 * routine's first part runs inside StartCoroutine and the rest inside later frames, so tick counts
 * include one for the start. The two allocation tests drive the task list and the clock directly
 * instead of running whole frames.
 */
using System.Collections;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Tests.Core;

public class TimedTaskTests
{
    [Theory]
    [InlineData(1f, 10)]   // 1 s of game time = 10 frames of 0.1 s
    [InlineData(0.5f, 20)] // half speed doubles the frames
    public void WaitsCountGameTime(float scale, int expectedFrames)
    {
        var host = new HeadlessHost(0.1f);
        var owner = new GameObject("o").AddComponent<Probe>();
        Time.TimeScale = scale;
        var resumedAt = -1;
        // The frame count starts at 0 with the new host, so the frame stored here is also the
        // number of frames waited.
        owner.StartCoroutine(WaitThen(1f, () => resumedAt = Time.FrameCount));
        host.RunFrames(40);
        Assert.Equal(expectedFrames, resumedAt);
    }

    [Fact]
    public void TimeScaleZeroFreezesWaitsAndPhysicsStepsButNotFrames()
    {
        var host = new HeadlessHost(0.1f);
        var owner = new GameObject("o").AddComponent<Probe>();
        Time.TimeScale = 0f;
        var resumed = false;
        var frames = 0;
        owner.StartCoroutine(WaitThen(0.1f, () => resumed = true));
        owner.StartCoroutine(CountFrames(() => frames++));
        // Read before the frames run, so that only the steps taken from here on are compared.
        var steps = host.Runtime.TotalPhysicsSteps;
        host.RunFrames(50);
        Assert.False(resumed);
        Assert.Equal(51, frames); // the first part runs at start
        Assert.Equal(steps, host.Runtime.TotalPhysicsSteps);
        Assert.Equal(0f, Time.Elapsed);
        // 50 frames of 0.1 s make 5 s of real time; the bound leaves room for rounding in the sum.
        Assert.True(Time.UnscaledElapsed > 4.9f);
        Time.TimeScale = 1f;
        // The frozen wait still has its full 0.1 s to go, which these two frames cover.
        host.RunFrames(2);
        Assert.True(resumed);
        Assert.Equal(10, host.Runtime.TotalPhysicsSteps - steps); // 0.2 s in steps of 0.02
    }

    [Fact]
    public void OneFrameWaitResumesNextFrameAndNestedRoutinesRunInline()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Probe>();
        var log = new List<string>();
        owner.StartCoroutine(Outer(log));
        // No frame has run yet: both routines reached their first yield inside StartCoroutine.
        Assert.Equal(new[] { "outer0@0", "inner0@0" }, log);
        host.RunFrames(1);
        // The outer routine goes on in the same frame in which the inner one ends, so nesting
        // costs no extra frame.
        Assert.Equal(new[] { "outer0@0", "inner0@0", "inner1@1", "outer1@1" }, log);
    }

    [Fact]
    public void TasksEndSilentlyWhenTheirObjectIsHiddenOrDestroyed()
    {
        var host = new HeadlessHost();
        var hidden = new GameObject("h").AddComponent<Probe>();
        var destroyed = new GameObject("d").AddComponent<Probe>();
        var hiddenTicks = 0;
        var destroyedTicks = 0;
        hidden.StartCoroutine(CountFrames(() => hiddenTicks++));
        destroyed.StartCoroutine(CountFrames(() => destroyedTicks++));
        // Hiding the object has to drop this pending call as well as the routine, so no ping may
        // reach the journal.
        hidden.Invoke(nameof(Probe.Ping), 0.1f);
        host.RunFrames(2);
        hidden.GameObject.SetActive(false);
        GameObject.DestroyImmediate(destroyed.GameObject);
        host.RunFrames(10);
        Assert.Equal(3, hiddenTicks); // at start, frame 1, frame 2
        Assert.Equal(3, destroyedTicks);
        Assert.DoesNotContain(hidden.Journal, j => j.Contains("ping"));
        hidden.GameObject.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(3, hiddenTicks); // a stopped routine does not come back with its object
    }

    [Fact]
    public void StopAllCoroutinesStopsOnlyThatComponent()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Probe>();
        // Both probes sit on one object, so stopping has to go by component and not by object.
        var b = a.GameObject.AddComponent<Probe>();
        int ta = 0, tb = 0;
        a.StartCoroutine(CountFrames(() => ta++));
        b.StartCoroutine(CountFrames(() => tb++));
        a.StopAllCoroutines();
        host.RunFrames(3);
        // The stopped routine keeps the tick from its start; the other adds three frames to its
        // own.
        Assert.Equal(1, ta);
        Assert.Equal(4, tb);
    }

    [Fact]
    public void DelayedAndRepeatedCallsByNameWithCancel()
    {
        var host = new HeadlessHost(0.1f);
        var p = new GameObject("o").AddComponent<Probe>();
        p.Journal = new List<string>();
        // 0.3 s is three frames of 0.1 s: still pending after two, called in frame 3, and no
        // longer listed as invoking after that.
        p.Invoke(nameof(Probe.Ping), 0.3f);
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        host.RunFrames(2);
        Assert.DoesNotContain(p.Journal, j => j.Contains("ping"));
        host.RunFrames(1);
        Assert.Equal(new[] { "p.ping@3" }, p.Journal.Where(j => j.Contains("ping")));
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));

        p.Journal.Clear();
        // The first call comes after 0.2 s, two frames on from frame 3, and the others follow
        // every 0.5 s, five frames apart.
        p.InvokeRepeating(nameof(Probe.Ping), 0.2f, 0.5f);
        host.RunFrames(13); // frames 4..16: calls at 0.5, 1.0, 1.5 s after frame 3 -> frames 5, 10, 15
        Assert.Equal(new[] { "p.ping@5", "p.ping@10", "p.ping@15" }, p.Journal.Where(j => j.Contains("ping")));
        p.CancelInvoke(nameof(Probe.Ping));
        host.RunFrames(10);
        Assert.Equal(3, p.Journal.Count(j => j.Contains("ping")));

        using var log = Log.Capture();
        // An unknown name is logged by Invoke itself and does not throw; no frame runs before the
        // check.
        p.Invoke("NoSuchMethod", 0f);
        Assert.Single(log.At(LogLevel.Error));
    }

    [Fact]
    public void ReusedWaitObjectAllocatesNothingPerResume()
    {
        var host = new HeadlessHost(0.02f);
        var owner = new GameObject("o").AddComponent<Probe>();
        var ticks = 0;
        owner.StartCoroutine(Ticker(new WaitForSeconds(0.02f), () => ticks++));
        // First-run costs such as compiling and growing lists must fall before the measurement, or
        // they would count as allocations.
        host.RunFrames(50); // warm up
        // This counter covers the current thread alone, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ticksBefore = ticks;
        for (var i = 0; i < 200; i++)
        {
            // Each round resumes what is due and then moves the clock by 0.02 s, exactly one wait.
            // Calling these two directly keeps the rest of the frame out of the count.
            host.Runtime.Tasks.RunDueForTests();
            host.Runtime.Clock.AdvanceForTests(0.02f);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One tick fewer than the 200 rounds is accepted. Without this check, a routine that had
        // stopped would also pass the allocation test.
        Assert.True(ticks - ticksBefore >= 199, $"ticks {ticks - ticksBefore}");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void RestartingAnEndedRoutineReusesItsTaskAndAllocatesNothing()
    {
        var host = new HeadlessHost(0.02f);
        var owner = new GameObject("o").AddComponent<Probe>();
        // Steps is a plain enumerator that can be rewound. An iterator method would allocate a new
        // object for each restart and spoil the count.
        var steps = new Steps(3, new WaitForSeconds(0.04f));
        var co = owner.RestartCoroutine(null, steps.Rewind());
        host.RunFrames(10);
        Assert.True(co.IsDone);
        Assert.Equal(3, steps.Ran);

        // Warm, then count: each round restarts the ended task and runs it to its end.
        long allocated = 0;
        for (var round = 0; round < 60; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var again = owner.RestartCoroutine(co, steps.Rewind());
            // Three waits of 0.04 s take six rounds of 0.02 s; eight leave room for the task to
            // end.
            for (var f = 0; f < 8; f++)
            {
                host.Runtime.Clock.AdvanceForTests(0.02f);
                host.Runtime.Tasks.RunDueForTests();
            }

            // The first ten rounds are warm-up. The sum is taken before the assertions, so their
            // own allocations are not counted.
            if (round >= 10)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            Assert.Same(co, again);
            Assert.True(co.IsDone);
            Assert.Equal(3, steps.Ran);
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void RestartNeverTakesOverATaskThatRunsOrIsStillListed()
    {
        var host = new HeadlessHost(0.1f);
        var owner = new GameObject("o").AddComponent<Probe>();
        var other = new GameObject("p").AddComponent<Probe>();
        var wait = new WaitForSeconds(0.2f);
        var first = new Steps(3, wait);
        var second = new Steps(3, wait);
        var running = owner.RestartCoroutine(null, first.Rewind());
        // The first task is still in its 0.2 s wait, so asking to reuse it gives a second task and
        // both run side by side.
        var overlap = owner.RestartCoroutine(running, second.Rewind());
        Assert.NotSame(running, overlap);
        host.RunFrames(10);
        // Three waits of 0.2 s take 0.6 s, well within the 1 s run here.
        Assert.Equal((3, 3), (first.Ran, second.Ran));

        // Another owner's ended task is not taken over either.
        Assert.NotSame(running, other.RestartCoroutine(running, first.Rewind()));
        // Lets the other owner's task finish with the first steps object before it is rewound for
        // the next case.
        host.RunFrames(10);

        // Stopped in this frame: still in the run list until it is compacted, so a fresh task runs instead.
        var stopped = owner.RestartCoroutine(null, first.Rewind());
        owner.StopCoroutine(stopped);
        var fresh = owner.RestartCoroutine(stopped, second.Rewind());
        Assert.NotSame(stopped, fresh);
        host.RunFrames(10);
        Assert.True(stopped.IsDone);
        // The stopped routine made one step inside RestartCoroutine, before StopCoroutine; the
        // fresh one ran all three.
        Assert.Equal((1, 3), (first.Ran, second.Ran));
    }

    [Fact]
    public void BackgroundLoadHoldsActivationUntilAllowed()
    {
        // Registered before the host is built, and still known afterwards: a new host does not
        // clear the scene list.
        SceneManager.Register("HeldTarget", s => _ = new GameObject("marker"));
        var host = new HeadlessHost();
        host.NewScene("Start");
        var op = SceneManager.LoadSceneAsync("HeldTarget", allowActivation: false);
        var waiter = new GameObject("w").AddComponent<Probe>();
        var resumed = false;
        waiter.StartCoroutine(WaitFor(op, () => resumed = true));
        // Five frames more than the load needs, so a load that ignored the hold would have swapped
        // scenes by now.
        host.RunFrames(SceneManager.BackgroundLoadFrames + 5);
        Assert.True(op.Progress >= 0.9f && op.Progress < 1f);
        Assert.False(op.IsDone);
        Assert.Equal("Start", host.ActiveScene.Name);
        // A routine that yields the operation waits for the activation too, not just for the
        // loading.
        Assert.False(resumed);

        op.AllowSceneActivation = true;
        host.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("HeldTarget", host.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("marker"));
        Assert.True(waiter.IsDestroyed); // the old scene's objects went with it
    }

    [Fact]
    public void ImmediateLoadInsideAFrameSwapsAtTheNextFrame()
    {
        SceneManager.Register("Next", s => _ = new GameObject("n"));
        var host = new HeadlessHost();
        host.NewScene("First");
        var loader = new GameObject("l").AddComponent<LoadInUpdate>();
        // The load is asked for during this frame's Update. The swap is put off so that the object
        // whose Update is running outlives the frame.
        host.RunFrames(1);
        Assert.Equal("First", host.ActiveScene.Name);
        Assert.False(loader.IsDestroyed);
        host.RunFrames(1);
        Assert.Equal("Next", host.ActiveScene.Name);
        Assert.True(loader.IsDestroyed);
        // An unknown scene name fails in the call itself, not later at the swap.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Missing"));
    }

    private sealed class LoadInUpdate : Component
    {
        protected override void Update() => SceneManager.LoadScene("Next");
    }

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>A routine object that can be run again: counts its steps, a wait apart.</summary>
    private sealed class Steps : IEnumerator
    {
        private readonly int count;
        private readonly WaitForSeconds wait;

        public Steps(int count, WaitForSeconds wait) => (this.count, this.wait) = (count, wait);

        /// <summary>
        /// Both the position in the sequence and the count that tests read. It keeps its final
        /// value until Rewind, so it can be checked after the task has ended.
        /// </summary>
        public int Ran { get; private set; }

        public object? Current => wait;

        /// <summary>
        /// Returns the same object so that a restart fits in one expression. Rewinding while a task
        /// still runs on it would make that task start its count again.
        /// </summary>
        public Steps Rewind()
        {
            Ran = 0;
            return this;
        }

        public bool MoveNext()
        {
            // With a count of 3, three calls return true and the fourth ends the routine without
            // changing Ran.
            if (Ran == count)
            {
                return false;
            }

            Ran++;
            return true;
        }

        public void Reset() => Rewind();
    }

    private static IEnumerator WaitFor(SceneLoadOperation op, Action then)
    {
        yield return op;
        then();
    }

    private static IEnumerator CountFrames(Action tick)
    {
        // Has no end of its own, so ticks stop only when the task is stopped or frames are no
        // longer run.
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private static IEnumerator Ticker(WaitForSeconds wait, Action tick)
    {
        while (true)
        {
            tick();
            // Hands back the caller's wait object each time, so a resume needs no new one.
            yield return wait;
        }
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add($"outer0@{Time.FrameCount}");
        // Yields the enumerator itself, without a StartCoroutine call, to test that the scheduler
        // runs it as a nested routine.
        yield return Inner(log);
        log.Add($"outer1@{Time.FrameCount}");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add($"inner0@{Time.FrameCount}");
        yield return null;
        log.Add($"inner1@{Time.FrameCount}");
    }
}
