namespace BattleSim.Platform.Timing;

/// <summary>The runtime's clock: game time (scaled), unscaled time and the fixed physics step.</summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 0.1f;
    public const int MaxStepsPerFrame = 5;

    /// <summary>Slack in due-time checks, so a wait of 0.3 s is due after three frames of 0.1 s despite rounding.</summary>
    public const double TimeEpsilon = 1e-5;

    private float timeScale = 1f;
    private float playSpeed = 1f;
    private float lockstep;

    public double GameTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>This frame's time at the game's own time scale, leaving out the viewer's play speed.</summary>
    public float ViewDeltaTime { get; private set; }
    public double FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    internal double Accumulator { get; set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or more.");
            }

            timeScale = value;
        }
    }

    /// <summary>
    /// The viewer's speed (pause 0, slower below 1, faster above), multiplying the game's own time
    /// scale, so what the game sets (a slow motion) stays relative to it. Headless runs keep 1.
    /// </summary>
    public float PlaySpeed
    {
        get => playSpeed;
        set
        {
            if (float.IsNaN(value) || value < 0f || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Play speed must be zero or more.");
            }

            playSpeed = value;
        }
    }

    /// <summary>
    /// When above zero, every frame takes exactly this much game time (times the time scale) whatever
    /// the real frame took, so a battle depends on the count of frames only and plays out the same
    /// every time. The play speed then sets how many frames a real second holds (the window's frame
    /// rate) instead of stretching them; pause gives frames of no game time. 0 is the real clock.
    /// </summary>
    public float Lockstep
    {
        get => lockstep;
        set
        {
            if (float.IsNaN(value) || value < 0f || value > MaxFrameTime)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A lockstep frame is 0 (off) to 0.1 s.");
            }

            lockstep = value;
        }
    }

    /// <summary>Starts a frame of <paramref name="realSeconds"/> of real time, clamped to 0.1 s.</summary>
    internal void BeginFrame(float realSeconds)
    {
        var real = Math.Clamp(realSeconds, 0f, MaxFrameTime);
        UnscaledDeltaTime = real;
        ViewDeltaTime = real * timeScale;
        DeltaTime = lockstep > 0f ? (playSpeed > 0f ? lockstep * timeScale : 0f) : real * timeScale * playSpeed;
        UnscaledTime += real;
        GameTime += DeltaTime;
        Accumulator += DeltaTime;
        FrameCount++;
    }

    /// <summary>Moves the clock on by a frame without running one, for allocation checks.</summary>
    internal void AdvanceForTests(float seconds) => BeginFrame(seconds);

    internal void AdvanceFixed() => FixedTime += FixedStep;
}
