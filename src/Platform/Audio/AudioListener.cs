using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Audio;

/// <summary>
/// The ears of the scene (usually on the camera): 3D sounds fade with their distance from it and
/// pan by their side of it. Also the switch for the global pause and master volume.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Global pause of every sound (sources that ignore it go on).</summary>
    public static bool Pause
    {
        get => AudioMixer.Current.Paused;
        set => AudioMixer.Current.Paused = value;
    }

    /// <summary>Master volume, 0 to 1.</summary>
    public static float Volume
    {
        get => AudioMixer.Current.MasterVolume;
        set => AudioMixer.Current.MasterVolume = value;
    }

    protected override void OnEnable() => AudioMixer.Current.AddListener(this);

    protected override void OnDisable() => AudioMixer.Current.RemoveListener(this);
}
