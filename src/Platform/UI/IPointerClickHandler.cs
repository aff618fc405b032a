/*
 * Receives a click on an element as one callback with pointer data.
 */
namespace BattleSim.Platform.UI;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
