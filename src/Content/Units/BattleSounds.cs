using BattleSim.Platform.Audio;

namespace BattleSim.Content.Units;

/// <summary>The battle's sounds, synthesised once on first use and shared by every unit.</summary>
public static class BattleSounds
{
    private static AudioClip? swing, heavySwing, hit, clash, death, giantDeath, step, stomp, idle, heal, healCast;
    private static AudioClip? placementMusic, fightMusic;

    /// <summary>A blade cutting the air.</summary>
    public static AudioClip Swing => swing ??= Sound.Noise(0.22f, 0.6f, seed: 11).HighPass(1800f).Envelope(0.04f, 0.18f).Normalize(0.6f).ToClip("Swing");

    /// <summary>A club or a giant's fist: lower and longer.</summary>
    public static AudioClip HeavySwing => heavySwing ??= Sound.Noise(0.35f, 0.8f, seed: 12).LowPass(700f).Envelope(0.08f, 0.27f).Normalize(0.8f).ToClip("HeavySwing");

    /// <summary>A blow landing on a body.</summary>
    public static AudioClip Hit => hit ??= Sound.Noise(0.12f, 1f, seed: 13).LowPass(1200f).Envelope(0.002f, 0.11f)
        .Mix(Sound.Sweep(Waveform.Sine, 180f, 70f, 0.12f, 0.7f).Envelope(0.002f, 0.1f)).Normalize(0.8f).ToClip("Hit");

    /// <summary>Metal on metal, for the melee sounds of the battle manager.</summary>
    public static AudioClip Clash => clash ??= Sound.Tone(Waveform.Square, 1250f, 0.25f, 0.4f).Envelope(0.001f, 0.24f)
        .Mix(Sound.Tone(Waveform.Sine, 1870f, 0.25f, 0.5f).Envelope(0.001f, 0.2f)).Mix(Sound.Noise(0.05f, 0.5f, seed: 14).Envelope(0.001f, 0.04f))
        .Normalize(0.6f).ToClip("Clash");

    public static AudioClip Death => death ??= Sound.Sweep(Waveform.Saw, 220f, 90f, 0.6f, 0.5f).LowPass(900f).Envelope(0.03f, 0.55f).Normalize(0.5f).ToClip("Death");

    public static AudioClip GiantDeath => giantDeath ??= Sound.Sweep(Waveform.Saw, 110f, 40f, 1.2f, 0.7f).LowPass(500f).Envelope(0.05f, 1.1f)
        .Mix(Sound.Noise(1.2f, 0.4f, seed: 15).LowPass(200f).Envelope(0.2f, 1f)).Normalize(0.8f).ToClip("GiantDeath");

    public static AudioClip Step => step ??= Sound.Noise(0.07f, 0.5f, seed: 16).LowPass(600f).Envelope(0.003f, 0.06f).Normalize(0.25f).ToClip("Step");

    public static AudioClip Stomp => stomp ??= Sound.Sweep(Waveform.Sine, 90f, 35f, 0.3f, 1f).Envelope(0.005f, 0.28f)
        .Mix(Sound.Noise(0.2f, 0.5f, seed: 17).LowPass(300f).Envelope(0.005f, 0.18f)).Normalize(0.7f).ToClip("Stomp");

    /// <summary>The idle murmur of a soldier waiting: a quiet, slow breathing hum that loops.</summary>
    public static AudioClip IdleLoop => idle ??= Sound.Noise(2f, 0.3f, seed: 18).LowPass(350f).Tremolo(0.5f, 0.8f).FadeIn(0.3f).FadeOut(0.3f).Normalize(0.08f).ToClip("IdleLoop");

    /// <summary>A bright chime where a heal lands.</summary>
    public static AudioClip Heal => heal ??= Sound.Tone(Waveform.Sine, 880f, 0.5f, 0.5f).Envelope(0.01f, 0.45f)
        .Mix(Sound.Tone(Waveform.Sine, 1320f, 0.5f, 0.35f).Envelope(0.01f, 0.4f), atSeconds: 0.08f).Normalize(0.4f).ToClip("Heal");

    /// <summary>The healer's staff humming when it works.</summary>
    public static AudioClip HealCast => healCast ??= Sound.Sweep(Waveform.Triangle, 440f, 660f, 0.4f, 0.4f).Envelope(0.05f, 0.35f).Normalize(0.3f).ToClip("HealCast");

    /// <summary>Calm drums and a fifth while the armies are placed.</summary>
    public static AudioClip PlacementMusic => placementMusic ??= Music(96f, new[] { "D3", "A3", "F3", "A3" }, 0.5f).ToClip("PlacementMusic");

    /// <summary>Faster drums once the fight is on.</summary>
    public static AudioClip FightMusic => fightMusic ??= Music(132f, new[] { "D3", "D3", "F3", "C3", "D3", "A3", "G3", "F3" }, 0.8f).ToClip("FightMusic");

    private static Sound Music(float bpm, string[] bass, float drums)
    {
        var notes = new List<Note>();
        for (var i = 0; i < bass.Length; i++)
        {
            notes.Add(new Note(i * 2f, 1.5f, Note.Hz(bass[i]), 0.5f));
        }

        var melody = Sound.Sequence(bpm, bass.Length * 2f, notes, static (n, len) => Sound.Tone(Waveform.Triangle, n.Frequency, len).Envelope(0.02f, len * 0.6f, 0.4f, 0.1f));
        var beats = new List<Note>();
        for (var b = 0; b < bass.Length * 2; b++)
        {
            beats.Add(new Note(b, 0.25f, 60f, b % 2 == 0 ? drums : drums * 0.5f));
        }

        var drum = Sound.Sequence(bpm, bass.Length * 2f, beats, static (n, len) => Sound.Sweep(Waveform.Sine, 120f, 45f, len).Envelope(0.002f, len));
        return melody.Mix(drum).Normalize(0.35f);
    }
}
