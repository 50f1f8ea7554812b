using System.Reflection;
using PebbleStorm.Engine.Audio;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Messaging;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.Templates;
using PebbleStorm.Engine.Timing;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.SceneGraph;

/// <summary>
/// The world of one run: the root nodes, every live component, and the services that the frame loop
/// drives. <see cref="Step"/> runs one frame in this order:
/// <list type="number">
/// <item>clocks advance (<see cref="Time"/>) and the input fed since the last frame becomes this frame's (<see cref="Input"/>);</item>
/// <item><see cref="BeforeUpdate"/> (the input layer routes keys and pointer events here), then web requests deliver what
/// arrived since the last frame (<see cref="Platform"/>);</item>
/// <item><see cref="Component.Start"/> of components enabled since the last frame, then every <see cref="Component.Update"/>;</item>
/// <item>multi-frame tasks (<see cref="Tasks"/>), then the delayed-call timer (<see cref="Timers"/>), then tweens (<see cref="Tweens"/>);</item>
/// <item>every <see cref="Component.LateUpdate"/>;</item>
/// <item>destruction of what was destroyed during the frame: OnDisable, then OnDestroy, children before parents' later siblings, in hierarchy order.</item>
/// </list>
/// A scene owns its per-run state: the services above and the <see cref="Services"/> store, where the
/// game's managers, pools and queues live, so two scenes (two runs, or two tests at once) never share any.
/// The static doors of the game (a manager's <c>Instance</c>, a pool's <c>Get</c>) reach the store of
/// <see cref="Current"/>: the scene whose frame or quit path is running, else the one made last on this
/// flow of execution.
/// </summary>
public sealed class Scene
{
    // per flow of execution (thread or async flow), so tests running side by side each see their own scene
    static readonly AsyncLocal<Scene?> s_Current = new();

    readonly List<Node> m_Roots = new();
    readonly List<Component> m_Components = new();
    // the live components that have a Start, Update or LateUpdate, in the order they were added: the frame
    // visits only these, not the thousands of pooled, inactive ones
    readonly List<Component> m_Running = new();
    readonly Dictionary<Type, bool> m_HasFrameHooks = new();
    long m_NextOrder;
    readonly List<Node> m_PendingNodes = new();
    readonly List<Component> m_PendingComponents = new();
    bool m_Quitting;

    /// <summary>A scene whose data folder and package folder are <paramref name="folders"/>; it becomes <see cref="Current"/> on this flow.</summary>
    public Scene(PlatformFolders folders, int seed = 0)
    {
        Random = new RandomService(seed);
        Tasks = new TaskRunner(Time);
        Timers = new TimerService(Time, Log);
        Tweens = new TweenManager(Time, Log);
        Platform = new PlatformServices(this, folders.PersistentDataPath, folders.PackagePath);
        Audio = new SilentAudioDevice(Log, "no sound device was opened");
        s_Current.Value = this;
    }

    /// <summary>The scene of the running game on this flow: the one whose frame runs, else the last one made.</summary>
    public static Scene Current => s_Current.Value ?? throw new InvalidOperationException("No scene exists yet.");

    public static bool HasCurrent => s_Current.Value != null;

    /// <summary>The scene's own managers, pools and queues, each made on first use.</summary>
    public SceneServices Services { get; } = new();

    /// <summary>Makes this scene <see cref="Current"/> until the returned scope ends (the previous one comes back).</summary>
    public CurrentScope MakeCurrent()
    {
        var previous = s_Current.Value;
        // setting the value allocates; a frame of the only scene allocates nothing
        if (previous == this) return default;
        s_Current.Value = this;
        return new CurrentScope(previous, true);
    }

    /// <summary>The span in which a scene is current; disposing it restores the scene that was current before.</summary>
    public readonly struct CurrentScope(Scene? previous, bool changed) : IDisposable
    {
        public void Dispose()
        {
            if (changed) s_Current.Value = previous;
        }
    }

    public GameTime Time { get; } = new();
    public TaskRunner Tasks { get; }
    public TimerService Timers { get; }
    public TweenManager Tweens { get; }
    public Messenger Messenger { get; } = new();
    public EngineLog Log { get; } = new();
    public RandomService Random { get; }
    /// <summary>Data folder, preferences, network and quitting, over the folders the scene was made with.</summary>
    public PlatformServices Platform { get; }

    /// <summary>The window that shows this scene (the host sets it); null in a headless run, which draws nothing.</summary>
    public Hosting.IGameWindow? Window { get; set; }

    /// <summary>Where audio sources play; silent until the host opens a sound device.</summary>
    public IAudioDevice Audio { get; set; }

    /// <summary>Keys, pointers, typed text and wheel of this frame; backends feed it between frames.</summary>
    public InputState Input { get; } = new();

    /// <summary>The drawing area in pixels and its mapping to the canvas (720 × 1280 at scale 1 without a window).</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>
    /// The most draw commands one frame of the scene is expected to make, so that the list a frame is drawn
    /// from is made large enough once, when a screen that draws many opens, and not grown in the middle of a
    /// game. 0 until a screen raises it with <see cref="ExpectDrawCommands"/>.
    /// </summary>
    public int DrawCommandsHint { get; private set; }

    /// <summary>Raises <see cref="DrawCommandsHint"/> to <paramref name="count"/>; a smaller count changes nothing.</summary>
    public void ExpectDrawCommands(int count) => DrawCommandsHint = Math.Max(DrawCommandsHint, count);

    /// <summary>Text metrics for layout and wrapping; the window replaces the headless default with its font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new HeadlessTextMeasurer();

    ComponentRegistry? m_ComponentTypes;

    /// <summary>The component types templates of this run may name: the engine's own, and those the loaded modules register.</summary>
    public ComponentRegistry ComponentTypes
    {
        get
        {
            if (m_ComponentTypes == null)
            {
                m_ComponentTypes = new ComponentRegistry();
                m_ComponentTypes.RegisterAssembly(typeof(Scene).Assembly);
            }
            return m_ComponentTypes;
        }
    }

    /// <summary>Called at the start of each frame, after the clocks advanced and before any Update.</summary>
    public event Action? BeforeUpdate;

    /// <summary>Called once after the last frame, when the game is asked to quit and every component heard it.</summary>
    public event Action? Quitting;

    /// <summary>Set when something asked the game to end (the loop stops after the current frame).</summary>
    public bool QuitRequested { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public IReadOnlyList<Node> Roots => m_Roots;
    internal List<Node> RootList => m_Roots;
    internal void AddRoot(Node n) => Node.AddLast(m_Roots, n);
    internal void RemoveRoot(Node n) => Node.RemoveFrom(m_Roots, n);

    /// <summary>Every node of the scene in hierarchy order.</summary>
    public IEnumerable<Node> AllNodes()
    {
        foreach (var r in m_Roots.ToArray())
            foreach (var n in r.SelfAndDescendants())
                yield return n;
    }

    /// <summary>Finds a node by a path from a root ("Canvas/Panel/Button").</summary>
    public Node? Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in m_Roots)
            if (r.Name == first)
            {
                var n = slash < 0 ? r : r.Find(path[(slash + 1)..]);
                if (n != null) return n;
            }
        return null;
    }

    /// <summary>The first active node whose full path equals <paramref name="path"/> or ends with "/" + path.</summary>
    public Node? FindByPathTail(string path)
    {
        foreach (var n in AllNodes())
        {
            if (!n.ActiveInHierarchy) continue;
            var full = n.Path;
            if (full == path || full.EndsWith("/" + path, StringComparison.Ordinal)) return n;
        }
        return null;
    }

    // the stacks on which Node.RefreshActive keeps the components and children it walks
    internal List<Component> RefreshComponents { get; } = new();
    internal List<Node> RefreshChildren { get; } = new();

    internal void NotifyComponentAdded(Component c)
    {
        c.Order = m_NextOrder++;
        m_Components.Add(c);
    }

    /// <summary>Keeps <see cref="m_Running"/>: a component joins when it is enabled and leaves when it is disabled.</summary>
    internal void SetRunning(Component c, bool running)
    {
        if (!HasFrameHooks(c.GetType())) return;
        int at = IndexAfter(c.Order - 1);
        bool present = at < m_Running.Count && m_Running[at] == c;
        if (running && !present) m_Running.Insert(at, c);
        else if (!running && present) m_Running.RemoveAt(at);
    }

    /// <summary>The index of the first running component added after the one with <paramref name="order"/>.</summary>
    int IndexAfter(long order)
    {
        int lo = 0, hi = m_Running.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (m_Running[mid].Order <= order) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// The next running component after <paramref name="cursor"/> that was added before the frame began
    /// (<paramref name="last"/>), moving the cursor onto it and <paramref name="at"/> onto its index. Walking by order rather than over a copy, a
    /// component enabled during the pass further on is still visited and one disabled is not.
    /// </summary>
    Component? NextRunning(ref long cursor, ref int at, long last)
    {
        // the list sorts by order, so while the cursor's component still stands where it was found the next
        // one stands right after it; only a pass whose hooks enabled or disabled components searches again
        if (at >= 0 && at < m_Running.Count && m_Running[at].Order == cursor) at++;
        else at = IndexAfter(cursor);
        if (at >= m_Running.Count || m_Running[at].Order > last) return null;
        var c = m_Running[at];
        cursor = c.Order;
        return c;
    }

    bool HasFrameHooks(Type type)
    {
        if (!m_HasFrameHooks.TryGetValue(type, out bool has))
        {
            has = Overrides(type, "Start") || Overrides(type, "Update") || Overrides(type, "LateUpdate");
            m_HasFrameHooks[type] = has;
        }
        return has;
    }

    static bool Overrides(Type type, string hook)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method != null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }

    /// <summary>Runs a hook and reports an exception to the engine log instead of letting it end the frame.</summary>
    internal void Run(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on \"{c.Node.Path}\""); }
    }

    /// <summary>Runs one frame. <paramref name="unscaledDelta"/> is the real time that passed since the last frame.</summary>
    public void Step(float unscaledDelta)
    {
        using var current = MakeCurrent();
        Time.Advance(unscaledDelta);
        Input.BeginFrame();
        BeforeUpdate?.Invoke();
        Platform.Advance();

        // components added during the frame wait for the next one
        long last = m_NextOrder - 1;
        long cursor = -1;
        int at = -1;
        while (NextRunning(ref cursor, ref at, last) is { } c)
        {
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Run(c, static x => x.CallStart());
        }
        cursor = -1;
        at = -1;
        while (NextRunning(ref cursor, ref at, last) is { } c)
            if (c.Started && c.IsActiveAndEnabled) Run(c, static x => x.CallUpdate());

        Tasks.Advance();
        Timers.Advance();
        Tweens.Advance();

        cursor = -1;
        at = -1;
        while (NextRunning(ref cursor, ref at, last) is { } c)
            if (c.Started && c.IsActiveAndEnabled) Run(c, static x => x.CallLateUpdate());

        FlushDestroyed();
    }

    // ---- destruction -----------------------------------------------------------------------------------

    internal void Destroy(Node node)
    {
        if (node.IsDestroyed || m_PendingNodes.Contains(node)) return;
        m_PendingNodes.Add(node);
    }

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.Destroyed || m_PendingComponents.Contains(component)) return;
        m_PendingComponents.Add(component);
    }

    /// <summary>Destroys what was marked for destruction. Runs at the end of every frame; tests may call it.</summary>
    public void FlushDestroyed()
    {
        while (m_PendingNodes.Count > 0 || m_PendingComponents.Count > 0)
        {
            var comps = m_PendingComponents.ToArray();
            m_PendingComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);

            var nodes = m_PendingNodes.ToArray();
            m_PendingNodes.Clear();
            foreach (var n in nodes)
            {
                if (n.IsDestroyed) continue;
                var subtree = new List<Node>(n.SelfAndDescendants());
                // disable everything first, then destroy, so OnDestroy handlers see a quiet subtree
                foreach (var d in subtree)
                    foreach (var c in new List<Component>(d.Components))
                        if (c.EnabledCalled) { c.EnabledCalled = false; Run(c, static x => x.CallOnDisable()); }
                foreach (var d in subtree)
                {
                    d.IsDestroyed = true;
                    foreach (var c in new List<Component>(d.Components)) DestroyComponentNow(c);
                    Tweens.KillTarget(d);
                }
                if (n.Parent != null) n.Parent.RemoveChildInternal(n);
                else RemoveRoot(n);
            }
        }
    }

    void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; Run(c, static x => x.CallOnDisable()); }
        c.Destroyed = true;
        if (c.Awoken) Run(c, static x => x.CallOnDestroy());
        Tasks.StopOwnedBy(c);
        m_Components.Remove(c);
        c.Node.RemoveComponentInternal(c);
    }

    // ---- application events ----------------------------------------------------------------------------

    /// <summary>Tells every awoken component that the window gained or lost focus.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        using var current = MakeCurrent();
        foreach (var c in m_Components.ToArray())
            if (c.Awoken && !c.Destroyed) Run(c, x => x.CallOnApplicationFocus(hasFocus));
    }

    /// <summary>Asks the loop to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The quit path: every awoken component hears OnApplicationQuit, then <see cref="Quitting"/> fires. Runs once.</summary>
    public void Quit()
    {
        if (m_Quitting) return;
        m_Quitting = true;
        QuitRequested = true;
        using var current = MakeCurrent();
        foreach (var c in m_Components.ToArray())
            if (c.Awoken && !c.Destroyed) Run(c, static x => x.CallOnApplicationQuit());
        Quitting?.Invoke();
    }
}
