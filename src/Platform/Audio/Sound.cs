namespace BattleSim.Platform.Audio;

/// <summary>
/// A sound being synthesised: mono samples at the mixer's rate. Generators make one; shaping
/// operations (envelope, filters, gain) change it in place and return it for chaining; combining
/// operations (mix, then, repeat) return a new one. Noise is seeded, so every build sounds the same.
/// </summary>
public sealed class Sound
{
    public const int SampleRate = AudioMixer.OutputSampleRate;

    private readonly float[] data;

    private Sound(float[] data) => this.data = data;

    public int SampleCount => data.Length;

    public float Duration => data.Length / (float)SampleRate;

    public ReadOnlySpan<float> Samples => data;

    // ---- generators ---------------------------------------------------------------------------

    public static Sound Silence(float seconds) => new(new float[Frames(seconds)]);

    /// <summary>A steady tone.</summary>
    public static Sound Tone(Waveform wave, float hz, float seconds, float amplitude = 1f, int seed = 1) =>
        Sweep(wave, hz, hz, seconds, amplitude, seed);

    /// <summary>A tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> (evenly in pitch, not in hertz).</summary>
    public static Sound Sweep(Waveform wave, float fromHz, float toHz, float seconds, float amplitude = 1f, int seed = 1)
    {
        if (!(fromHz > 0f) || !(toHz > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(fromHz), "Frequencies are above zero.");
        }

        var n = Frames(seconds);
        var s = new float[n];
        var rng = new Xorshift(seed);
        var held = rng.NextSigned();
        var phase = 0.0;
        var ratio = Math.Log(toHz / (double)fromHz);
        for (var i = 0; i < n; i++)
        {
            var u = n > 1 ? i / (double)(n - 1) : 0.0;
            var hz = fromHz * Math.Exp(ratio * u);
            var p = (float)phase;
            s[i] = amplitude * wave switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => (2f * MathF.Abs((2f * p) - 1f)) - 1f,
                Waveform.Saw => (2f * p) - 1f,
                _ => held,
            };
            phase += hz / SampleRate;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                held = rng.NextSigned();
            }
        }

        return new Sound(s);
    }

    /// <summary>White noise.</summary>
    public static Sound Noise(float seconds, float amplitude = 1f, int seed = 1)
    {
        var n = Frames(seconds);
        var s = new float[n];
        var rng = new Xorshift(seed);
        for (var i = 0; i < n; i++)
        {
            s[i] = amplitude * rng.NextSigned();
        }

        return new Sound(s);
    }

    /// <summary>
    /// Renders <paramref name="notes"/> with <paramref name="voice"/> (given the note and its length
    /// in seconds) into a loop <paramref name="beats"/> long at <paramref name="bpm"/>. Tails that run
    /// past the end come round at the start, so the loop repeats without a seam.
    /// </summary>
    public static Sound Sequence(float bpm, float beats, IReadOnlyList<Note> notes, Func<Note, float, Sound> voice)
    {
        if (!(bpm > 0f) || !(beats > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(bpm), "Tempo and length are above zero.");
        }

        ArgumentNullException.ThrowIfNull(notes);
        ArgumentNullException.ThrowIfNull(voice);
        var beat = 60f / bpm;
        var n = Frames(beats * beat);
        var s = new float[n];
        foreach (var note in notes)
        {
            if (note.Frequency <= 0f || note.Volume == 0f)
            {
                continue;
            }

            var rendered = voice(note, note.Beats * beat).data;
            var start = (int)MathF.Round(note.Beat * beat * SampleRate);
            for (var i = 0; i < rendered.Length; i++)
            {
                var at = (start + i) % n;
                if (at < 0)
                {
                    at += n;
                }

                s[at] += rendered[i] * note.Volume;
            }
        }

        return new Sound(s);
    }

    // ---- shaping, in place --------------------------------------------------------------------

    /// <summary>
    /// Rises over <paramref name="attack"/>, falls to <paramref name="sustain"/> over
    /// <paramref name="decay"/>, holds, and fades out over the last <paramref name="release"/>
    /// seconds. With no sustain it is a strike that dies away and then stays silent.
    /// </summary>
    public Sound Envelope(float attack, float decay, float sustain = 0f, float release = 0f)
    {
        var a = Frames(attack);
        var d = Frames(decay);
        var r = Math.Min(Frames(release), data.Length);
        var releaseStart = data.Length - r;
        for (var i = 0; i < data.Length; i++)
        {
            float level;
            if (i < a)
            {
                level = i / (float)a;
            }
            else if (i < a + d)
            {
                var x = 1f - ((i - a) / (float)d);
                level = sustain + ((1f - sustain) * x * x);
            }
            else
            {
                level = sustain;
            }

            if (i >= releaseStart && r > 0)
            {
                level *= (data.Length - i) / (float)r;
            }

            data[i] *= level;
        }

        return this;
    }

    public Sound Gain(float gain)
    {
        for (var i = 0; i < data.Length; i++)
        {
            data[i] *= gain;
        }

        return this;
    }

    public Sound FadeIn(float seconds)
    {
        var n = Math.Min(Frames(seconds), data.Length);
        for (var i = 0; i < n; i++)
        {
            data[i] *= i / (float)n;
        }

        return this;
    }

    public Sound FadeOut(float seconds)
    {
        var n = Math.Min(Frames(seconds), data.Length);
        for (var i = 0; i < n; i++)
        {
            data[data.Length - 1 - i] *= i / (float)n;
        }

        return this;
    }

    /// <summary>One-pole low-pass: keeps what is below <paramref name="cutoffHz"/>, dulls what is above.</summary>
    public Sound LowPass(float cutoffHz)
    {
        var k = OnePole(cutoffHz);
        var y = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            y += k * (data[i] - y);
            data[i] = y;
        }

        return this;
    }

    /// <summary>One-pole high-pass: thins out what is below <paramref name="cutoffHz"/>.</summary>
    public Sound HighPass(float cutoffHz)
    {
        var k = OnePole(cutoffHz);
        var low = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            low += k * (data[i] - low);
            data[i] -= low;
        }

        return this;
    }

    /// <summary>Loudness wobble at <paramref name="hz"/>; depth 0 to 1.</summary>
    public Sound Tremolo(float hz, float depth)
    {
        for (var i = 0; i < data.Length; i++)
        {
            var w = 0.5f + (0.5f * MathF.Sin(MathF.Tau * hz * i / SampleRate));
            data[i] *= 1f - (depth * w);
        }

        return this;
    }

    /// <summary>Soft saturation: grit for engines and explosions.</summary>
    public Sound Drive(float amount)
    {
        var norm = MathF.Tanh(Math.Max(amount, 1e-3f));
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = MathF.Tanh(data[i] * amount) / norm;
        }

        return this;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public Sound Normalize(float peak = 0.9f)
    {
        var max = 0f;
        foreach (var v in data)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        return max > 0f ? Gain(peak / max) : this;
    }

    // ---- combining, new sounds ----------------------------------------------------------------

    /// <summary>This sound with <paramref name="other"/> laid over it from <paramref name="atSeconds"/>.</summary>
    public Sound Mix(Sound other, float gain = 1f, float atSeconds = 0f)
    {
        var offset = Frames(atSeconds);
        var s = new float[Math.Max(data.Length, offset + other.data.Length)];
        data.CopyTo(s, 0);
        for (var i = 0; i < other.data.Length; i++)
        {
            s[offset + i] += other.data[i] * gain;
        }

        return new Sound(s);
    }

    /// <summary>This sound followed by <paramref name="next"/>.</summary>
    public Sound Then(Sound next)
    {
        var s = new float[data.Length + next.data.Length];
        data.CopyTo(s, 0);
        next.data.CopyTo(s, data.Length);
        return new Sound(s);
    }

    public Sound Repeat(int times)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(times, 1);
        var s = new float[data.Length * times];
        for (var k = 0; k < times; k++)
        {
            data.CopyTo(s, k * data.Length);
        }

        return new Sound(s);
    }

    public Sound Copy() => new((float[])data.Clone());

    /// <summary>The finished clip; the samples are clamped to −1..1.</summary>
    public AudioClip ToClip(string name)
    {
        var s = (float[])data.Clone();
        for (var i = 0; i < s.Length; i++)
        {
            s[i] = Math.Clamp(s[i], -1f, 1f);
        }

        return new AudioClip(name, s, SampleRate);
    }

    private static int Frames(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Durations are zero seconds or more.");
        }

        return (int)MathF.Round(seconds * SampleRate);
    }

    private static float OnePole(float cutoffHz) => 1f - MathF.Exp(-MathF.Tau * Math.Max(cutoffHz, 1f) / SampleRate);

    /// <summary>A small seeded generator: synthesis never touches the game's random sources.</summary>
    private struct Xorshift
    {
        private uint state;

        public Xorshift(int seed) => state = seed == 0 ? 0x9E3779B9u : unchecked((uint)seed * 2654435761u) | 1u;

        public float NextSigned()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return ((state >> 8) * (1f / 16777216f * 2f)) - 1f;
        }
    }
}
