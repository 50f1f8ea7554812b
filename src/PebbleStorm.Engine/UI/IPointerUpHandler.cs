namespace PebbleStorm.Engine.UI;

/// <summary>Told when the pointer that went down on this node goes up (wherever it is then), or when a drag elsewhere takes it over.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
