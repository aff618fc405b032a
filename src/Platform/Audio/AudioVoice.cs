namespace BattleSim.Platform.Audio;

/// <summary>One clip sounding on a source: the clip played with Play, or a one-shot.</summary>
internal sealed class AudioVoice
{
    public AudioSource Source = null!;
    public AudioClip Clip = null!;

    /// <summary>Read position in clip samples.</summary>
    public double Position;

    public bool OneShot;
    public float VolumeScale = 1f;

    /// <summary>Gains of the last mixed block; the next block ramps from them to avoid clicks.</summary>
    public float GainLeft;
    public float GainRight;
    public bool HasGains;

    /// <summary>Slot in the mixer's list, for removal in constant time.</summary>
    public int Index = -1;

    public void Reset()
    {
        Source = null!;
        Clip = null!;
        Position = 0;
        OneShot = false;
        VolumeScale = 1f;
        GainLeft = GainRight = 0f;
        HasGains = false;
        Index = -1;
    }
}
