/*
 * Receives the start of a press; Selectable and Joystick react to it.
 */
namespace BattleSim.Platform.UI;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
