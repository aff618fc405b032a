namespace BattleSim.Platform.Timing;

/// <summary>Waits this many seconds of unscaled time (runs while the game is frozen).</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}
