/*
 * Keeps integer settings in a dictionary in memory and mirrors it to a JSON file. Each access goes
 * through Values, which works out the path and reads the file only when nothing is loaded or the
 * path has changed. Changes are written at once, as the whole dictionary. File and folder errors
 * are logged, not thrown, so callers carry on with the settings in memory.
 */
using System.Text.Json;

namespace BattleSim.Platform.Services;

/// <summary>The key-value store of integer settings, kept in "prefs.json" in the persistent data folder.</summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    private static Dictionary<string, int>? values;
    /// <summary>
    /// The path that values was read for; a different current path makes the next access load
    /// again.
    /// </summary>
    private static string? loadedFrom;

    public static int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value)
    {
        Values[key] = value;
        Save();
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        // Removing a missing key changes nothing, so the file is not rewritten.
        if (Values.Remove(key))
        {
            Save();
        }
    }

    public static void DeleteAll()
    {
        Values.Clear();
        Save();
    }

    /// <summary>Forgets what was read, so the next access reads the file again (the data folder may have moved).</summary>
    public static void Reload()
    {
        values = null;
        loadedFrom = null;
    }

    /// <summary>Writes the settings; a file that cannot be written is one logged error, the settings stay in memory.</summary>
    public static void Save()
    {
        var json = JsonSerializer.Serialize(Values, new JsonSerializerOptions { WriteIndented = true });
        string path;
        try
        {
            // Building the path also creates the data folder, so this step can fail before any
            // file is touched.
            path = FilePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FolderTrouble(e);
            return;
        }

        try
        {
            GameFiles.WriteAllTextAtomic(path, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Trouble("cannot write the settings file " + MessageText.Echo(path, 240) + ": " + GameFiles.Describe(e));
        }
    }

    /// <summary>
    /// Holds full message texts, so another path or cause is still logged. Reload does not empty
    /// it.
    /// </summary>
    private static readonly HashSet<string> Logged = new(StringComparer.Ordinal);

    // Each trouble is logged once, however often the settings are touched.
    private static void Trouble(string message)
    {
        if (Logged.Add(message))
        {
            Log.Error(message);
        }
    }

    private static void FolderTrouble(Exception e) =>
        Trouble("cannot use the data folder " + MessageText.Echo(PersistentData.Location, 240) + ": " + GameFiles.Describe(e) + "; settings are kept until the game closes");

    private static string FilePath => Path.Combine(PersistentData.Path, FileName);

    private static Dictionary<string, int> Values
    {
        get
        {
            string path;
            try
            {
                path = FilePath;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // No data folder: the settings live in memory for this run.
                FolderTrouble(e);
                // Keeps the dictionary already in memory, if there is one, so values set earlier
                // survive losing the folder.
                return values ??= new Dictionary<string, int>(StringComparer.Ordinal);
            }

            if (values != null && loadedFrom == path)
            {
                return values;
            }

            values = new Dictionary<string, int>(StringComparer.Ordinal);
            // Recorded before reading, so a failed read leaves an empty store that counts as
            // loaded. Without this, each access would try the bad file again; as it is, only
            // Reload or a new path does.
            loadedFrom = path;
            if (GameFiles.Kind(path) != FileKind.None)
            {
                try
                {
                    var read = JsonSerializer.Deserialize<Dictionary<string, int>>(GameFiles.DecodeUtf8Strict(GameFiles.ReadRegularFile(path)));
                    if (read != null)
                    {
                        // Assigned only after the whole file has parsed: one value that is not an
                        // integer, such as 1.5, raises JsonException and none of the settings are
                        // taken. A file holding just null leaves the store empty.
                        values = new Dictionary<string, int>(read, StringComparer.Ordinal);
                    }
                }
                catch (Exception e) when (e is JsonException or System.Text.DecoderFallbackException)
                {
                    Log.Warning($"Settings file {path} is damaged and was ignored: {MessageText.Echo(e.Message, 200)}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Trouble("cannot read the settings file " + MessageText.Echo(path, 240) + ": " + GameFiles.Describe(e));
                }
            }

            return values;
        }
    }
}
