using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.battle;

/// <summary>An aircraft's engine: started while it flies, never doubled up, stopped when it dies.</summary>
public sealed class AirPlaneMoveSound : Component
{
    public AudioSource? Source;
    public AudioClip? EngineSound;

    public void CallSound()
    {
        if (Source != null && !Source.IsPlaying && EngineSound != null)
        {
            Source.PlayOneShot(EngineSound);
        }
    }

    public void EndSound() => Source?.Stop();
}
