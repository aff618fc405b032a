namespace BattleSim.Platform.UI;

/// <summary>Told of every pointer movement while a press that began on this element is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
