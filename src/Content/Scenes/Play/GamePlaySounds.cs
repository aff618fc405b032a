/*
 * Synthesises the victory and defeat jingles on first use and keeps each clip in a static field,
 * so that later reads return the clip already built.
 */
using BattleSim.Platform.Audio;

namespace BattleSim.Content.Scenes.Play;

/// <summary>The result jingles of the battle scene, synthesised.</summary>
public static class GamePlaySounds
{
    private static AudioClip? victory, defeat;

    public static AudioClip Victory => victory ??= Sound.Sweep(Waveform.Triangle, 392f, 784f, 0.7f, 0.6f).Envelope(0.02f, 0.6f).Normalize(0.5f).ToClip("Victory");

    public static AudioClip Defeat => defeat ??= Sound.Sweep(Waveform.Saw, 330f, 110f, 0.9f, 0.5f).LowPass(900f).Envelope(0.02f, 0.8f).Normalize(0.45f).ToClip("Defeat");
}
