/*
 * Text weight, passed when a label is created; Normal is the zero default.
 */
namespace BattleSim.Platform.UI;

public enum FontStyle
{
    Normal,
    Bold,
}
