using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.TestKit.Demo;

/// <summary>
/// Lets the pointer drag the node around; the node keeps the offset at which it was picked up. Picking it
/// up stops whatever tween moves it, so the hand always wins.
/// </summary>
public sealed class Draggable : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    Vector2 m_Offset;

    /// <summary>Whether a drag is in progress.</summary>
    public bool IsDragging { get; private set; }

    public void OnBeginDrag(PointerEventData eventData)
    {
        Node.KillTweens();
        var p = Node.Position;
        m_Offset = new Vector2(p.X, p.Y) - Node.Scene.Screen.ScreenToCanvas(eventData.PressPosition);
        IsDragging = true;
        Follow(eventData);
    }

    public void OnDrag(PointerEventData eventData) => Follow(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        Follow(eventData);
        IsDragging = false;
    }

    void Follow(PointerEventData eventData)
    {
        var to = eventData.CanvasPosition + m_Offset;
        Node.Position = new Vector3(to, Node.Position.Z);
    }
}
