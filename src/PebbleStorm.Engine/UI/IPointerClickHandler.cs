namespace PebbleStorm.Engine.UI;

/// <summary>Told when a pointer went down and up on this node without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
