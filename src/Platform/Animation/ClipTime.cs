namespace BattleSim.Platform.Animation;

/// <summary>Where a clip is when a pose curve is asked for its value.</summary>
public readonly struct ClipTime
{
    public ClipTime(float normalized, float seconds, float length)
    {
        Normalized = normalized;
        Seconds = seconds;
        Length = length;
    }

    /// <summary>0 to 1 through the current cycle (a looping clip starts again at 0; a finished one stays at 1).</summary>
    public float Normalized { get; }

    /// <summary>Seconds of clip time since the state began, after playback speed, not wrapped.</summary>
    public float Seconds { get; }

    /// <summary>Length of one cycle in seconds.</summary>
    public float Length { get; }

    /// <summary>The cycle as an angle, 0 to 2π: handy for swings and bobs.</summary>
    public float Phase => Normalized * MathF.Tau;
}
