using System.Runtime.ExceptionServices;

namespace BattleSim.Platform.Hosting;

/// <summary>What the window draws a frame with, in the two halves the pipe runs apart.</summary>
internal interface IPipedDrawing
{
    /// <summary>Step 9, the game waiting: reads the game; true when <see cref="Submit"/> may then run beside the game.</summary>
    bool Prepare();

    /// <summary>Hands the prepared frame to the driver; <paramref name="gamePaused"/> when the game still waits.</summary>
    void Submit(bool gamePaused);

    /// <summary>Reports an error of the drawing as the game's frame loop reports its own.</summary>
    void Report(Exception e);
}

/// <summary>
/// Runs the game on a thread of its own while the window's thread draws. At step 9 of a drawn frame the
/// game stops and the window's thread prepares every pass from the game as it stands (collect, cull,
/// merge, markers, interface); the game then goes on with the end of that frame and the next frames,
/// while the window's thread swaps in the frame before (waiting for the rasteriser to finish it) and hands
/// the prepared draws to the graphics driver, which on a software rasteriser costs the calling thread
/// several milliseconds. So frame N's drawing overlaps frame N+1's steps 1 to 8, and the rasteriser's
/// last work on frame N-1 overlaps the preparing of frame N; every frame's game still runs whole and in
/// order, and only the window's thread touches the window, its input state and the graphics context. A
/// frame with a pass that cannot prepare ahead is drawn before the game goes on.
/// </summary>
internal sealed class FramePipe
{
    /// <summary>Stack of the game thread: as large as a main thread's, for deep scene builds.</summary>
    private const int GameStackBytes = 16 * 1024 * 1024;

    private readonly IPipedDrawing drawing;

    // Game to window: a frame is at step 9, a call is waiting, or the game is over. Window to game: go on.
    private readonly SemaphoreSlim toWindow = new(0);
    private readonly SemaphoreSlim toGame = new(0);
    private Thread? game;
    private volatile bool ended;
    private Action? call;
    private ExceptionDispatchInfo? gameError;

    // Thrown on the game thread at step 9, where they would have been thrown without the pipe: this
    // frame's prepare error, and the last frame's submit error, which is handed over only once the
    // window's thread has finished that submit and taken up the next frame.
    private Exception? prepareError;
    private Exception? submitError;
    private Exception? lastSubmitError;

    public FramePipe(IPipedDrawing drawing) => this.drawing = drawing;

    /// <summary>Runs <paramref name="gameFrame"/> on the game thread until it returns false, drawing every frame it reaches step 9 with.</summary>
    public void Run(Func<bool> gameFrame)
    {
        game = new Thread(
            () =>
            {
                try
                {
                    while (gameFrame())
                    {
                    }
                }
                catch (Exception e)
                {
                    gameError = ExceptionDispatchInfo.Capture(e);
                }
                finally
                {
                    ended = true;
                    toWindow.Release();
                }
            },
            GameStackBytes)
        {
            Name = "game",
            IsBackground = true,
        };
        game.Start();
        while (true)
        {
            var w = FramePhases.Start();
            toWindow.Wait();
            FramePhases.Stop("window: waits for the game", w);
            if (call is { } c)
            {
                call = null;
                c();
                toGame.Release();
                continue;
            }

            if (ended)
            {
                break;
            }

            Frame();
        }

        game.Join();
        if (submitError is { } late)
        {
            submitError = null;
            drawing.Report(late);
        }

        gameError?.Throw();
    }

    // The game waits at step 9 of a drawn frame.
    private void Frame()
    {
        lastSubmitError = submitError;
        submitError = null;
        bool overlap;
        try
        {
            overlap = drawing.Prepare();
            if (!overlap)
            {
                drawing.Submit(gamePaused: true);
            }
        }
        catch (Exception e)
        {
            // As without the pipe: the rest of the frame's drawing is skipped and the error reported at step 9.
            prepareError = e;
            overlap = false;
        }

        toGame.Release();
        if (!overlap)
        {
            return;
        }

        var s = FramePhases.Start();
        try
        {
            drawing.Submit(gamePaused: false);
        }
        catch (Exception e)
        {
            submitError = e;
        }

        FramePhases.Stop("window: submit beside the game", s);
    }

    /// <summary>Step 9 on the game thread: waits while the window's thread prepares this frame.</summary>
    public void Render()
    {
        toWindow.Release();
        toGame.Wait();

        // Both were set before the window's thread let the game go on.
        var late = lastSubmitError;
        var now = prepareError;
        lastSubmitError = null;
        prepareError = null;
        if (late != null)
        {
            drawing.Report(late);
        }

        if (now != null)
        {
            ExceptionDispatchInfo.Capture(now).Throw();
        }
    }

    /// <summary>Runs <paramref name="f"/> on the window's thread (at once when called there), the game waiting.</summary>
    public T OnWindowThread<T>(Func<T> f)
    {
        if (Thread.CurrentThread != game)
        {
            return f();
        }

        var result = default(T);
        ExceptionDispatchInfo? error = null;
        call = () =>
        {
            try
            {
                result = f();
            }
            catch (Exception e)
            {
                error = ExceptionDispatchInfo.Capture(e);
            }
        };
        toWindow.Release();
        toGame.Wait();
        error?.Throw();
        return result!;
    }
}
