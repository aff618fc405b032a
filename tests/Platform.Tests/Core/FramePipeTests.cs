using BattleSim.Platform.Hosting;

namespace BattleSim.Platform.Tests.Core;

/// <summary>The window's pipe: the game on its own thread, each drawn frame prepared at step 9 and submitted beside the next frames.</summary>
public class FramePipeTests
{
    /// <summary>A stand-in game whose frames mark their steps, and a drawing that records what it saw.</summary>
    private sealed class Rig : IPipedDrawing
    {
        private volatile int frame;
        private volatile bool gameRunning;

        public Rig(int frames) => Frames = frames;

        public int Frames { get; }
        public FramePipe? Pipe { get; set; }
        public Func<int, bool> Overlaps { get; set; } = static _ => true;
        public int ThrowInGameAt { get; set; } = -1;
        public int ThrowInPrepareAt { get; set; } = -1;
        public int ThrowInSubmitAt { get; set; } = -1;
        public int? GameThread { get; private set; }

        // What the game state was when each frame was prepared (frame × 10 after its steps 1-8).
        public List<int> Prepared { get; } = new();
        public List<(int Frame, bool Paused, bool GameMovedMeanwhile)> Submitted { get; } = new();
        public List<(string Message, int AtFrame, bool OnGameThread)> Reported { get; } = new();
        public List<int> DrawingThreads { get; } = new();
        public bool PreparedWhileGameRan { get; private set; }
        private int state;

        public bool GameFrame()
        {
            GameThread = Environment.CurrentManagedThreadId;
            gameRunning = true;
            frame++;
            if (frame == ThrowInGameAt)
            {
                throw new InvalidOperationException($"game fault at {frame}");
            }

            state = frame * 10;
            Thread.Sleep(1);
            gameRunning = false;
            try
            {
                Pipe!.Render();
            }
            catch (Exception e)
            {
                // As the runtime does with an error at step 9.
                Reported.Add((e.Message, frame, Environment.CurrentManagedThreadId == GameThread));
            }

            gameRunning = true;
            state++;
            gameRunning = false;
            return frame < Frames;
        }

        public bool Prepare()
        {
            DrawingThreads.Add(Environment.CurrentManagedThreadId);
            PreparedWhileGameRan |= gameRunning;
            if (frame == ThrowInPrepareAt)
            {
                throw new InvalidOperationException($"prepare fault at {frame}");
            }

            Prepared.Add(state);
            return Overlaps(frame);
        }

        public void Submit(bool gamePaused)
        {
            DrawingThreads.Add(Environment.CurrentManagedThreadId);
            var drawn = Prepared.Count > 0 ? Prepared[^1] / 10 : 0;
            var before = frame;
            if (drawn == ThrowInSubmitAt)
            {
                throw new InvalidOperationException($"submit fault at {drawn}");
            }

            Thread.Sleep(4);
            Submitted.Add((drawn, gamePaused, frame != before));
        }

        public void Report(Exception e) => Reported.Add((e.Message, frame, Environment.CurrentManagedThreadId == GameThread));
    }

    private static Rig Run(Rig rig)
    {
        rig.Pipe = new FramePipe(rig);
        rig.Pipe.Run(rig.GameFrame);
        return rig;
    }

    [Fact]
    public void Each_frame_is_prepared_with_the_game_waiting_and_drawn_beside_the_next_frames_unless_it_cannot_be()
    {
        var window = Environment.CurrentManagedThreadId;
        var rig = Run(new Rig(30) { Overlaps = static f => f % 3 != 0 });

        Assert.NotEqual(window, rig.GameThread);
        Assert.All(rig.DrawingThreads, t => Assert.Equal(window, t));
        Assert.False(rig.PreparedWhileGameRan);

        // Every frame prepared once after its own steps 1-8 and before its step 10, then drawn, in order.
        Assert.Equal(Enumerable.Range(1, 30).Select(f => f * 10), rig.Prepared);
        Assert.Equal(Enumerable.Range(1, 30), rig.Submitted.Select(s => s.Frame));

        // A frame that cannot be drawn beside the game keeps it waiting; the others let it run on.
        Assert.All(rig.Submitted.Where(s => s.Frame % 3 == 0), s => Assert.True(s.Paused && !s.GameMovedMeanwhile, $"frame {s.Frame}"));
        Assert.All(rig.Submitted.Where(s => s.Frame % 3 != 0), s => Assert.False(s.Paused));
        Assert.Contains(rig.Submitted, s => s.GameMovedMeanwhile);
        Assert.Empty(rig.Reported);
    }

    [Theory]
    [InlineData("game", 4)]
    [InlineData("prepare", 4)]
    [InlineData("submit", 4)]
    [InlineData("submit", 8)]
    public void Errors_surface_where_the_frame_loop_reports_them(string where, int at)
    {
        var rig = new Rig(8);
        switch (where)
        {
            case "game":
                rig.ThrowInGameAt = at;
                var e = Assert.Throws<InvalidOperationException>(() => Run(rig));
                Assert.Equal("game fault at 4", e.Message);
                Assert.Equal(new[] { 1, 2, 3 }, rig.Submitted.Select(s => s.Frame));
                return;
            case "prepare":
                rig.ThrowInPrepareAt = at;
                Run(rig);

                // Thrown at that frame's step 9 on the game thread; the frame is not drawn and the game goes on.
                Assert.Equal(new[] { ("prepare fault at 4", 4, true) }, rig.Reported);
                Assert.Equal(new[] { 1, 2, 3, 5, 6, 7, 8 }, rig.Submitted.Select(s => s.Frame));
                return;
            default:
                rig.ThrowInSubmitAt = at;
                Run(rig);

                // Reported once, at the next frame's step 9 on the game thread, or after the last frame.
                Assert.Equal(new[] { ($"submit fault at {at}", at == 8 ? 8 : at + 1, at != 8) }, rig.Reported);
                Assert.Equal(8 - 1, rig.Submitted.Count);
                return;
        }
    }

    [Fact]
    public void A_call_for_the_window_from_the_game_runs_on_the_window_thread_while_the_game_waits()
    {
        var window = Environment.CurrentManagedThreadId;
        FramePipe? pipe = null;
        var frames = 0;
        var seen = new List<(int Thread, int Frame)>();
        var drawing = new CallsOnly();
        pipe = new FramePipe(drawing);
        pipe.Run(() =>
        {
            frames++;
            var at = frames;
            seen.Add(pipe.OnWindowThread(() => (Environment.CurrentManagedThreadId, at)));
            pipe.Render();
            return frames < 3;
        });

        Assert.Equal(new[] { (window, 1), (window, 2), (window, 3) }, seen);
        Assert.Equal(3, drawing.Frames);
    }

    private sealed class CallsOnly : IPipedDrawing
    {
        public int Frames { get; private set; }

        public bool Prepare() => true;

        public void Submit(bool gamePaused) => Frames++;

        public void Report(Exception e) => throw e;
    }
}
