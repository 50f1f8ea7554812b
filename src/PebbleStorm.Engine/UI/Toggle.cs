namespace PebbleStorm.Engine.UI;

/// <summary>
/// An on/off switch flipped by a click. <see cref="Graphic"/> (the check mark) is shown only while on.
/// <see cref="OnValueChanged"/> is raised when the state changes, also when code sets <see cref="IsOn"/>
/// (<see cref="SetIsOnWithoutNotify"/> does not raise it). In a <see cref="ToggleGroup"/> turning one on
/// turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool m_IsOn;
    ToggleGroup? m_Group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>What is shown while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => m_Group;
        set
        {
            if (m_Group == value) return;
            m_Group?.Unregister(this);
            m_Group = value;
            if (value != null && Node != null && IsActiveAndEnabled) value.Register(this);
        }
    }

    public bool IsOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void Awake()
    {
        base.Awake();
        OnValueChanged.Log = Scene.Log;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        m_Group?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        // in a group that needs one toggle on, the one that is on stays on
        if (m_IsOn && m_Group is { AllowSwitchOff: false }) return;
        IsOn = !m_IsOn;
    }

    void Set(bool value, bool notify)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        if (value && m_Group != null) m_Group.TurnOthersOff(this, notify);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (Graphic != null) Graphic.Enabled = m_IsOn;
    }

    // the check mark may be assigned after the state (templates set fields in any order)
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (Graphic != null && Graphic.Enabled != m_IsOn) ShowGraphic();
    }
}
