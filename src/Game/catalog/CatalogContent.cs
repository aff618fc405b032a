using BattleSim.Platform.Objects;

namespace BattleSim.Game.catalog;

/// <summary>
/// How catalog names turn into content: templates come from the template registry; icons and
/// materials from resolvers that the rendering and UI code install. Also the naming rule a new
/// catalog entry starts from.
/// </summary>
public static class CatalogContent
{
    /// <summary>Looks up an icon (sprite) by name; null until the UI installs one.</summary>
    public static Func<string, object?>? IconResolver { get; set; }

    /// <summary>Looks up a material by name; null until the renderer installs one.</summary>
    public static Func<string, object?>? MaterialResolver { get; set; }

    /// <summary>Looks up an object template by name; the template registry by default.</summary>
    public static Func<string, object?> TemplateResolver { get; set; } = Templates.Find;

    public static object? Resolve(ContentKind kind, string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        return kind switch
        {
            ContentKind.Icon => IconResolver?.Invoke(name),
            ContentKind.Template => TemplateResolver(name),
            ContentKind.Material => MaterialResolver?.Invoke(name),
            _ => null,
        };
    }

    /// <summary>Template and icon share the unit's name.</summary>
    public static string TemplateNameFor(string unitName) => unitName;

    public static string IconNameFor(string unitName) => unitName;

    /// <summary>Team material names: "Swordsman_TeamA", "Swordsman_TeamB".</summary>
    public static string TeamAMaterialNameFor(string unitName) => unitName + "_TeamA";

    public static string TeamBMaterialNameFor(string unitName) => unitName + "_TeamB";

    /// <summary>Gives an entry the icon, template and team materials its name implies.</summary>
    public static void ApplyDefaults(GameMetaData entry)
    {
        var name = entry.CharacterName;
        entry.Icon = new ContentRef(ContentKind.Icon, IconNameFor(name));
        entry.Prefab = new ContentRef(ContentKind.Template, TemplateNameFor(name));
        entry.TeamA = new ContentRef(ContentKind.Material, TeamAMaterialNameFor(name));
        entry.TeamB = new ContentRef(ContentKind.Material, TeamBMaterialNameFor(name));
    }
}
