namespace BattleSim.Platform.Rendering;

/// <summary>A scene's light surroundings: ambient light, sky gradient, fog and shadow reach.</summary>
public sealed class RenderEnvironment
{
    /// <summary>Light that reaches every surface, shadowed or not.</summary>
    public Color AmbientColor { get; set; } = new(0.46f, 0.5f, 0.58f);

    public Color SkyTopColor { get; set; } = new(0.32f, 0.55f, 0.88f);
    public Color SkyHorizonColor { get; set; } = new(0.78f, 0.86f, 0.93f);

    /// <summary>The sky below the horizon (seen past the ground's edge).</summary>
    public Color SkyGroundColor { get; set; } = new(0.55f, 0.58f, 0.55f);

    public bool FogEnabled { get; set; } = true;

    /// <summary>Fog colour; distant things fade into it, so it is best near the horizon colour.</summary>
    public Color FogColor { get; set; } = new(0.78f, 0.86f, 0.93f);

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance where fog is total.</summary>
    public float FogEnd { get; set; } = 220f;

    /// <summary>How far from the camera shadows are drawn.</summary>
    public float ShadowDistance { get; set; } = 70f;

    /// <summary>
    /// Lowest quality level at which this scene draws shadows. A scene light enough to afford them at the
    /// default quality lowers it; the player's quality setting still rules above and below.
    /// </summary>
    public int ShadowsFromQuality { get; set; } = RenderSettings.ShadowQualityLevel;

    /// <summary>How dark full shadow is: 0 leaves only ambient light, 1 hides shadows.</summary>
    public float ShadowStrength { get; set; } = 0.75f;
}
