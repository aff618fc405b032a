using BattleSim.Platform.Services;

namespace BattleSim.Platform.Rendering;

/// <summary>The active scene's environment, and the quality switches that decide what the renderer draws.</summary>
public static class RenderSettings
{
    /// <summary>Lowest quality level (0 to 4) that draws shadows.</summary>
    public const int ShadowQualityLevel = 2;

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
}
