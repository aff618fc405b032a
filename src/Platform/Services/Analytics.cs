namespace BattleSim.Platform.Services;

/// <summary>The desktop stand-in for the analytics service: progression events are kept in memory and logged.</summary>
public static class Analytics
{
    private static readonly List<string> Events = new();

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
    }
}
