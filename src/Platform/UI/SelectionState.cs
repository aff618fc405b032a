/*
 * Ranks a control's look in Selectable.CurrentState: Disabled beats Pressed, Highlighted,
 * Selected, then Normal.
 */
namespace BattleSim.Platform.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
