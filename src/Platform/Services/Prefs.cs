using System.Text.Json;

namespace BattleSim.Platform.Services;

/// <summary>The key-value store of integer settings, kept in "prefs.json" in the persistent data folder.</summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    private static Dictionary<string, int>? values;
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

    public static void Save()
    {
        GameFiles.WriteAllTextAtomic(FilePath, JsonSerializer.Serialize(Values, new JsonSerializerOptions { WriteIndented = true }));
    }

    private static string FilePath => Path.Combine(PersistentData.Path, FileName);

    private static Dictionary<string, int> Values
    {
        get
        {
            var path = FilePath;
            if (values != null && loadedFrom == path)
            {
                return values;
            }

            values = new Dictionary<string, int>(StringComparer.Ordinal);
            loadedFrom = path;
            if (File.Exists(path))
            {
                try
                {
                    var read = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path));
                    if (read != null)
                    {
                        values = new Dictionary<string, int>(read, StringComparer.Ordinal);
                    }
                }
                catch (JsonException e)
                {
                    Log.Warning($"Settings file {path} is damaged and was ignored: {e.Message}");
                }
            }

            return values;
        }
    }
}
