using BattleSim.Platform.Hosting;

namespace BattleSim.Platform.Objects;

/// <summary>Scenes are named builders; this loads them at once or in the background.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);

    /// <summary>Frames a background load takes to reach 0.9 when nothing holds it.</summary>
    public const int BackgroundLoadFrames = 6;

    private static readonly Dictionary<string, string> Descriptions = new(StringComparer.Ordinal);

    public static void Register(string name, Action<Scene> build) => Builders[name] = build;

    /// <summary>Registers a scene with the one line that the help and the start screen show for it.</summary>
    public static void Register(string name, Action<Scene> build, string description)
    {
        Builders[name] = build;
        Descriptions[name] = description;
    }

    /// <summary>The scene's one-line description, or an empty text when it has none.</summary>
    public static string DescriptionOf(string name) => Descriptions.GetValueOrDefault(name, string.Empty);

    public static bool Exists(string name) => Builders.ContainsKey(name);

    public static IReadOnlyCollection<string> Names => Builders.Keys;

    public static Scene ActiveScene => Runtime.Current.ActiveScene;

    /// <summary>
    /// Loads a scene in place of the active one. Outside a frame it happens now; inside a frame it
    /// happens at the start of the next one, so no callback sees a half-swapped world.
    /// </summary>
    public static void LoadScene(string name)
    {
        var builder = BuilderOf(name);
        Runtime.Current.RequestSceneSwitch(name, builder);
    }

    public static SceneLoadOperation LoadSceneAsync(string name, bool allowActivation = true)
    {
        var builder = BuilderOf(name);
        return Runtime.Current.StartBackgroundLoad(name, builder, allowActivation);
    }

    public static void ReloadActiveScene() => LoadScene(ActiveScene.Name);

    private static Action<Scene> BuilderOf(string name) =>
        Builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"No scene named '{name}'.", nameof(name));
}
