using System.Globalization;

namespace BattleSim.Platform.Services;

/// <summary>
/// The desktop's analytics: each event becomes one line of "analytics.log" in the data folder, so a
/// person can read a player's progression. A file that cannot be written costs a warning, never the game.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    public const string FileName = "analytics.log";

    public static string FilePath => Path.Combine(PersistentData.Path, FileName);

    public void ProgressionEvent(string text)
    {
        // One event per line, whatever the text holds.
        var clean = text.Replace('\r', ' ').Replace('\n', ' ');
        var line = string.Create(CultureInfo.InvariantCulture, $"{System.DateTimeOffset.UtcNow:yyyy-MM-ddTHH:mm:ssZ}\tprogression\t{clean}{Environment.NewLine}");
        try
        {
            File.AppendAllText(FilePath, line);
        }
        catch (IOException e)
        {
            Log.Warning($"Analytics event '{clean}' not written: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"Analytics event '{clean}' not written: {e.Message}");
        }
    }
}
