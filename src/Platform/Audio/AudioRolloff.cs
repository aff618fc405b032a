namespace BattleSim.Platform.Audio;

/// <summary>How a 3D sound fades with distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, then minimum ÷ distance; held beyond the maximum distance.</summary>
    Logarithmic,

    /// <summary>Full at the minimum distance, silent at the maximum, straight in between.</summary>
    Linear,
}
