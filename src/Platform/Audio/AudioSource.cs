using System.Numerics;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Audio;

/// <summary>
/// Plays clips from its object: one clip with <see cref="Play"/> (looping if asked) and any number
/// of one-shots on top. Sounds run in real time, not game time: a frozen game keeps its sound unless
/// the global pause is set. Hiding or destroying the object stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private AudioVoice? main;
    private int oneShots;
    private float pitch = 1f;
    private float volume = 1f;
    private float spatialBlend;
    private float panStereo;
    private bool destroyWhenDone;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops that clip.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            if (main != null)
            {
                AudioMixer.Current.End(main);
            }

            clip = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>Starts the clip when the source is enabled (created shown, shown again, taken from a pool).</summary>
    public bool PlayOnAwake { get; set; }

    public bool Mute { get; set; }

    /// <summary>The group this source sends to; its volume and mute apply on top of the source's.</summary>
    public AudioGroup? OutputGroup { get; set; }

    /// <summary>Muted itself or through its group.</summary>
    internal bool Silent => Mute || OutputGroup?.Mute == true;

    /// <summary>Keeps playing through the global pause (pause-menu sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Playback rate, 0 to 3; it also raises or lowers the pitch.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 = plain stereo sound, 1 = fully 3D (attenuated and panned from the listener).</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Left (−1) to right (1) for the non-spatial part of the sound.</summary>
    public float PanStereo
    {
        get => panStereo;
        set => panStereo = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Distance up to which a 3D sound is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Distance beyond which a 3D sound gets no quieter (logarithmic) or is silent (linear).</summary>
    public float MaxDistance { get; set; } = 500f;

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>0 (most important) to 256; kept for content, voices are chosen by loudness.</summary>
    public int Priority { get; set; } = 128;

    /// <summary>Paused by <see cref="Pause"/> (not by the global pause).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while the clip or any one-shot of this source sounds, also while paused.</summary>
    public bool IsPlaying => main != null || oneShots > 0;

    /// <summary>Seconds into the clip started by <see cref="Play"/>; 0 when it is not playing.</summary>
    public float Time
    {
        get => main == null ? 0f : (float)(main.Position / main.Clip.SampleRate);
        set
        {
            if (main != null)
            {
                main.Position = Math.Clamp(value, 0f, main.Clip.Length) * (double)main.Clip.SampleRate;
            }
        }
    }

    /// <summary>Plays a clip once at a point in the world, from a temporary object that goes when the sound ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null)
        {
            return;
        }

        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.destroyWhenDone = true;
        source.PlayOneShot(clip);
        if (!source.IsPlaying)
        {
            GameObject.Destroy(go);
        }
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning (again, if it was playing). A hidden source plays nothing.</summary>
    public void Play()
    {
        if (clip == null || clip.SampleCount == 0 || !IsActiveAndEnabled)
        {
            return;
        }

        var mixer = AudioMixer.Current;
        if (main != null)
        {
            mixer.End(main);
        }

        IsPaused = false;
        main = mixer.Start(this, clip, oneShot: false, volumeScale: 1f);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source plays; its volume is scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || oneShot.SampleCount == 0 || !IsActiveAndEnabled)
        {
            return;
        }

        AudioMixer.Current.Start(this, oneShot, oneShot: true, volumeScale: float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
        oneShots++;
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (IsPlaying)
        {
            AudioMixer.Current.StopAll(this);
        }

        IsPaused = false;
    }

    public void Pause() => IsPaused = IsPlaying;

    public void UnPause() => IsPaused = false;

    protected override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    internal void VoiceEnded(AudioVoice voice)
    {
        if (voice == main)
        {
            main = null;
        }
        else if (voice.OneShot && oneShots > 0)
        {
            oneShots--;
        }

        if (!IsPlaying)
        {
            IsPaused = false;
            if (destroyWhenDone && !GameObject.IsDestroyed)
            {
                GameObject.Destroy(GameObject);
            }
        }
    }
}
