namespace BattleSim.Platform.Services;

/// <summary>Program-wide switches: quit, frame rate, vertical sync, quality level, screen sleep.</summary>
public static class Application
{
    /// <summary>The quality level a fresh run starts at.</summary>
    public const int DefaultQualityLevel = 2;

    private static int qualityLevel = DefaultQualityLevel;

    public static bool QuitRequested { get; private set; }

    /// <summary>Frames per second the window host aims for; -1 means as fast as allowed.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static bool VSync { get; set; } = true;

    /// <summary>Keep the screen from sleeping (the window host asks the desktop not to blank).</summary>
    public static bool NeverSleep { get; set; }

    public static bool IsHeadless { get; internal set; } = true;

    public static string[] QualityNames { get; } = { "Very Low", "Low", "Medium", "High", "Very High" };

    /// <summary>Quality level 0 (lowest) to 4; values outside are clamped.</summary>
    public static int QualityLevel
    {
        get => qualityLevel;
        set => qualityLevel = Math.Clamp(value, 0, QualityNames.Length - 1);
    }

    public static void Quit() => QuitRequested = true;

    internal static void ResetForNewRuntime()
    {
        QuitRequested = false;
        TargetFrameRate = -1;
        VSync = true;
        NeverSleep = false;
        qualityLevel = DefaultQualityLevel;
    }
}
