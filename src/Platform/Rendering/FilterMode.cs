namespace BattleSim.Platform.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    /// <summary>Nearest pixel: crisp, for pixel art and tiny generated patterns.</summary>
    Point,
    Bilinear,
}
