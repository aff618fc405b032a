using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.flow;

/// <summary>The level's music players, its result sounds and the last-seconds warning.</summary>
public sealed class SFX_Objects
{
    public GameObject[] BGMusicLoops = Array.Empty<GameObject>();
    public AudioClip? LevelCompleteSFX;
    public AudioClip? LevelFailedSFX;
    public GameObject? CountDown;
}
