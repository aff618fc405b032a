/*
 * Builds the clips for weapons, blasts and the horse in code, each by the same route: generate
 * noise or a tone, filter and shape it, mix in a second layer where there is one, then set the
 * level and convert to a clip. Each property keeps its result in a private field, so later reads
 * return the same clip. Projectiles and RangedUnits read these properties while filling in
 * templates and unit types, and those reads trigger the synthesis.
 */
using BattleSim.Platform.Audio;

namespace BattleSim.Content.Units;

/// <summary>The sounds of shooting, throwing, burning and charging, synthesised once on first use.</summary>
public static class RangedSounds
{
    /// <summary>
    /// Null means not built yet: the ??= in each getter fills its own field once, and nothing here
    /// clears it. A new sound needs a field of its own, since sharing one would return whichever
    /// clip was built first.
    /// </summary>
    private static AudioClip? bowstring, crossbow, musket, volley, catapult, rockImpact, caster, casterWhoosh, explosion, fuse, flame, hooves, charge, neigh;

    /// <summary>A plucked string and the arrow leaving.</summary>
    public static AudioClip Bowstring => bowstring ??= Sound.Sweep(Waveform.Triangle, 260f, 140f, 0.18f, 0.6f).Envelope(0.002f, 0.16f)
        .Mix(Sound.Noise(0.15f, 0.4f, seed: 31).HighPass(2500f).Envelope(0.01f, 0.12f)).Normalize(0.45f).ToClip("Bowstring");

    /// <summary>
    /// Normalize comes after Mix, so 0.5 sets the level of both layers together.
    /// </summary>
    public static AudioClip Crossbow => crossbow ??= Sound.Noise(0.1f, 1f, seed: 32).LowPass(1800f).Envelope(0.001f, 0.09f)
        .Mix(Sound.Sweep(Waveform.Square, 320f, 120f, 0.12f, 0.4f).Envelope(0.001f, 0.1f)).Normalize(0.5f).ToClip("Crossbow");

    /// <summary>A sharp crack with a rolling tail.</summary>
    public static AudioClip Musket => musket ??= Sound.Noise(0.5f, 1f, seed: 33).LowPass(2600f).Envelope(0.001f, 0.45f)
        .Mix(Sound.Sweep(Waveform.Sine, 140f, 45f, 0.35f, 0.9f).Envelope(0.001f, 0.3f)).Normalize(0.75f).ToClip("Musket");

    /// <summary>One barrel of the volley gun: shorter and drier than a musket.</summary>
    public static AudioClip Volley => volley ??= Sound.Noise(0.22f, 1f, seed: 34).LowPass(3200f).Envelope(0.001f, 0.2f)
        .Mix(Sound.Sweep(Waveform.Sine, 180f, 60f, 0.2f, 0.7f).Envelope(0.001f, 0.18f)).Normalize(0.65f).ToClip("Volley");

    /// <summary>Timber creaking and the arm slamming the stop.</summary>
    public static AudioClip Catapult => catapult ??= Sound.Sweep(Waveform.Saw, 90f, 60f, 0.35f, 0.5f).LowPass(500f).Envelope(0.05f, 0.25f)
        .Mix(Sound.Noise(0.2f, 1f, seed: 35).LowPass(400f).Envelope(0.001f, 0.18f), atSeconds: 0.3f).Normalize(0.7f).ToClip("Catapult");

    /// <summary>
    /// Both layers stay low, noise under 350 Hz and a sine falling from 70 to 30 Hz, which gives a
    /// thud rather than a crack.
    /// </summary>
    public static AudioClip RockImpact => rockImpact ??= Sound.Noise(0.6f, 1f, seed: 36).LowPass(350f).Envelope(0.002f, 0.55f)
        .Mix(Sound.Sweep(Waveform.Sine, 70f, 30f, 0.5f, 1f).Envelope(0.002f, 0.45f)).Normalize(0.85f).ToClip("RockImpact");

    /// <summary>A rising shimmer as a caster shot is loosed.</summary>
    public static AudioClip Caster => caster ??= Sound.Sweep(Waveform.Sine, 500f, 1200f, 0.35f, 0.5f).Tremolo(18f, 0.6f).Envelope(0.02f, 0.3f)
        .Mix(Sound.Sweep(Waveform.Triangle, 750f, 1800f, 0.3f, 0.3f).Envelope(0.02f, 0.25f)).Normalize(0.4f).ToClip("Caster");

    /// <summary>
    /// The two filters together leave a band of roughly 600 to 1400 Hz. The bolt carries this as
    /// its FireSound while the mage's AttackSound is Caster, so it is set quieter, 0.3 against 0.4.
    /// </summary>
    public static AudioClip CasterWhoosh => casterWhoosh ??= Sound.Noise(0.4f, 0.6f, seed: 37).HighPass(600f).LowPass(1400f).Envelope(0.05f, 0.3f).Normalize(0.3f).ToClip("CasterWhoosh");

    /// <summary>
    /// The sine ends at 0.8 s and the noise at 1 s, leaving a rumble as the tail. Its 0.95 is the
    /// highest level in this class.
    /// </summary>
    public static AudioClip Explosion => explosion ??= Sound.Noise(1f, 1f, seed: 38).LowPass(600f).Envelope(0.002f, 0.95f)
        .Mix(Sound.Sweep(Waveform.Sine, 90f, 25f, 0.8f, 1f).Envelope(0.002f, 0.75f)).Normalize(0.95f).ToClip("Explosion");

    /// <summary>A hissing fuse as the bomber runs in.</summary>
    public static AudioClip Fuse => fuse ??= Sound.Noise(0.4f, 0.5f, seed: 39).HighPass(3000f).Tremolo(25f, 0.5f).Envelope(0.01f, 0.35f).Normalize(0.3f).ToClip("Fuse");

    /// <summary>The roar of a flame jet.</summary>
    public static AudioClip Flame => flame ??= Sound.Noise(0.9f, 1f, seed: 40).LowPass(900f).Tremolo(9f, 0.35f).Envelope(0.06f, 0.7f).Normalize(0.55f).ToClip("Flame");

    /// <summary>
    /// A single beat of under a tenth of a second; the knight uses it as StepSound, so the rhythm
    /// comes from the steps.
    /// </summary>
    public static AudioClip Hooves => hooves ??= Sound.Noise(0.09f, 0.8f, seed: 41).LowPass(500f).Envelope(0.002f, 0.08f)
        .Mix(Sound.Sweep(Waveform.Sine, 120f, 60f, 0.08f, 0.6f).Envelope(0.002f, 0.07f)).Normalize(0.45f).ToClip("Hooves");

    /// <summary>The lance striking home.</summary>
    public static AudioClip Charge => charge ??= Sound.Noise(0.25f, 1f, seed: 42).LowPass(1400f).Envelope(0.001f, 0.22f)
        .Mix(Sound.Tone(Waveform.Square, 900f, 0.2f, 0.3f).Envelope(0.001f, 0.18f)).Normalize(0.75f).ToClip("Charge");

    /// <summary>
    /// The low-pass follows the tremolo and dulls the saw's harsh upper harmonics.
    /// </summary>
    public static AudioClip Neigh => neigh ??= Sound.Sweep(Waveform.Saw, 700f, 420f, 0.7f, 0.5f).Tremolo(14f, 0.7f).LowPass(2000f).Envelope(0.05f, 0.6f).Normalize(0.35f).ToClip("Neigh");
}
