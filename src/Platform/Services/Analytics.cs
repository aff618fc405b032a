namespace BattleSim.Platform.Services;

/// <summary>The analytics service the game reports to; the log file unless a test puts another in.</summary>
public static class Analytics
{
    public static IAnalytics Current { get; set; } = new FileAnalytics();

    public static void ProgressionEvent(string text) => Current.ProgressionEvent(text);
}
