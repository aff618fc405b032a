/*
 * Tests the pacer that fits fixed game steps of 0.02 s into real frames of any length. Each call
 * to Frame may run several undrawn catch-up frames, up to a limit, besides the one frame that is
 * drawn. The tests compare game time with real time, check pausing, and make sure that input is
 * seen once however many game frames run. Small helpers count draws, imitate a device and tally
 * what a component sees in its updates.
 */
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Tests.Core;

public class CatchUpTests
{
    /// <summary>
    /// Feeds 300 uneven real frames and compares the game time gained with the real time spent. In
    /// the last row the limit decides: each drawn frame yields at most 0.02 × (limit + 1) game
    /// seconds, at 15 drawn frames a second.
    /// </summary>
    [Theory]
    [InlineData(1f / 15f, 1f, 1f)] // a big battle under a software renderer still plays at real time
    [InlineData(1f / 60f, 4f, 4f)] // 4× needs 200 frames a second; a 60 fps window keeps up by catching up
    [InlineData(1f / 50f, 2f, 2f)]
    [InlineData(1f / 15f, 4f, 0.02f * (LockstepPacer.MaxCatchUpFrames + 1) * 15f)] // too slow: capped, never spiralling
    public void GameTimeKeepsPaceWithRealTimeTimesSpeedWhenDrawingIsSlow(float realFrame, float speed, float expectedRatio)
    {
        using var host = new HeadlessHost();
        var draws = host.Runtime.AddService(new DrawCounter());
        var pacer = new LockstepPacer();
        Time.Lockstep = 0.02f;
        Time.PlaySpeed = speed;
        var start = Time.Elapsed;
        var startReal = Time.UnscaledElapsed;
        // An even number, so that the 0.8 and 1.2 frames pair off and the total is the mean times
        // 300.
        var drawn = 300;
        for (var i = 0; i < drawn; i++)
        {
            // Uneven real frames around the mean.
            pacer.Frame(host.Runtime, realFrame * (i % 2 == 0 ? 0.8f : 1.2f));
        }

        var real = realFrame * drawn;
        var ratio = (Time.Elapsed - start) / real;
        // The smaller of the two values sets the lower bound, because game time cannot be expected
        // to outrun the requested speed even where the limit would allow it.
        Assert.InRange(ratio, Math.Min(expectedRatio, speed) * 0.97, expectedRatio * 1.03);
        // One draw per call, however many catch-up frames ran.
        Assert.Equal(drawn, draws.Count);

        // The camera's clock follows real time whatever the number of frames.
        Assert.Equal(real, Time.UnscaledElapsed - startReal, 3);
    }

    [Fact]
    public void PauseDrawsFramesOfNoGameTimeAndTheCameraClockRuns()
    {
        using var host = new HeadlessHost();
        var pacer = new LockstepPacer();
        Time.Lockstep = 0.02f;
        Time.PlaySpeed = 0f;
        var frames = Time.FrameCount;
        var gameTime = Time.Elapsed;
        pacer.Frame(host.Runtime, 0.09f);
        Assert.Equal(frames + 1, Time.FrameCount);
        Assert.Equal(gameTime, Time.Elapsed);
        Assert.Equal(0.09f, Time.ViewDeltaTime, 5);

        // Unpausing after a long pause does not rush through the time spent paused.
        Time.PlaySpeed = 1f;
        // 0.02 s at normal speed is exactly one step, so nothing is left to catch up. Had the
        // paused 0.09 s been kept as owed time, it would have added four and a half steps.
        pacer.Frame(host.Runtime, 0.02f);
        Assert.Equal(0, pacer.CatchUpFramesLast);
    }

    [Fact]
    public void APressReachesTheGameInExactlyOneFrameAndCatchUpFramesAreNotDrawn()
    {
        using var host = new HeadlessHost();
        var source = new VirtualInputSource();
        var device = new DeviceLikeSource(source);
        InputService.Install(host.Runtime, device);
        var draws = host.Runtime.AddService(new DrawCounter());
        var watcher = new GameObject("watcher").AddComponent<PressWatcher>();
        var pacer = new LockstepPacer();
        Time.Lockstep = 0.02f;
        Time.PlaySpeed = 4f;
        source.PointerPosition = System.Numerics.Vector2.Zero;
        // A first frame settles the pointer at zero; the tallies are then cleared so that only
        // what follows counts. The draw counter is not cleared.
        pacer.Frame(host.Runtime, 0.02f);
        watcher.Clear();

        source.SetKey(KeyCode.Space, true);
        source.PointerPosition = new System.Numerics.Vector2(40f, 0f);
        source.SetButton(0, true);
        for (var i = 0; i < 3; i++)
        {
            // The wheel reads 1 only during the second of the three calls.
            device.Wheel = i == 1 ? 1f : 0f;
            // 0.1 s at speed 4 asks for 0.4 s of game time, or 20 steps, which drives the pacer to
            // its limit.
            pacer.Frame(host.Runtime, 0.1f);
            Assert.Equal(LockstepPacer.MaxCatchUpFrames, pacer.CatchUpFramesLast);
        }

        // The fourth call's catch-up frames still see the key held, and its drawn frame reads the
        // release. That gives one frame for the press, two full calls, and one more set of
        // catch-up frames.
        source.SetKey(KeyCode.Space, false);
        source.SetButton(0, false);
        pacer.Frame(host.Runtime, 0.1f);

        Assert.Equal(4 * (LockstepPacer.MaxCatchUpFrames + 1), watcher.Frames);
        Assert.Equal(1, watcher.KeyDowns);
        Assert.Equal(1, watcher.KeyUps);
        Assert.Equal(1, watcher.ButtonDowns);
        Assert.Equal(1, watcher.Began);
        // The device repeats the same wheel value at each poll, so a total of 1 shows that
        // catch-up frames do not count it again.
        Assert.Equal(1f, watcher.Wheel);
        Assert.Equal(40f, watcher.PointerTravel);

        // Held from the drawn frame that read the press to the one that read the release, undrawn frames included.
        Assert.Equal(1 + (2 * (LockstepPacer.MaxCatchUpFrames + 1)) + LockstepPacer.MaxCatchUpFrames, watcher.HeldFrames);
        // The settling call, three with the key held and one for the release.
        Assert.Equal(5, draws.Count);
    }

    /// <summary>Like the window's devices: a wheel step reads the same at every poll until the next drawn frame.</summary>
    private sealed class DeviceLikeSource(VirtualInputSource inner) : IInputSource
    {
        public float Wheel { get; set; }

        public void Poll(InputSnapshot snapshot)
        {
            ((IInputSource)inner).Poll(snapshot);
            // Set after the inner poll so that it replaces whatever wheel value that left behind.
            snapshot.Wheel = Wheel;
        }
    }

    /// <summary>
    /// Counts Render calls, so catch-up frames, which are not drawn, leave it unchanged.
    /// </summary>
    private sealed class DrawCounter : RuntimeService
    {
        public int Count { get; private set; }

        protected internal override void Render() => Count++;
    }

    /// <summary>
    /// Sums up the input seen by each Update, in catch-up frames as well as drawn ones. An event
    /// delivered in two frames would therefore show as 2.
    /// </summary>
    private sealed class PressWatcher : Component
    {
        public int Frames { get; private set; }
        public int KeyDowns { get; private set; }
        public int KeyUps { get; private set; }
        public int HeldFrames { get; private set; }
        public int ButtonDowns { get; private set; }
        public int Began { get; private set; }
        public float Wheel { get; private set; }
        public float PointerTravel { get; private set; }

        public void Clear() => (Frames, KeyDowns, KeyUps, HeldFrames, ButtonDowns, Began, Wheel, PointerTravel) = (0, 0, 0, 0, 0, 0, 0f, 0f);

        protected override void Update()
        {
            var input = InputService.Current;
            Frames++;
            KeyDowns += input.GetKeyDown(KeyCode.Space) ? 1 : 0;
            KeyUps += input.GetKeyUp(KeyCode.Space) ? 1 : 0;
            HeldFrames += input.GetKey(KeyCode.Space) ? 1 : 0;
            ButtonDowns += input.GetButtonDownRaw(0) ? 1 : 0;
            Began += input.Touches.Count(t => t.Phase == TouchPhase.Began);
            Wheel += input.WheelDelta;
            // Only sideways travel is added, which is enough because the test moves the pointer
            // along X.
            PointerTravel += input.PointerDelta.X;
        }
    }
}
