namespace PebbleStorm.Engine.UI;

/// <summary>Told every frame the dragging pointer moves. A node with this handler is what a press below it drags.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
