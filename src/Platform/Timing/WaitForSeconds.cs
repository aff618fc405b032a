namespace BattleSim.Platform.Timing;

/// <summary>Waits this many seconds of game time. Keep one and yield it again: it costs nothing per resume.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}
