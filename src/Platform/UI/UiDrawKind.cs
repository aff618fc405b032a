/*
 * Tells whether a command's range counts in vertices or glyphs.
 */
namespace BattleSim.Platform.UI;

public enum UiDrawKind
{
    Triangles,
    Glyphs,
}
