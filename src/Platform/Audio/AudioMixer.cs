using System.Numerics;
using BattleSim.Platform.Hosting;

namespace BattleSim.Platform.Audio;

/// <summary>
/// Sums the sounding voices into stereo for the device, once a frame on the main thread. Without a
/// device (headless, or no sound card as under Xvfb) nothing is mixed: voices only advance with the
/// real clock, so playing, looping and the end of one-shots behave the same, in silence.
/// </summary>
public sealed class AudioMixer : RuntimeService
{
    public const int OutputSampleRate = 44100;

    /// <summary>Voices mixed at once; quieter ones beyond this advance unheard.</summary>
    public const int MaxAudibleVoices = 48;

    private readonly List<AudioVoice> voices = new();
    private readonly Stack<AudioVoice> spare = new();
    private readonly List<AudioListener> listeners = new();
    private float[] gainScratch = new float[64];
    private float masterVolume = 1f;

    /// <summary>The mixer of the current runtime, made on first use.</summary>
    public static AudioMixer Current => For(Runtime.Current);

    public static AudioMixer For(Runtime runtime) => runtime.GetService<AudioMixer>() ?? runtime.AddService(new AudioMixer());

    /// <summary>Global pause: every source stops advancing until un-paused, except those that ignore it.</summary>
    public bool Paused { get; set; }

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public IAudioOutput? Output { get; private set; }

    /// <summary>True when a sound device takes the mix.</summary>
    public bool HasDevice => Output?.IsAvailable == true;

    public int VoiceCount => voices.Count;

    /// <summary>The listener sounds are heard from: the first enabled one, or none.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    /// <summary>Feeds <paramref name="output"/> from now on; the mixer disposes it when the runtime shuts down.</summary>
    public void AttachOutput(IAudioOutput? output)
    {
        if (ReferenceEquals(Output, output))
        {
            return;
        }

        Output?.Dispose();
        Output = output;
    }

    /// <summary>
    /// Mixes the next <c>stereo.Length / 2</c> frames (left, right interleaved) and advances every
    /// voice by as much. Allocates nothing.
    /// </summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        if (frames == 0)
        {
            return;
        }

        var threshold = AudibleThreshold();
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count)
            {
                continue;
            }

            var v = voices[i];
            if (IsHeld(v))
            {
                continue;
            }

            Gains(v, out var gl, out var gr);
            var loud = MathF.Max(gl, gr);
            if (v.Source.Silent || loud < threshold || loud <= 0f)
            {
                v.GainLeft = gl;
                v.GainRight = gr;
                v.HasGains = true;
                AdvanceVoice(v, frames);
                continue;
            }

            MixVoice(v, stereo, frames, gl, gr);
        }

        for (var i = 0; i < stereo.Length; i++)
        {
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        }
    }

    /// <summary>Moves every voice on by <paramref name="seconds"/> without producing sound.</summary>
    public void Advance(double seconds)
    {
        if (seconds <= 0)
        {
            return;
        }

        var frames = seconds * OutputSampleRate;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count)
            {
                continue;
            }

            var v = voices[i];
            if (!IsHeld(v))
            {
                AdvanceVoice(v, frames);
            }
        }
    }

    protected internal override void LateUpdate()
    {
        if (Output != null && Output.IsAvailable)
        {
            Output.Pump(this);
        }
        else
        {
            Advance(Runtime.Clock.UnscaledDeltaTime);
        }
    }

    protected internal override void Shutdown()
    {
        while (voices.Count > 0)
        {
            End(voices[^1]);
        }

        listeners.Clear();
        AttachOutput(null);
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var v = spare.Count > 0 ? spare.Pop() : new AudioVoice();
        v.Source = source;
        v.Clip = clip;
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Position = 0;
        v.HasGains = false;
        v.Index = voices.Count;
        voices.Add(v);
        return v;
    }

    /// <summary>Ends a voice early (stop, disable, destroy); its source hears of it as of any ending.</summary>
    internal void End(AudioVoice v)
    {
        var i = v.Index;
        if (i < 0 || i >= voices.Count || voices[i] != v)
        {
            return;
        }

        var last = voices.Count - 1;
        var moved = voices[last];
        voices[i] = moved;
        moved.Index = i;
        voices.RemoveAt(last);
        var source = v.Source;
        source.VoiceEnded(v);
        v.Reset();
        spare.Push(v);
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (i < voices.Count && voices[i].Source == source)
            {
                End(voices[i]);
            }
        }
    }

    internal void AddListener(AudioListener listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    private bool IsHeld(AudioVoice v) => v.Source.IsPaused || (Paused && !v.Source.IgnoreListenerPause);

    private static double Step(AudioVoice v) => v.Source.Pitch * v.Clip.SampleRate / (double)OutputSampleRate;

    private bool Loops(AudioVoice v) => !v.OneShot && v.Source.Loop;

    private void AdvanceVoice(AudioVoice v, double frames)
    {
        var length = v.Clip.SampleCount;
        v.Position += frames * Step(v);
        if (v.Position < length)
        {
            return;
        }

        if (Loops(v) && length > 0)
        {
            v.Position %= length;
            return;
        }

        End(v);
    }

    private void MixVoice(AudioVoice v, Span<float> stereo, int frames, float gl, float gr)
    {
        var data = v.Clip.Data;
        var length = data.Length;
        var step = Step(v);
        var loop = Loops(v);
        var startL = v.HasGains ? v.GainLeft : gl;
        var startR = v.HasGains ? v.GainRight : gr;
        var dl = (gl - startL) / frames;
        var dr = (gr - startR) / frames;
        var pos = v.Position;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= length)
            {
                if (!loop || length == 0)
                {
                    End(v);
                    return;
                }

                pos %= length;
            }

            var i = (int)pos;
            var frac = (float)(pos - i);
            var a = data[i];
            var b = i + 1 < length ? data[i + 1] : (loop ? data[0] : 0f);
            var s = a + ((b - a) * frac);
            stereo[2 * f] += s * (startL + (dl * f));
            stereo[(2 * f) + 1] += s * (startR + (dr * f));
            pos += step;
        }

        v.Position = pos;
        v.GainLeft = gl;
        v.GainRight = gr;
        v.HasGains = true;
        if (pos >= length)
        {
            if (loop && length > 0)
            {
                v.Position = pos % length;
            }
            else
            {
                End(v);
            }
        }
    }

    /// <summary>Left and right gain of a voice: volume, master, 2D pan and, as far as it is spatial, distance and direction from the listener.</summary>
    private void Gains(AudioVoice v, out float left, out float right)
    {
        var src = v.Source;
        var volume = src.Volume * v.VolumeScale * masterVolume * (src.OutputGroup?.Volume ?? 1f);
        Balance(src.PanStereo, out var l2, out var r2);
        var blend = src.SpatialBlend;
        if (blend <= 0f)
        {
            left = l2 * volume;
            right = r2 * volume;
            return;
        }

        var listener = Listener;
        float l3 = 1f, r3 = 1f, attenuation = 1f;
        if (listener != null)
        {
            var lt = listener.Transform;
            var d = src.Transform.Position - lt.Position;
            var distance = d.Length();
            attenuation = Attenuation(src, distance);
            var pan = distance > 1e-4f ? Vector3.Dot(d / distance, lt.Right) : 0f;
            Balance(pan, out l3, out r3);
        }

        left = volume * (l2 + ((l3 * attenuation) - l2) * blend);
        right = volume * (r2 + ((r3 * attenuation) - r2) * blend);
    }

    internal static float Attenuation(AudioSource src, float distance)
    {
        var min = MathF.Max(src.MinDistance, 1e-3f);
        var max = MathF.Max(src.MaxDistance, min);
        if (src.Rolloff == AudioRolloff.Linear)
        {
            return max <= min ? (distance <= min ? 1f : 0f) : Math.Clamp(1f - ((distance - min) / (max - min)), 0f, 1f);
        }

        return min / Math.Clamp(distance, min, max);
    }

    /// <summary>Centre gives both sides full; a pan to one side fades the other.</summary>
    private static void Balance(float pan, out float left, out float right)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        left = MathF.Min(1f, 1f - pan);
        right = MathF.Min(1f, 1f + pan);
    }

    /// <summary>The gain a voice needs to be mixed when more than <see cref="MaxAudibleVoices"/> sound at once.</summary>
    private float AudibleThreshold()
    {
        if (voices.Count <= MaxAudibleVoices)
        {
            return 0f;
        }

        var n = 0;
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (IsHeld(v) || v.Source.Silent)
            {
                continue;
            }

            if (n == gainScratch.Length)
            {
                Array.Resize(ref gainScratch, n * 2);
            }

            Gains(v, out var gl, out var gr);
            gainScratch[n++] = MathF.Max(gl, gr);
        }

        if (n <= MaxAudibleVoices)
        {
            return 0f;
        }

        Array.Sort(gainScratch, 0, n);
        return gainScratch[n - MaxAudibleVoices];
    }
}
