namespace PebbleStorm.Engine.UI;

/// <summary>Told when a pointer goes down on this node or on a descendant without a handler of its own.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
