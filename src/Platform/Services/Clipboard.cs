namespace BattleSim.Platform.Services;

/// <summary>The system clipboard's text in the window; a string of the process's own headless.</summary>
public static class Clipboard
{
    private static string local = string.Empty;

    /// <summary>Set by the window host: reads and writes the system clipboard.</summary>
    internal static Func<string>? Read { get; set; }

    internal static Action<string>? Write { get; set; }

    public static string Text
    {
        get => Read?.Invoke() ?? local;
        set
        {
            local = value ?? string.Empty;
            Write?.Invoke(local);
        }
    }
}
