using System.Numerics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// What a pointer handler is told. Positions and deltas are screen pixels (origin top-left, y down, see <see cref="ScreenInfo"/>);
/// <see cref="CanvasPosition"/> is the same point in canvas world units. One instance per pointer lives for
/// the whole press, so handlers must not keep it past the call.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>0 for the mouse; touches count from 0 as the platform numbers them.</summary>
    public int PointerId { get; }

    public PointerButton Button { get; internal set; } = PointerButton.Left;

    /// <summary>Where the pointer is now, in screen pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this press, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary><see cref="Position"/> in canvas world units.</summary>
    public Vector2 CanvasPosition { get; internal set; }

    /// <summary><see cref="Delta"/> in canvas world units (y up: a move towards the bottom is negative).</summary>
    public Vector2 CanvasDelta { get; internal set; }

    /// <summary>Wheel notches for a scroll event (y positive: away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Whether the press has turned into a drag (true from the begin-drag call on).</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>
    /// Whether the press must pass the drag threshold before it drags. A drag target may clear it in
    /// <see cref="IInitializePotentialDragHandler"/> to drag from the first movement (a slider does).
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Whether lifting the pointer now could still be a click (no drag has taken the press).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The node that took the press (its down or click handler); null before the down handlers ran or after a drag took over.</summary>
    public Node? PointerPress { get; internal set; }

    /// <summary>The node whose graphic was hit when the pointer went down.</summary>
    public Node? RawPointerPress { get; internal set; }

    /// <summary>The node that gets this press's drag events, if any.</summary>
    public Node? PointerDrag { get; internal set; }

    /// <summary>The node whose graphic is under the pointer at this event (null over nothing).</summary>
    public Node? Hit { get; internal set; }
}
