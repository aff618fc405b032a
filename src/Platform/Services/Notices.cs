namespace BattleSim.Platform.Services;

/// <summary>
/// Short messages for the player that do not belong to any screen (progress that cannot be saved):
/// the window shows each for a few seconds over whatever scene is open; without a window they are
/// only logged.
/// </summary>
public static class Notices
{
    /// <summary>Seconds of real time a notice stays on screen.</summary>
    public const double ShowSeconds = 8;

    private static readonly List<string> Posted = new();
    private static readonly object Gate = new();

    /// <summary>Every notice of this process, oldest first.</summary>
    public static IReadOnlyList<string> All
    {
        get
        {
            lock (Gate)
            {
                return Posted.ToArray();
            }
        }
    }

    public static void Show(string text)
    {
        lock (Gate)
        {
            Posted.Add(text);
        }

        Log.Warning(text);
    }

    internal static void Clear()
    {
        lock (Gate)
        {
            Posted.Clear();
        }
    }
}
