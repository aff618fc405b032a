using BattleSim.Platform.Hosting;

namespace BattleSim.Platform.Timing;

/// <summary>
/// Keeps a lockstep battle at real time × play speed when the window draws slower than the frame rate
/// that needs: each drawn frame is preceded by as many whole undrawn frames as real time has run ahead,
/// up to <see cref="MaxCatchUpFrames"/>; a backlog beyond that is dropped, so a slow machine plays
/// slower instead of freezing. Every frame is still a whole lockstep frame, so the battle is the same.
/// </summary>
public sealed class LockstepPacer
{
    /// <summary>Undrawn frames at most before a drawn one: the window still draws at least a ninth as often.</summary>
    public const int MaxCatchUpFrames = 8;

    // Frames owed to real time beyond those run, as a fraction of one frame or more.
    private double owed;

    /// <summary>Catch-up frames run in the last call.</summary>
    public int CatchUpFramesLast { get; private set; }

    /// <summary>Runs the frames <paramref name="realSeconds"/> of real time call for, the last one drawn.</summary>
    public void Frame(Runtime runtime, float realSeconds)
    {
        var clock = runtime.Clock;
        var catchUp = 0;
        if (clock.Lockstep > 0f && clock.PlaySpeed > 0f)
        {
            owed += Math.Max(0f, realSeconds) * clock.PlaySpeed / clock.Lockstep;
            var due = (int)Math.Floor(owed + Clock.TimeEpsilon);
            catchUp = Math.Clamp(due - 1, 0, MaxCatchUpFrames);

            // The drawn frame is always run, even when real time has not yet called for it; never bank
            // frames ahead, and forget a backlog too large to catch up with.
            owed = Math.Clamp(owed - (catchUp + 1), 0d, 1d);
        }
        else
        {
            owed = 0d;
        }

        CatchUpFramesLast = catchUp;

        // The real time is shared out, so what follows real time (the camera) moves by it once.
        var share = realSeconds / (catchUp + 1);
        var t = Hosting.FramePhases.Start();
        for (var i = 0; i < catchUp; i++)
        {
            runtime.Frame(share, render: false);
        }

        Hosting.FramePhases.Stop("catch-up frames", t);

        runtime.Frame(share, render: true);
    }
}
