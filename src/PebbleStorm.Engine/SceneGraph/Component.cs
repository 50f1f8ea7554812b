namespace PebbleStorm.Engine.SceneGraph;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Hooks run in this order for one component:
/// <list type="number">
/// <item><see cref="Awake"/> — once, the first time the node is active in the hierarchy (or at once when added to an active node).</item>
/// <item><see cref="OnEnable"/> — after Awake, and every time the component becomes enabled and its node active.</item>
/// <item><see cref="Start"/> — once, at the beginning of the first frame in which the component is enabled, before its first Update.</item>
/// <item><see cref="Update"/> — every frame while enabled and active.</item>
/// <item><see cref="LateUpdate"/> — every frame after all Updates, tasks, timers and tweens of that frame.</item>
/// <item><see cref="OnDisable"/> — when disabled, deactivated, or before destruction.</item>
/// <item><see cref="OnDestroy"/> — once, at the end of the frame in which the component or its node was destroyed
/// (only for components that ran Awake).</item>
/// </list>
/// <see cref="OnApplicationFocus"/> and <see cref="OnApplicationQuit"/> reach every component that ran Awake,
/// active or not, in hierarchy order.
/// </summary>
public abstract class Component
{
    bool m_Enabled = true;

    public Node Node { get; internal set; } = null!;

    /// <summary>What the draw order looks for in this component, if anything.</summary>
    internal virtual ComponentKinds Kinds => ComponentKinds.None;
    public Scene Scene => Node.Scene;

    internal bool Awoken;
    internal bool Started;
    bool m_EnabledCalled;

    /// <summary>Whether OnEnable ran last (not OnDisable): the component is live, and the scene's frame visits it if it has a frame hook.</summary>
    internal bool EnabledCalled
    {
        get => m_EnabledCalled;
        set
        {
            if (m_EnabledCalled == value) return;
            m_EnabledCalled = value;
            Node.Scene.SetRunning(this, value);
        }
    }

    /// <summary>The component's place in the order in which the scene's components were added (the frame's order).</summary>
    internal long Order;
    internal bool Destroyed;

    public bool IsDestroyed => Destroyed;

    /// <summary>Enabled flag of the component itself; it runs only when also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            Node?.RefreshComponentState(this);
        }
    }

    public bool IsActiveAndEnabled => m_Enabled && !Destroyed && Node is { ActiveInHierarchy: true };

    public string Name => Node.Name;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Starts a multi-frame task owned by this component; it stops when the component is destroyed.</summary>
    public Timing.TaskHandle StartCoroutine(System.Collections.IEnumerator routine) => Scene.Tasks.Start(routine, this);

    public void StopCoroutine(Timing.TaskHandle? handle) => handle?.Stop();
}
