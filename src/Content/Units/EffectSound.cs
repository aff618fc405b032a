using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Units;

/// <summary>Plays the effect's sound each time it is taken from the pool.</summary>
public sealed class EffectSound : Component
{
    protected override void OnSpawned() => GetComponent<AudioSource>()?.Play();
}
