using BattleSim.Platform.Services;

namespace BattleSim.Platform.Rendering;

/// <summary>The active scene's environment, and the quality switches that decide what the renderer draws.</summary>
public static class RenderSettings
{
    /// <summary>Lowest quality level (0 to 4) that draws shadows.</summary>
    public const int ShadowQualityLevel = 3;

    /// <summary>Lowest quality level that redraws the shadow map every frame; below it the map is redrawn every other frame.</summary>
    public const int EveryFrameShadowQualityLevel = 4;

    /// <summary>
    /// The quicker paths for big battles, for the whole process. Off gives the older, slower drawing;
    /// benchmarks compare the two in one run.
    /// </summary>
    public static bool FastPaths { get; set; } = true;

    /// <summary>The full-screen pass over the world (colour grading, vignette, glow); off until the player turns it on.</summary>
    public static bool PostProcessing { get; set; }

    public static RenderEnvironment Environment => RenderSystem.Active.Environment;

    public static Color AmbientColor
    {
        get => Environment.AmbientColor;
        set => Environment.AmbientColor = value;
    }

    public static bool FogEnabled
    {
        get => Environment.FogEnabled;
        set => Environment.FogEnabled = value;
    }

    /// <summary>True when the quality level draws shadows from the sun.</summary>
    public static bool ShadowsEnabled => Application.QualityLevel >= ShadowQualityLevel;

    /// <summary>Frames between redraws of the shadow map: 1 at the top quality, else 2 (moving shadows lag a frame).</summary>
    public static int ShadowInterval => Application.QualityLevel >= EveryFrameShadowQualityLevel ? 1 : 2;
}
