namespace BattleSim.Platform.Services;

/// <summary>
/// The analytics service the game reports to. On the desktop each progression event is appended to
/// "analytics.log" in the data folder (unless a test puts another service in), logged, and the
/// latest few hundred are kept in memory.
/// </summary>
public static class Analytics
{
    private static readonly List<string> Events = new();

    public static IAnalytics Current { get; set; } = new FileAnalytics();

    public static IReadOnlyList<string> ProgressionEvents => Events;

    public static void ProgressionEvent(string name)
    {
        // Keep the most recent few hundred; a long session must not grow without end.
        if (Events.Count >= 512)
        {
            Events.RemoveAt(0);
        }

        Events.Add(name);
        Log.Info("Analytics: " + name);
        Current.ProgressionEvent(name);
    }
}
