/*
 * Synthesises the menu clips from generated waveforms. Each clip is put together when its property
 * is first read and then kept in a static field, so later reads return the same object. The rising
 * chimes share one arpeggio helper, while the theme has its own builder that layers three note
 * sequences. ToClip comes last in each chain, once levels and filters are settled.
 */
using BattleSim.Platform.Audio;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>The menus' synthesised sounds: the theme, button clicks and the upgrade chimes.</summary>
public static class MenuSounds
{
    private static AudioClip? theme, click, denied, upgrade, max, unlock;

    /// <summary>A bright marching theme in D major, 16 beats that loop without a seam.</summary>
    public static AudioClip Theme => theme ??= BuildTheme().ToClip("MenuTheme");

    /// <summary>
    /// The sine lies an octave below the square (660 against 1320 Hz) and lasts 0.02 s longer, so
    /// the click ends on the lower tone.
    /// </summary>
    public static AudioClip Click => click ??= Sound.Tone(Waveform.Square, 1320f, 0.06f, 0.5f).Envelope(0.002f, 0.05f).LowPass(3500f)
        .Mix(Sound.Tone(Waveform.Sine, 660f, 0.08f, 0.6f).Envelope(0.002f, 0.07f)).Normalize(0.45f).ToClip("Click");

    /// <summary>Two low notes: not possible.</summary>
    public static AudioClip Denied => denied ??= Sound.Tone(Waveform.Square, 220f, 0.12f, 0.5f).Envelope(0.005f, 0.1f).LowPass(1200f)
        .Then(Sound.Tone(Waveform.Square, 165f, 0.18f, 0.5f).Envelope(0.005f, 0.16f).LowPass(1000f)).Normalize(0.4f).ToClip("Denied");

    /// <summary>A rising arpeggio.</summary>
    public static AudioClip Upgrade => upgrade ??= Arpeggio(new[] { "D5", "F#5", "A5" }, 0.07f).ToClip("Upgrade");

    /// <summary>The arpeggio to the octave, with a shimmer: the top level.</summary>
    public static AudioClip Max => max ??= Arpeggio(new[] { "D5", "F#5", "A5", "D6" }, 0.08f)
        .Mix(Sound.Noise(0.5f, 0.15f, seed: 3).HighPass(6000f).Envelope(0.01f, 0.45f), atSeconds: 0.24f).Normalize(0.5f).ToClip("Max");

    public static AudioClip Unlock => unlock ??= Arpeggio(new[] { "A4", "D5", "F#5", "A5", "D6" }, 0.06f).ToClip("Unlock");

    private static Sound Arpeggio(string[] notes, float step)
    {
        // Leaves room for the whole last note: with five notes at 0.06 s, the last starts at 0.24
        // s and ends at 0.64 s, inside the 0.7 s made here.
        var s = Sound.Silence((notes.Length * step) + 0.4f);
        for (var i = 0; i < notes.Length; i++)
        {
            // Notes last 0.4 s but start one step apart, so they ring over each other; the
            // Normalize after the loop sets the level of their sum.
            s = s.Mix(Sound.Tone(Waveform.Triangle, Note.Hz(notes[i]), 0.4f, 0.6f).Envelope(0.005f, 0.35f), atSeconds: i * step);
        }

        return s.Normalize(0.5f);
    }

    private static Sound BuildTheme()
    {
        const float bpm = 112f;
        var melody = new List<Note>();
        string[] tune = { "D5", "F#5", "A5", "F#5", "G5", "E5", "C#5", "E5", "F#5", "D5", "B4", "D5", "E5", "C#5", "A4", "A4" };
        for (var i = 0; i < tune.Length; i++)
        {
            melody.Add(new Note(i, 0.8f, Note.Hz(tune[i]), i % 4 == 0 ? 0.55f : 0.4f));
        }

        var bass = new List<Note>();
        string[] roots = { "D3", "G2", "B2", "A2" };
        for (var bar = 0; bar < 4; bar++)
        {
            for (var b = 0; b < 4; b++)
            {
                bass.Add(new Note((bar * 4) + b, 0.5f, Note.Hz(roots[bar]), b % 2 == 0 ? 0.6f : 0.35f));
            }
        }

        var beats = new List<Note>();
        for (var b = 0; b < 32; b++)
        {
            // The volume also chooses the drum below: 0.8, on every second beat, exceeds 0.5 and
            // gives the falling sweep, while 0.35 and 0.2 give noise. The frequency of 1 is not
            // read by the drum voice.
            beats.Add(new Note(b * 0.5f, 0.25f, 1f, b % 4 == 0 ? 0.8f : b % 2 == 0 ? 0.35f : 0.2f));
        }

        // The three layers share one tempo and a length of 16 beats, which 16 melody notes, 4 bars
        // of 4 bass notes and 32 half-beats each fill exactly. A change of length has to reach all
        // of them.
        var lead = Sound.Sequence(bpm, 16f, melody, static (n, len) => Sound.Tone(Waveform.Square, n.Frequency, len, 0.5f).LowPass(2400f).Envelope(0.01f, len * 0.5f, 0.5f, 0.08f));
        var low = Sound.Sequence(bpm, 16f, bass, static (n, len) => Sound.Tone(Waveform.Triangle, n.Frequency, len).Envelope(0.005f, len * 0.8f, 0.3f, 0.05f));
        var drum = Sound.Sequence(bpm, 16f, beats, static (n, len) => n.Volume > 0.5f
            ? Sound.Sweep(Waveform.Sine, 140f, 50f, len).Envelope(0.002f, len)
            : Sound.Noise(len, 0.6f, seed: 7).HighPass(5000f).Envelope(0.001f, len * 0.5f));
        return lead.Mix(low, 0.8f).Mix(drum, 0.7f).Normalize(0.32f);
    }
}
