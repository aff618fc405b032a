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

    /// <summary>Highest quality level that draws every part with its coarse stand-in mesh and halves the particles.</summary>
    public const int LowDetailQualityLevel = 1;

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

    /// <summary>True when the quality level draws shadows from the sun in the active scene.</summary>
    public static bool ShadowsEnabled => ShadowsEnabledIn(Environment);

    /// <summary>True when the quality level draws shadows in a scene of this environment.</summary>
    public static bool ShadowsEnabledIn(RenderEnvironment env) => Application.QualityLevel >= Math.Min(ShadowQualityLevel, env.ShadowsFromQuality);

    /// <summary>True when the quality level draws coarse meshes.</summary>
    public static bool LowDetail => Application.QualityLevel <= LowDetailQualityLevel;

    /// <summary>Share of the window's width and height the world is drawn at (then stretched to fill it).</summary>
    public static float RenderScale => LowDetail ? 0.67f : 1f;

    /// <summary>Share of their particles effects make at the quality level.</summary>
    public static float ParticleShare => LowDetail ? 0.5f : 1f;

    /// <summary>Frames between redraws of the shadow map: 1 at the top quality, else 2 (moving shadows lag a frame).</summary>
    public static int ShadowInterval => Application.QualityLevel >= EveryFrameShadowQualityLevel ? 1 : 2;
}
