/*
 * Receives the pointer's departure from an element; Selectable turns hovering off.
 */
namespace BattleSim.Platform.UI;

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
