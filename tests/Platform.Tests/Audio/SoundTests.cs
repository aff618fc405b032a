/*
 * Checks generated sounds by measuring their samples, without playing them. Two helpers do the
 * measuring: Crossings stands in for pitch and Rms for loudness. The tests cover tones, sweeps,
 * envelopes, filters, seeded noise, note names, looped sequences and conversion to a clip. Limits
 * are loose where a slice cuts through a wave or a filter only weakens it, and exact where silence
 * or repeatability is promised.
 */
using BattleSim.Platform.Audio;

namespace BattleSim.Platform.Tests.Audio;

public class SoundTests
{
    /// <summary>
    /// Counts sign changes between neighbouring samples, with zero taken as positive. A wave
    /// crosses twice a cycle, so f Hz gives about 2f a second; fewer than two samples give 0.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0f) != (s[i] < 0f))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Adds up in double so that long sounds lose little precision. An empty span divides zero by
    /// zero and gives NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var v in s)
        {
            sum += v * v;
        }

        return (float)Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void Tones_have_their_pitch_and_stay_in_range(Waveform wave)
    {
        var tone = Sound.Tone(wave, 440f, 1f, 0.8f);
        Assert.Equal(Sound.SampleRate, tone.SampleCount);
        // 440 Hz for one second crosses zero about 880 times; the margin of four allows for the
        // ends and for samples landing on zero.
        Assert.InRange(Crossings(tone.Samples), 876, 884);
        foreach (var v in tone.Samples)
        {
            Assert.InRange(v, -0.8f, 0.8f);
        }
    }

    [Fact]
    public void A_sweep_rises_in_pitch_and_an_envelope_dies_away()
    {
        var sweep = Sound.Sweep(Waveform.Sine, 200f, 800f, 1f);
        var tenth = Sound.SampleRate / 10;
        var early = Crossings(sweep.Samples[..tenth]);
        var late = Crossings(sweep.Samples[^tenth..]);
        // The ratio stays below 800/200 = 4 because each tenth spans a range of pitches. A linear
        // rise, for example, would average 230 Hz and 770 Hz, or about 3.35.
        Assert.InRange(late / (float)early, 3.2f, 3.8f);

        var hit = Sound.Noise(0.5f, 1f, seed: 3).Envelope(0.01f, 0.1f);
        var s = hit.Samples;
        Assert.Equal(0f, s[0]);
        Assert.True(Rms(s[(int)(0.005f * Sound.SampleRate)..(int)(0.02f * Sound.SampleRate)]) > 0.3f);
        // An attack of 0.01 s and a decay of 0.1 s end at 0.11 s; checking starts 1 ms later, and
        // everything from there must be exactly zero.
        foreach (var v in s[(int)(0.111f * Sound.SampleRate)..])
        {
            Assert.Equal(0f, v);
        }

        var held = Sound.Tone(Waveform.Square, 100f, 1f).Envelope(0f, 0.1f, sustain: 0.5f, release: 0.2f);
        // Half a second lies after the decay and before the release, so a square wave of ±1 stands
        // at the sustain level.
        Assert.Equal(0.5f, MathF.Abs(held.Samples[Sound.SampleRate / 2]), 3);
        Assert.Equal(0f, held.Samples[^1], 3);
    }

    [Fact]
    public void Filters_keep_their_side_of_the_cutoff()
    {
        var high = Sound.Tone(Waveform.Sine, 8000f, 0.5f);
        var low = Sound.Tone(Waveform.Sine, 50f, 0.5f);
        var highRms = Rms(high.Samples);
        var lowRms = Rms(low.Samples);
        Assert.True(Rms(high.Copy().LowPass(200f).Samples) < highRms / 10f);
        // Filtering copies keeps the low tone as generated for both the low-pass and the high-pass
        // check.
        Assert.True(Rms(low.Copy().LowPass(200f).Samples) > lowRms * 0.8f);
        Assert.True(Rms(low.Copy().HighPass(2000f).Samples) < lowRms / 10f);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_differs_between_seeds()
    {
        var a = Sound.Noise(0.1f, 1f, seed: 5).Samples.ToArray();
        var b = Sound.Noise(0.1f, 1f, seed: 5).Samples.ToArray();
        var c = Sound.Noise(0.1f, 1f, seed: 6).Samples.ToArray();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.InRange(a.Average(), -0.05f, 0.05f);
        Assert.InRange(Rms(a), 0.5f, 0.65f); // uniform in -1..1: 1/√3
    }

    [Fact]
    public void A_sequence_places_notes_on_beats_and_wraps_tails_round_the_loop()
    {
        // 120 bpm: half a second a beat; four beats = a two-second loop.
        var notes = new[]
        {
            new Note(0f, 1f, Note.Hz("A4")),
            new Note(2f, 0.5f, 0f), // a rest
            new Note(3.5f, 1f, Note.Hz("A5"), 0.5f),
        };
        var loop = Sound.Sequence(120f, 4f, notes, (n, seconds) => Sound.Tone(Waveform.Square, n.Frequency, seconds));
        Assert.Equal(2 * Sound.SampleRate, loop.SampleCount);
        var s = loop.Samples;
        // The A5 starts at 1.75 s and lasts 0.5 s, so its last quarter second wraps onto the A4.
        // Together they measure about √(1² + 0.5²) = 1.118, which also shows that the sequence
        // does not clamp at 1.
        var q = Sound.SampleRate / 4; // a quarter second

        // Beat 0: the A4 and the wrapped tail of the A5 together; beat 1 to 1.5 silent; the tail fills 3.5 to 4.
        Assert.True(Rms(s[..q]) > 1.1f);
        Assert.Equal(0f, Rms(s[(2 * q)..(3 * q)]));
        Assert.Equal(0.5f, Rms(s[(7 * q)..]), 2);
        Assert.Equal(1f, Rms(s[q..(2 * q)]), 2);
    }

    [Fact]
    public void Note_names_give_equal_tempered_pitches()
    {
        Assert.Equal(440f, Note.Hz("A4"), 2);
        Assert.Equal(261.63f, Note.Hz("C4"), 2);
        Assert.Equal(554.37f, Note.Hz("C#5"), 2);
        Assert.Equal(155.56f, Note.Hz("Eb3"), 2);
        Assert.Equal(Note.Hz("A3") * 2f, Note.Hz("A4"), 2);
        // Neither a letter outside the scale nor a name without an octave number is accepted.
        Assert.Throws<FormatException>(() => Note.Hz("H2"));
        Assert.Throws<FormatException>(() => Note.Hz("C"));
    }

    [Fact]
    public void A_clip_is_a_clamped_copy_of_the_sound()
    {
        var loud = Sound.Tone(Waveform.Square, 100f, 0.1f).Gain(3f);
        var clip = loud.ToClip("Boom");
        // Silencing the sound after the conversion shows that the clip keeps samples of its own.
        loud.Gain(0f);
        Assert.Equal("Boom", clip.Name);
        Assert.Equal(0.1f, clip.Length, 3);
        Assert.Equal(1f, clip.Samples.ToArray().Max());
        Assert.Equal(-1f, clip.Samples.ToArray().Min());

        // Silence and tone last 0.3 s together. The noise starts at 0.1 s and runs for 0.5 s, so
        // Mix must lengthen the result to 0.6 s and leave the opening silence alone.
        var joined = Sound.Silence(0.1f).Then(Sound.Tone(Waveform.Sine, 100f, 0.2f)).Mix(Sound.Noise(0.5f), 0.1f, atSeconds: 0.1f);
        Assert.Equal(0.6f, joined.Duration, 3);
        Assert.Equal(0f, joined.Samples[100]);
    }
}
