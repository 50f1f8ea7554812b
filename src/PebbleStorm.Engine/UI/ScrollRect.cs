using System.Numerics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// A scroll view: <see cref="Content"/>, a child of <see cref="Viewport"/> (the scroll view's own node when
/// not set; give it a <see cref="RectMask"/> to clip), moves when dragged and when the wheel turns over it.
/// Past an edge the content resists (<see cref="MovementType.Elastic"/>) and springs back within about
/// <see cref="Elasticity"/> seconds, or stops (<see cref="MovementType.Clamped"/>). Let go while moving, it
/// coasts and slows by <see cref="DecelerationRate"/> per second (<see cref="Inertia"/>). The wheel moves the
/// content <see cref="ScrollSensitivity"/> canvas units per notch and never past the edges. Content smaller
/// than the viewport counts as viewport-sized, aligned by its pivot. <see cref="NormalizedPosition"/> is 0 at
/// the left / bottom and 1 at the right / top; <see cref="OnValueChanged"/> is raised with it whenever the
/// content moved in a frame. Motion runs in <see cref="LateUpdate"/> on the unscaled clock, so a paused game
/// still scrolls.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 m_PointerStart;
    Vector2 m_ContentStart;
    Vector2 m_PrevPosition;
    Vector2 m_NotifiedPosition = new(float.NaN);
    bool m_Dragging;
    Vector2 m_Velocity;

    public Node? Content { get; set; }
    public Node? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back after an elastic overshoot (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the coasting speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Speed of the content in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => m_Velocity;
        set => m_Velocity = value;
    }

    public bool IsDragging => m_Dragging;

    RectTransform? ContentRect => Content?.Rect;
    RectTransform ViewRect => (Viewport ?? Node).EnsureRect();

    protected override void Awake()
    {
        Node.EnsureRect();
        OnValueChanged.Log = Scene.Log;
    }

    protected override void OnDisable()
    {
        m_Dragging = false;
        m_Velocity = Vector2.Zero;
    }

    public void StopMovement() => m_Velocity = Vector2.Zero;

    // ---- bounds ----------------------------------------------------------------------------------------

    /// <summary>The viewport's rectangle in its own space.</summary>
    void ViewBounds(out Vector2 min, out Vector2 max)
    {
        var (vmin, vsize) = ViewRect.LocalRect;
        min = vmin;
        max = vmin + vsize;
    }

    /// <summary>The content's rectangle in the viewport's space, grown to the viewport's size when smaller.</summary>
    void ContentBounds(out Vector2 min, out Vector2 max)
    {
        var content = ContentRect!;
        content.GetWorldBounds(out var wmin, out var wmax);
        var a = ViewRect.WorldToLocal(wmin);
        var b = ViewRect.WorldToLocal(wmax);
        min = Vector2.Min(a, b);
        max = Vector2.Max(a, b);

        ViewBounds(out var vmin, out var vmax);
        var size = max - min;
        var excess = (vmax - vmin) - size;
        var pivot = content.Pivot;
        if (excess.X > 0)
        {
            min.X -= excess.X * pivot.X;
            max.X += excess.X * (1 - pivot.X);
        }
        if (excess.Y > 0)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y += excess.Y * (1 - pivot.Y);
        }
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to be inside the edges.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || ContentRect == null) return Vector2.Zero;
        ViewBounds(out var vmin, out var vmax);
        ContentBounds(out var cmin, out var cmax);
        cmin += delta;
        cmax += delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (cmin.X > vmin.X) offset.X = vmin.X - cmin.X;
            else if (cmax.X < vmax.X) offset.X = vmax.X - cmax.X;
        }
        if (Vertical)
        {
            if (cmax.Y < vmax.Y) offset.Y = vmax.Y - cmax.Y;
            else if (cmin.Y > vmin.Y) offset.Y = vmin.Y - cmin.Y;
        }
        return offset;
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    void SetContentPosition(Vector2 position)
    {
        var content = ContentRect!;
        var current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) content.AnchoredPosition = position;
    }

    // ---- pointer ---------------------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData eventData) => m_Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (ContentRect == null || !IsActiveAndEnabled) return;
        m_PointerStart = ViewRect.WorldToLocal(eventData.CanvasPosition);
        m_ContentStart = ContentRect.AnchoredPosition;
        m_Dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_Dragging || ContentRect == null) return;
        var pointer = ViewRect.WorldToLocal(eventData.CanvasPosition);
        var position = m_ContentStart + (pointer - m_PointerStart);
        var offset = CalculateOffset(position - ContentRect.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            ViewBounds(out var vmin, out var vmax);
            var viewSize = vmax - vmin;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => m_Dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (ContentRect == null || !IsActiveAndEnabled) return;
        var delta = eventData.ScrollDelta;
        // a wheel turned away from the user shows what is above: the content moves down
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = ContentRect.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType != MovementType.Unrestricted) position += CalculateOffset(position - ContentRect.AnchoredPosition);
        m_Velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    // ---- motion ----------------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        var content = ContentRect;
        if (content == null) return;
        float dt = Scene.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);

        if (!m_Dragging && dt > 0 && (offset != Vector2.Zero || m_Velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? m_Velocity.X : m_Velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    float target = p + off;
                    p = SmoothDamp(p, target, ref v, MathF.Max(Elasticity, 0.0001f), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    if (MathF.Abs(p - target) < 0.1f) p = target; // below a tenth of a unit the spring has nothing visible left to do
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; m_Velocity.X = v; }
                else { position.Y = p; m_Velocity.Y = v; }
            }
            if (MovementType == MovementType.Clamped)
                position += CalculateOffset(position - content.AnchoredPosition);
            SetContentPosition(position);
        }

        if (m_Dragging && Inertia && dt > 0)
        {
            var newVelocity = (content.AnchoredPosition - m_PrevPosition) / dt;
            m_Velocity = Vector2.Lerp(m_Velocity, newVelocity, MathF.Min(dt * 10, 1));
        }
        if (!Horizontal) m_Velocity.X = 0;
        if (!Vertical) m_Velocity.Y = 0;
        m_PrevPosition = content.AnchoredPosition;

        if (m_NotifiedPosition != content.AnchoredPosition)
        {
            bool first = float.IsNaN(m_NotifiedPosition.X);
            m_NotifiedPosition = content.AnchoredPosition;
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>A critically damped spring towards <paramref name="target"/> (the usual game smoothing).</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    // ---- normalised position ---------------------------------------------------------------------------

    /// <summary>0 when the content's left edge is at the viewport's, 1 when its right edge is; 0 when it fits.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 when the content's bottom edge is at the viewport's, 1 when its top edge is; 1 when it fits above.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    float GetNormalized(int axis)
    {
        if (ContentRect == null) return 0;
        ViewBounds(out var vmin, out var vmax);
        ContentBounds(out var cmin, out var cmax);
        float viewMin = axis == 0 ? vmin.X : vmin.Y, viewSize = axis == 0 ? vmax.X - vmin.X : vmax.Y - vmin.Y;
        float contentMin = axis == 0 ? cmin.X : cmin.Y, contentSize = axis == 0 ? cmax.X - cmin.X : cmax.Y - cmin.Y;
        if (contentSize <= viewSize + 0.001f) return viewMin > contentMin + 0.001f ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    void SetNormalized(int axis, float value)
    {
        if (ContentRect == null || !float.IsFinite(value)) return;
        ViewBounds(out var vmin, out var vmax);
        ContentBounds(out var cmin, out var cmax);
        float viewMin = axis == 0 ? vmin.X : vmin.Y, viewSize = axis == 0 ? vmax.X - vmin.X : vmax.Y - vmin.Y;
        float contentMin = axis == 0 ? cmin.X : cmin.Y, contentSize = axis == 0 ? cmax.X - cmin.X : cmax.Y - cmin.Y;
        float wantedMin = viewMin - value * (contentSize - viewSize);
        float delta = wantedMin - contentMin;
        if (MathF.Abs(delta) < 0.0001f) return;
        var p = ContentRect.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        ContentRect.AnchoredPosition = p;
        m_Velocity = Vector2.Zero;
    }
}
