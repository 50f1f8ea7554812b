/*
 * Drives UI tests without a window: the rig builds the scene, and its pointer methods set the
 * input state and then step a frame so that the event system can react. Positions are canvas
 * units, with the origin at the centre and y up, and are turned into screen pixels on the way in.
 * The recorder components go on nodes under test and keep what reaches them, in order, for the
 * test to compare.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.UI;

/// <summary>A scene with an event system and a 720 × 1280 root canvas, and pointer moves in canvas units.</summary>
public sealed class UiRig
{
    public readonly Scene Scene;
    public readonly Node Canvas;
    public readonly EventSystem Events;

    public UiRig(int screenWidth = 720, int screenHeight = 1280)
    {
        Scene = TestScene.Create();
        Scene.Screen.SetSize(screenWidth, screenHeight);
        Events = new Node("EventSystem", Scene).AddComponent<EventSystem>();
        Canvas = new Node("Canvas", Scene);
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<CanvasScaler>();
    }

    /// <summary>A node with an image, its rectangle centred at (x, y) in its parent, w × h.</summary>
    public Node Box(string name, Node? parent, float x, float y, float w, float h)
    {
        var n = new Node(name, Scene);
        n.SetParent(parent ?? Canvas);
        n.AddComponent<Image>();
        // The rectangle is there only because the image was added first; on a bare node, call
        // EnsureRect instead.
        n.Rect!.Size = new Vector2(w, h);
        n.Rect.AnchoredPosition = new Vector2(x, y);
        return n;
    }

    public Vector2 ToScreen(float x, float y) => Scene.Screen.CanvasToScreen(new Vector2(x, y));

    public void Down(float x, float y) { Scene.Input.SetPointer(ToScreen(x, y), true); Step(); }
    /// <summary>
    /// Same input as Down: a held pointer counts as a press or a move depending on whether it was
    /// already held, so call Down first.
    /// </summary>
    public void MoveTo(float x, float y) { Scene.Input.SetPointer(ToScreen(x, y), true); Step(); }
    public void Up(float x, float y) { Scene.Input.SetPointer(ToScreen(x, y), false); Step(); }

    /// <summary>Down and up between two frames, as the script's "click" does.</summary>
    public void Click(float x, float y)
    {
        // Both changes are made before the one step, so the input has to keep the press even
        // though the pointer is already up when the frame runs.
        Scene.Input.SetPointer(ToScreen(x, y), true);
        Scene.Input.SetPointer(ToScreen(x, y), false);
        Step();
    }

    public void Step(int frames = 1)
    {
        // Fixed frames of 1/60 s keep timing repeatable: Step(60) is one second of scene time, and
        // Step(0) runs nothing.
        for (int i = 0; i < frames; i++) Scene.Step(1f / 60f);
    }
}

/// <summary>Writes every pointer event it hears as "Kind:node".</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Log = new();
    /// <summary>
    /// Filled together with Log, so the same index in both lists is the same event.
    /// </summary>
    public List<Seen> Events = new();

    public readonly record struct Seen(string Kind, Vector2 Position, Vector2 Delta, Vector2 CanvasDelta, Vector2 PressPosition, bool IsDragging, bool EligibleForClick);

    void Note(string kind, PointerEventData e)
    {
        Log.Add(kind + ":" + Node.Name);
        // Copies the values into a struct, so an entry keeps what was true at that moment even if
        // the event data object changes later.
        Events.Add(new Seen(kind, e.Position, e.Delta, e.CanvasDelta, e.PressPosition, e.IsDragging, e.EligibleForClick));
    }

    public void OnPointerDown(PointerEventData e) => Note("Down", e);
    public void OnPointerUp(PointerEventData e) => Note("Up", e);
    public void OnPointerClick(PointerEventData e) => Note("Click", e);
    public void OnBeginDrag(PointerEventData e) => Note("BeginDrag", e);
    public void OnDrag(PointerEventData e) => Note("Drag", e);
    public void OnEndDrag(PointerEventData e) => Note("EndDrag", e);
    public void OnScroll(PointerEventData e) => Note("Scroll", e);
}

/// <summary>Hears presses and clicks but does not drag, like a button.</summary>
public sealed class ClickRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// With no drag handlers on this component, a test can tell a click from a drag that belongs to
    /// a parent, such as an item inside a scrolling list.
    /// </summary>
    public List<string> Log = new();
    public void OnPointerDown(PointerEventData e) => Log.Add("Down:" + Node.Name);
    public void OnPointerUp(PointerEventData e) => Log.Add("Up:" + Node.Name);
    public void OnPointerClick(PointerEventData e) => Log.Add("Click:" + Node.Name);
}
