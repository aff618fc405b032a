namespace BattleSim.Platform.Rendering;

/// <summary>What happens to the effect's object once the effect has played out.</summary>
public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}
