using BattleSim.Platform.Audio;

namespace BattleSim.Content.Units.Machines;

/// <summary>Engines, guns, explosions and crashes of the machines, synthesised once on first use.</summary>
public static class MachineSounds
{
    private static AudioClip? propeller, rotor, bomberEngine, wings, motor, gun, cannon, bombDrop, roar, explosion, crash, ram, horn;

    /// <summary>A propeller plane's drone: a buzzing saw with a beat, a few seconds long.</summary>
    public static AudioClip Propeller => propeller ??= Sound.Tone(Waveform.Saw, 96f, 3f, 0.5f).Mix(Sound.Tone(Waveform.Saw, 101f, 3f, 0.4f))
        .LowPass(900f).Tremolo(24f, 0.35f).FadeIn(0.3f).FadeOut(0.4f).Normalize(0.3f).ToClip("Propeller");

    /// <summary>Rotor blades chopping the air.</summary>
    public static AudioClip Rotor => rotor ??= Sound.Noise(3f, 0.8f, seed: 41).LowPass(420f).Tremolo(9f, 0.9f)
        .Mix(Sound.Tone(Waveform.Triangle, 70f, 3f, 0.3f)).FadeIn(0.3f).FadeOut(0.4f).Normalize(0.35f).ToClip("Rotor");

    /// <summary>Heavy radial engines, lower and slower than the fighter's.</summary>
    public static AudioClip BomberEngine => bomberEngine ??= Sound.Tone(Waveform.Saw, 58f, 3.5f, 0.5f).Mix(Sound.Tone(Waveform.Square, 61f, 3.5f, 0.2f))
        .LowPass(600f).Tremolo(14f, 0.4f).FadeIn(0.4f).FadeOut(0.4f).Normalize(0.35f).ToClip("BomberEngine");

    /// <summary>Great wings beating.</summary>
    public static AudioClip Wings => wings ??= Sound.Noise(3f, 0.7f, seed: 42).LowPass(300f).Tremolo(1.6f, 1f).FadeIn(0.2f).FadeOut(0.3f).Normalize(0.35f).ToClip("Wings");

    /// <summary>A diesel idling: the idle loop of vehicles and ships.</summary>
    public static AudioClip Motor => motor ??= Sound.Tone(Waveform.Square, 42f, 2f, 0.4f).LowPass(260f).Tremolo(11f, 0.5f)
        .Mix(Sound.Noise(2f, 0.2f, seed: 43).LowPass(200f)).FadeIn(0.2f).FadeOut(0.2f).Normalize(0.12f).ToClip("Motor");

    /// <summary>A short machine-gun burst.</summary>
    public static AudioClip Gun => gun ??= Burst();

    /// <summary>A cannon: a sharp crack and a low boom.</summary>
    public static AudioClip Cannon => cannon ??= Sound.Noise(0.6f, 1f, seed: 44).LowPass(1400f).Envelope(0.002f, 0.55f)
        .Mix(Sound.Sweep(Waveform.Sine, 110f, 38f, 0.6f, 1f).Envelope(0.002f, 0.55f)).Normalize(0.85f).ToClip("Cannon");

    /// <summary>A bomb falling away: a whistle sliding down.</summary>
    public static AudioClip BombDrop => bombDrop ??= Sound.Sweep(Waveform.Sine, 1400f, 500f, 0.9f, 0.4f).Envelope(0.05f, 0.8f).Normalize(0.35f).ToClip("BombDrop");

    /// <summary>The dragon's fiery roar.</summary>
    public static AudioClip Roar => roar ??= Sound.Sweep(Waveform.Saw, 160f, 70f, 1f, 0.7f).LowPass(700f).Tremolo(30f, 0.3f)
        .Mix(Sound.Noise(1f, 0.6f, seed: 45).LowPass(2000f).Envelope(0.1f, 0.85f)).Envelope(0.05f, 0.9f).Normalize(0.75f).ToClip("Roar");

    /// <summary>An explosion: a burst of noise over a falling thump.</summary>
    public static AudioClip Explosion => explosion ??= Sound.Noise(1.4f, 1f, seed: 46).LowPass(900f).Envelope(0.004f, 1.35f)
        .Mix(Sound.Sweep(Waveform.Sine, 80f, 25f, 1.2f, 1f).Envelope(0.004f, 1.1f)).Normalize(0.95f).ToClip("Explosion");

    /// <summary>A machine hitting the ground: metal crunching under a thud.</summary>
    public static AudioClip Crash => crash ??= Sound.Noise(1f, 1f, seed: 47).LowPass(2400f).Envelope(0.002f, 0.9f)
        .Mix(Sound.Tone(Waveform.Square, 310f, 0.6f, 0.3f).Envelope(0.002f, 0.5f))
        .Mix(Sound.Sweep(Waveform.Sine, 70f, 30f, 0.8f, 0.9f).Envelope(0.002f, 0.7f)).Normalize(0.9f).ToClip("Crash");

    /// <summary>A vehicle ramming: a heavy metal bang.</summary>
    public static AudioClip Ram => ram ??= Sound.Noise(0.35f, 1f, seed: 48).LowPass(1600f).Envelope(0.001f, 0.33f)
        .Mix(Sound.Tone(Waveform.Square, 190f, 0.3f, 0.4f).Envelope(0.001f, 0.28f)).Normalize(0.8f).ToClip("Ram");

    /// <summary>A ship's horn.</summary>
    public static AudioClip Horn => horn ??= Sound.Tone(Waveform.Saw, 98f, 1.6f, 0.6f).Mix(Sound.Tone(Waveform.Saw, 147f, 1.6f, 0.3f))
        .LowPass(500f).Envelope(0.1f, 1.4f).Normalize(0.5f).ToClip("Horn");

    private static AudioClip Burst()
    {
        var s = Sound.Silence(0.5f);
        for (var i = 0; i < 5; i++)
        {
            s = s.Mix(Sound.Noise(0.07f, 1f, seed: 50 + i).LowPass(2600f).Envelope(0.001f, 0.06f), atSeconds: i * 0.09f);
        }

        return s.Normalize(0.6f).ToClip("Gun");
    }
}
