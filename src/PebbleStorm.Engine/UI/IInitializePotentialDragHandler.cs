namespace PebbleStorm.Engine.UI;

/// <summary>Told when a pointer goes down on something this node would drag, before any drag starts (a scroll view stops coasting here).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
