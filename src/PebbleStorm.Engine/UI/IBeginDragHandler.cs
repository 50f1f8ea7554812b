namespace PebbleStorm.Engine.UI;

/// <summary>Told once when the pointer pressed on this node's area has moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
