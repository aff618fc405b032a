/*
 * Names four slider directions, two per axis; an unset value is LeftToRight.
 */
namespace BattleSim.Platform.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
