namespace BattleSim.Platform.Rendering;

public enum ParticleRenderMode
{
    /// <summary>Flat squares turned toward the camera.</summary>
    Billboard,

    /// <summary>A small mesh per particle, spinning.</summary>
    Mesh,
}
