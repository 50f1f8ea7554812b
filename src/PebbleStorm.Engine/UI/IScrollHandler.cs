namespace PebbleStorm.Engine.UI;

/// <summary>Told when the wheel turns over this node (<see cref="PointerEventData.ScrollDelta"/>).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
