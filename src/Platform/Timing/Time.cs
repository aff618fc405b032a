using BattleSim.Platform.Hosting;

namespace BattleSim.Platform.Timing;

/// <summary>The clock as game code reads it. Inside a physics step the frame time is the fixed step.</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;

    /// <summary>Game seconds since the runtime started (stops at time scale 0).</summary>
    public static float Elapsed => (float)C.GameTime;

    public static double ElapsedPrecise => C.GameTime;

    public static float UnscaledElapsed => (float)C.UnscaledTime;

    /// <summary>Game seconds of this frame, or the fixed step inside a physics step.</summary>
    public static float DeltaTime => C.InFixedStep ? Clock.FixedStep : C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>Frame time at the game's time scale but not the viewer's play speed: cameras move by it, also while paused.</summary>
    public static float ViewDeltaTime => C.ViewDeltaTime;

    /// <summary>Fixed game time per frame (0: the real clock); see <see cref="Clock.Lockstep"/>.</summary>
    public static float Lockstep
    {
        get => C.Lockstep;
        set => C.Lockstep = value;
    }

    /// <summary>The viewer's speed multiplying <see cref="TimeScale"/>: 0 pauses, 2 doubles. 1 unless a player picks another.</summary>
    public static float PlaySpeed
    {
        get => C.PlaySpeed;
        set => C.PlaySpeed = value;
    }

    public static float FixedDeltaTime => Clock.FixedStep;

    public static float FixedTime => (float)C.FixedTime;

    public static int FrameCount => C.FrameCount;

    /// <summary>Multiplies game time; 0 freezes game time and physics.</summary>
    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}
