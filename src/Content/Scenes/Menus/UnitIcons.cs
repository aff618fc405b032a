using BattleSim.Content.Units;
using BattleSim.Game.catalog;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>
/// Catalog icons a unit type has no picture for are drawn as a badge in its team A colour; icons
/// another part of the game installs first are kept.
/// </summary>
public static class UnitIcons
{
    private static bool registered;

    public static void Register()
    {
        if (registered)
        {
            return;
        }

        registered = true;
        var previous = CatalogContent.IconResolver;
        CatalogContent.IconResolver = name => previous?.Invoke(name) ?? MenuSprites.UnitBadge(name, ColourOf(name));
    }

    private static Color ColourOf(string name) =>
        UnitLooks.Find(CatalogContent.TeamAMaterialNameFor(name))?.Color ?? Color.FromHex("#3A8DFF");
}
