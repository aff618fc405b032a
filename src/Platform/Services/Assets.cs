namespace BattleSim.Platform.Services;

/// <summary>
/// Assets by name. Code-built assets are registered under a name; file assets are found as
/// "Resources/NAME.*" anywhere under the asset roots (by default the "assets" folder beside the program).
/// </summary>
public static class Assets
{
    private static readonly Dictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> Cache = new(StringComparer.Ordinal);
    private static readonly List<string> Roots = new() { Path.Combine(AppContext.BaseDirectory, "assets") };

    public static IReadOnlyList<string> AssetRoots => Roots;

    public static void AddRoot(string directory)
    {
        var full = Path.GetFullPath(directory);
        if (!Roots.Contains(full))
        {
            Roots.Insert(0, full);
        }
    }

    public static void RemoveRoot(string directory) => Roots.Remove(Path.GetFullPath(directory));

    /// <summary>Registers a code-built asset; made on first load and shared after.</summary>
    public static void Register<T>(string name, Func<T> factory)
        where T : class
    {
        Factories[name] = factory;
        Cache.Remove(name);
    }

    /// <summary>The asset of this name and type, or null when there is none or it is of another type.</summary>
    public static T? Load<T>(string name)
        where T : class
    {
        if (Cache.TryGetValue(name, out var cached))
        {
            return cached as T;
        }

        if (Factories.TryGetValue(name, out var f))
        {
            var made = f();
            Cache[name] = made;
            return made as T;
        }

        if (typeof(T) == typeof(string))
        {
            return LoadText(name) as T;
        }

        return null;
    }

    /// <summary>Forgets a code-built asset, so the name falls back to the file assets (tests put back what they replaced).</summary>
    public static void Unregister(string name)
    {
        Factories.Remove(name);
        Cache.Remove(name);
    }

    /// <summary>Drops a cached code-built asset so the next load makes it again.</summary>
    public static void Unload(string name) => Cache.Remove(name);

    /// <summary>The path of the file asset "Resources/NAME.*", or null.</summary>
    public static string? FindFile(string name)
    {
        foreach (var root in Roots)
        {
            if (!Directory.Exists(root))
            {
                continue;
            }

            foreach (var dir in Directory.EnumerateDirectories(root, "Resources", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                foreach (var file in Directory.EnumerateFiles(dir, name + ".*").Order(StringComparer.Ordinal))
                {
                    if (Path.GetFileNameWithoutExtension(file) == name && !file.EndsWith(".tmp", StringComparison.Ordinal))
                    {
                        return file;
                    }
                }
            }
        }

        return null;
    }

    public static string? LoadText(string name)
    {
        var path = FindFile(name);
        return path == null ? null : GameFiles.ReadAllText(path);
    }

    /// <summary>A file under an asset root by its relative path ("fonts/x.ttf"), or null.</summary>
    public static string? FindPath(string relativePath)
    {
        foreach (var root in Roots)
        {
            var p = Path.Combine(root, relativePath);
            if (File.Exists(p))
            {
                return p;
            }
        }

        return null;
    }
}
