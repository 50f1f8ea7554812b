using System.Numerics;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// Turns the scene's pointers into pointer events on the UI. It runs every frame at the scene's
/// <see cref="Scene.BeforeUpdate"/>, so handlers see this frame's input before any Update. One per scene
/// (the scene object "EventSystem").
/// <para>
/// A press goes to the topmost graphic under the pointer (<see cref="UIDrawOrder"/>, last drawn is on top)
/// and from there to the nearest node, itself or a parent, with a handler. Down goes to the nearest
/// <see cref="IPointerDownHandler"/>; the press then belongs to that node (or, without one, to the nearest
/// click handler). The nearest <see cref="IDragHandler"/> becomes the press's drag target. Once the pointer
/// is more than <see cref="DragThreshold"/> pixels from where it went down, the drag target gets begin-drag,
/// then drag on every move, and end-drag when the pointer is lifted; a press that became a drag is no longer
/// a click, and a press that a drag on another node took over is told pointer-up at once. Lifting the pointer
/// sends pointer-up to the press's node and, when the nearest click handler under the pointer is that same
/// node and no drag happened, a click. The wheel goes to the nearest <see cref="IScrollHandler"/> under the
/// mouse. Only enabled components on active nodes hear events; an exception in a handler is logged and the
/// other handlers still run.
/// </para>
/// <para>Pointer 0 is the mouse; other pointer ids are touches, each with its own press.</para>
/// </summary>
public sealed class EventSystem : Component
{
    readonly List<PointerEventData> m_Pointers = new();
    readonly List<bool> m_Pressed = new();
    readonly PointerEventData m_Scroll = new(0);
    readonly UIDrawOrder m_Order = new();
    readonly List<Graphic> m_Graphics = new();
    readonly Action m_Process;

    public EventSystem() => m_Process = Process;

    /// <summary>Screen pixels the pointer must move from its press before the press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether this event system is the one that handles the pointer (a second one in a scene stays idle).</summary>
    public bool IsHandling { get; private set; }

    protected override void OnEnable()
    {
        // two systems would deliver every press twice: a click would act twice
        foreach (var node in Scene.AllNodes())
            if (node.GetComponent<EventSystem>() is { IsHandling: true } other && other != this)
            {
                Scene.Log.Warning($"A second EventSystem on \"{Node.Path}\" stays idle; the one on \"{other.Node.Path}\" handles the pointer.");
                return;
            }
        IsHandling = true;
        Scene.BeforeUpdate += m_Process;
    }

    protected override void OnDisable()
    {
        if (!IsHandling) return;
        IsHandling = false;
        Scene.BeforeUpdate -= m_Process;
        // a press in progress is forgotten; a later press starts clean
        for (int i = 0; i < m_Pressed.Count; i++) m_Pressed[i] = false;
    }

    void Process()
    {
        var input = Scene.Input;
        for (int i = 0; i < input.PointerRecordCount; i++)
        {
            var touch = input.PointerAt(i);
            int slot = Slot(touch.Id);
            if (!touch.IsActive && !m_Pressed[slot]) continue;
            ProcessPointer(slot, touch);
        }
        if (input.WheelDelta != 0) Scroll(input.Pointer.Position, input.WheelDelta);
    }

    int Slot(int pointerId)
    {
        for (int i = 0; i < m_Pointers.Count; i++)
            if (m_Pointers[i].PointerId == pointerId) return i;
        m_Pointers.Add(new PointerEventData(pointerId));
        m_Pressed.Add(false);
        return m_Pointers.Count - 1;
    }

    void ProcessPointer(int slot, Touch touch)
    {
        var e = m_Pointers[slot];
        if (touch.Pressed && touch.Released && touch.WasHeld)
        {
            // lifted and pressed again between two frames: the old press ends first
            if (m_Pressed[slot]) Release(slot, e, touch.PressPosition);
            Press(slot, e, touch.PressPosition);
            Move(e, touch.Position);
            return;
        }
        if (touch.Pressed)
        {
            if (m_Pressed[slot]) Release(slot, e, touch.PressPosition);
            Press(slot, e, touch.PressPosition);
        }
        if (m_Pressed[slot]) Move(e, touch.Position);
        if (touch.Released && m_Pressed[slot]) Release(slot, e, touch.Position);
    }

    void SetPosition(PointerEventData e, Vector2 screen)
    {
        var canvas = Scene.Screen.ScreenToCanvas(screen);
        e.Delta = screen - e.Position;
        e.CanvasDelta = canvas - e.CanvasPosition;
        e.Position = screen;
        e.CanvasPosition = canvas;
    }

    void Press(int slot, PointerEventData e, Vector2 at)
    {
        m_Pressed[slot] = true;
        SetPosition(e, at);
        e.Delta = Vector2.Zero;
        e.CanvasDelta = Vector2.Zero;
        e.PressPosition = at;
        e.ScrollDelta = Vector2.Zero;
        e.IsDragging = false;
        e.UseDragThreshold = true;
        e.EligibleForClick = true;
        e.PointerPress = null;
        e.PointerDrag = null;

        var hit = RaycastNode(at);
        e.Hit = hit;
        e.RawPointerPress = hit;
        if (hit == null) return;

        var press = ExecuteHierarchy<IPointerDownHandler>(hit, e, static (h, d) => h.OnPointerDown(d));
        e.PointerPress = press ?? FindHandler<IPointerClickHandler>(hit);
        e.PointerDrag = FindHandler<IDragHandler>(hit);
        if (e.PointerDrag != null)
            Execute<IInitializePotentialDragHandler>(e.PointerDrag, e, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    void Move(PointerEventData e, Vector2 to)
    {
        SetPosition(e, to);
        var drag = e.PointerDrag;
        if (drag == null || drag.IsDestroyed) return;

        if (!e.IsDragging && e.Delta != Vector2.Zero && (!e.UseDragThreshold || Vector2.Distance(to, e.PressPosition) > DragThreshold))
        {
            e.IsDragging = true;
            e.EligibleForClick = false;
            if (e.PointerPress != null && e.PointerPress != drag)
            {
                Execute<IPointerUpHandler>(e.PointerPress, e, static (h, d) => h.OnPointerUp(d));
                e.PointerPress = null;
            }
            Execute<IBeginDragHandler>(drag, e, static (h, d) => h.OnBeginDrag(d));
        }
        if (e.IsDragging && e.Delta != Vector2.Zero)
            Execute<IDragHandler>(drag, e, static (h, d) => h.OnDrag(d));
    }

    void Release(int slot, PointerEventData e, Vector2 at)
    {
        m_Pressed[slot] = false;
        SetPosition(e, at);
        var hit = RaycastNode(at);
        e.Hit = hit;

        var press = e.PointerPress;
        if (press != null)
        {
            Execute<IPointerUpHandler>(press, e, static (h, d) => h.OnPointerUp(d));
            var clickHandler = hit == null ? null : FindHandler<IPointerClickHandler>(hit);
            if (e.EligibleForClick && clickHandler == press)
                Execute<IPointerClickHandler>(press, e, static (h, d) => h.OnPointerClick(d));
        }
        e.EligibleForClick = false;
        if (e.IsDragging && e.PointerDrag != null)
            Execute<IEndDragHandler>(e.PointerDrag, e, static (h, d) => h.OnEndDrag(d));

        e.IsDragging = false;
        e.PointerPress = null;
        e.RawPointerPress = null;
        e.PointerDrag = null;
    }

    void Scroll(Vector2 at, float notches)
    {
        var e = m_Scroll;
        SetPosition(e, at);
        e.Delta = Vector2.Zero;
        e.CanvasDelta = Vector2.Zero;
        e.ScrollDelta = new Vector2(0, notches);
        var hit = RaycastNode(at);
        e.Hit = hit;
        if (hit != null) ExecuteHierarchy<IScrollHandler>(hit, e, static (h, d) => h.OnScroll(d));
    }

    // ---- hit testing -----------------------------------------------------------------------------------

    /// <summary>The topmost graphic under a screen pixel, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var canvasPoint = Scene.Screen.ScreenToCanvas(screen);
        m_Order.Collect(Scene, m_Graphics);
        for (int i = m_Graphics.Count - 1; i >= 0; i--)
            if (m_Graphics[i].IsRaycastHit(canvasPoint)) return m_Graphics[i];
        return null;
    }

    Node? RaycastNode(Vector2 screen) => Raycast(screen)?.Node;

    // ---- delivery --------------------------------------------------------------------------------------

    /// <summary>The nearest node from <paramref name="start"/> up whose enabled components include a <typeparamref name="T"/>.</summary>
    public static Node? FindHandler<T>(Node start) where T : class
    {
        for (var n = start; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return n;
        }
        return null;
    }

    Node? ExecuteHierarchy<T>(Node start, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null) Execute(target, e, call);
        return target;
    }

    /// <summary>Calls every enabled <typeparamref name="T"/> on <paramref name="node"/>; returns whether there was one.</summary>
    bool Execute<T>(Node node, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (node.IsDestroyed) return false;
        bool any = false;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try { call(handler, e); }
            catch (Exception ex) { Scene.Log.Exception(ex, $"{typeof(T).Name} of {c.GetType().Name} on \"{node.Path}\""); }
        }
        return any;
    }
}
