/*
 * Keeps templates in one static dictionary keyed by exact, case-sensitive name; registering a name
 * again replaces the earlier template. Get throws for an unknown name, where Find returns null.
 */
namespace BattleSim.Platform.Objects;

/// <summary>The registry of object templates by name.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> ByName = new(StringComparer.Ordinal);

    public static Template Register(Template template)
    {
        ByName[template.Name] = template;
        return template;
    }

    public static Template Register(string name, Action<GameObject> build) => Register(new Template(name, build));

    public static Template Get(string name) =>
        ByName.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}'.");

    public static Template? Find(string name) => ByName.GetValueOrDefault(name);

    public static bool Exists(string name) => ByName.ContainsKey(name);

    /// <summary>
    /// A live view of the keys, not a snapshot: later registrations show up in it.
    /// </summary>
    public static IReadOnlyCollection<string> Names => ByName.Keys;
}
