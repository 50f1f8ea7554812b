using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// Base of the controls the player presses (button, toggle, slider, input field): the interactable switch and
/// the look. While the pointer holds it, its <see cref="TargetGraphic"/> is tinted <see cref="PressedColor"/>
/// and its node shrinks to <see cref="PressedScale"/>; while it cannot be used it is tinted
/// <see cref="DisabledColor"/>. It cannot be used when <see cref="Interactable"/> is off or when an enabled
/// canvas group above it is not interactable. The look goes into <see cref="Graphic.TintColor"/>, so it never
/// overwrites the graphic's own colour.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    bool m_Interactable = true;
    float m_AppliedScale = 1f;

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            m_Interactable = value;
            if (!value) Release();
            ApplyLook();
        }
    }

    /// <summary>The graphic that shows the look; the graphic on the control's own node when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale of the node while held, relative to its scale before (1: no change).</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Whether a pointer is holding the control down.</summary>
    public bool IsPressed { get; private set; }

    protected override void Awake()
    {
        Node.EnsureRect();
        TargetGraphic ??= Node.GetComponent<Graphic>();
    }

    /// <summary>Whether the control answers the pointer now.</summary>
    public bool IsInteractable()
    {
        if (!m_Interactable || !IsActiveAndEnabled) return false;
        for (var n = Node; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable() || IsPressed) return;
        IsPressed = true;
        ApplyLook();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        Release();
        ApplyLook();
    }

    protected override void OnEnable() => ApplyLook();

    protected override void OnDisable()
    {
        Release();
        if (TargetGraphic != null) TargetGraphic.TintColor = NormalColor;
    }

    // a canvas group can switch the control off without telling it, so the look follows every frame
    protected override void LateUpdate()
    {
        if (IsPressed && !IsInteractable()) Release();
        ApplyLook();
    }

    void Release()
    {
        if (!IsPressed) return;
        IsPressed = false;
        if (m_AppliedScale != 1f && m_AppliedScale != 0f) Node.LocalScale /= m_AppliedScale;
        m_AppliedScale = 1f;
    }

    void ApplyLook()
    {
        if (Node == null) return;
        if (IsPressed && m_AppliedScale == 1f && PressedScale != 1f && PressedScale > 0f)
        {
            m_AppliedScale = PressedScale;
            Node.LocalScale *= PressedScale;
        }
        if (TargetGraphic != null)
            TargetGraphic.TintColor = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
