using System.Numerics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> that the player sets by pressing or
/// dragging along the slider (from the first movement, no drag threshold). <see cref="FillRect"/> is
/// stretched from the start to the value and <see cref="HandleRect"/> sits at the value, both by their
/// anchors inside their parents, so their parents are the track. The pointer is read against the handle's
/// parent, else the fill's parent, else the slider's own rectangle. <see cref="OnValueChanged"/> is raised
/// only when the value really changes, also when code sets <see cref="Value"/>
/// (<see cref="SetValueWithoutNotify"/> does not raise it).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float m_Value;
    float m_MinValue;
    float m_MaxValue = 1f;
    bool m_WholeNumbers;
    float m_ShownNormalized = float.NaN;
    Node? m_ShownFill, m_ShownHandle;

    // a track that shrank under the finger would move the value it is setting
    public Slider() => PressedScale = 1f;

    public UIEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The node stretched from the start of the track to the value.</summary>
    public Node? FillRect { get; set; }

    /// <summary>The node placed at the value.</summary>
    public Node? HandleRect { get; set; }

    public float MinValue
    {
        get => m_MinValue;
        set { m_MinValue = value; Set(m_Value, true); }
    }

    public float MaxValue
    {
        get => m_MaxValue;
        set { m_MaxValue = value; Set(m_Value, true); }
    }

    /// <summary>Whether the value is always a whole number (rounded to the nearest).</summary>
    public bool WholeNumbers
    {
        get => m_WholeNumbers;
        set { m_WholeNumbers = value; Set(m_Value, true); }
    }

    public float Value
    {
        get => m_Value;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0 to 1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => m_MaxValue == m_MinValue ? 0 : Math.Clamp((m_Value - m_MinValue) / (m_MaxValue - m_MinValue), 0, 1);
        set => Value = m_MinValue + (m_MaxValue - m_MinValue) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    protected override void Awake()
    {
        base.Awake();
        OnValueChanged.Log = Scene.Log;
    }

    float ClampValue(float value)
    {
        if (!float.IsFinite(value)) value = m_MinValue;
        float lo = MathF.Min(m_MinValue, m_MaxValue), hi = MathF.Max(m_MinValue, m_MaxValue);
        value = Math.Clamp(value, lo, hi);
        return m_WholeNumbers ? MathF.Round(value) : value;
    }

    void Set(float value, bool notify)
    {
        float clamped = ClampValue(value);
        if (clamped == m_Value) return;
        m_Value = clamped;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(m_Value);
    }

    // ---- pointer ---------------------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.CanvasPosition);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.CanvasPosition);
    }

    RectTransform Track => HandleRect?.Parent?.Rect ?? FillRect?.Parent?.Rect ?? Node.EnsureRect();

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void SetFromPointer(Vector2 canvasPoint)
    {
        var track = Track;
        var local = track.WorldToLocal(canvasPoint);
        var (min, size) = track.LocalRect;
        int axis = Vertical ? 1 : 0;
        float length = axis == 0 ? size.X : size.Y;
        if (length <= 0) return;
        float t = Math.Clamp(((axis == 0 ? local.X - min.X : local.Y - min.Y)) / length, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    // ---- look ------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        // the fill and handle may be assigned after the value (templates set fields in any order)
        if (m_ShownFill != FillRect || m_ShownHandle != HandleRect || m_ShownNormalized != NormalizedValue) UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        m_ShownNormalized = n;
        m_ShownFill = FillRect;
        m_ShownHandle = HandleRect;
        int axis = Vertical ? 1 : 0;
        if (FillRect?.Rect is { } fill)
        {
            var amin = fill.AnchorMin;
            var amax = fill.AnchorMax;
            if (Reversed) { SetAxis(ref amin, axis, 1 - n); SetAxis(ref amax, axis, 1); }
            else { SetAxis(ref amin, axis, 0); SetAxis(ref amax, axis, n); }
            fill.AnchorMin = amin;
            fill.AnchorMax = amax;
        }
        if (HandleRect?.Rect is { } handle)
        {
            var amin = handle.AnchorMin;
            var amax = handle.AnchorMax;
            float at = Reversed ? 1 - n : n;
            SetAxis(ref amin, axis, at);
            SetAxis(ref amax, axis, at);
            handle.AnchorMin = amin;
            handle.AnchorMax = amax;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }
}
