namespace BattleSim.Platform.Services;

/// <summary>
/// The folder that holds saves and settings: $BATTLESIM_DATA_DIR if set, else
/// $XDG_DATA_HOME/BattleSim, else ~/.local/share/BattleSim.
/// </summary>
public static class PersistentData
{
    public const string OverrideVariable = "BATTLESIM_DATA_DIR";
    public const string GameFolderName = "BattleSim";

    private static string? overridePath;

    /// <summary>Points the folder elsewhere for this process (tests); null returns to the default.</summary>
    public static void Override(string? path) => overridePath = path;

    /// <summary>Where the folder is, without creating it (to name it in a message).</summary>
    public static string Location => overridePath ?? Resolve();

    /// <summary>The folder, created if missing; an input/output error when it cannot be (a file has its name).</summary>
    public static string Path
    {
        get
        {
            var p = overridePath ?? Resolve();
            Directory.CreateDirectory(p);
            return p;
        }
    }

    private static string Resolve()
    {
        var env = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            return env;
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, GameFolderName);
    }
}
