using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Shell;

/// <summary>
/// A screen or dialog: a component attached by <see cref="UIManager"/> to a fresh instance of the panel's
/// template. A panel sees <see cref="OnAwake"/> once, when first activated (its "Root" child found), then
/// <see cref="OnOpen"/> on each <see cref="Open"/>, then <see cref="AddEvents"/> before its first frame;
/// when closed, <see cref="OnClose"/>, and <see cref="RemoveEvents"/> when its node is destroyed at the end
/// of the frame.
/// </summary>
public abstract class Panel : Component
{
    protected object[] m_Args = [];
    protected RectTransform? m_RootRectTransform;

    protected virtual UILayer GetDefaultLayer() => UILayer.Panel;
    protected virtual void OnAwake() { }
    protected virtual void OnOpen() { }
    protected virtual void OnClose() { }
    protected virtual void AddEvents() { }
    protected virtual void RemoveEvents() { }

    /// <summary>The layer this panel is placed on when it opens.</summary>
    public UILayer Layer => GetDefaultLayer();

    /// <summary>Shows the panel with <paramref name="args"/>: activates it (the first time, it wakes), puts it on its layer, then <see cref="OnOpen"/>.</summary>
    public void Open(object[] args)
    {
        m_Args = args;
        if (IsDestroyed || Node.IsDestroyed) return;
        Node.SetActive(true);
        SetLayer();
        OnOpen();
    }

    /// <summary><see cref="OnClose"/>, then the panel's node is destroyed.</summary>
    public void Close()
    {
        if (IsDestroyed || Node.IsDestroyed) return;
        OnClose();
        Node.Destroy();
    }

    protected void SetLayer() => UILayerManager.Instance.SetLayer(Node, GetDefaultLayer());

    /// <summary>The <typeparamref name="T"/> of the node at <paramref name="path"/> below "Root"; a missing node is logged.</summary>
    protected T? FindInRoot<T>(string path) where T : class
    {
        var found = m_RootRectTransform?.Node.Find(path);
        if (found == null || m_RootRectTransform == null)
        {
            Scene.Log.Info(string.Format("Can Find : {0} In Root : {1}", path, TransformExtensions.GetHierarchyPath(m_RootRectTransform?.Node)));
            return null;
        }
        return found.GetComponent<T>();
    }

    /// <summary>The node at <paramref name="path"/> below "Root"; a missing node is logged.</summary>
    protected Node? FindInRoot(string path)
    {
        var found = m_RootRectTransform?.Node.Find(path);
        if (found == null)
            Scene.Log.Info(string.Format("Can Find : {0} In Root : {1}", path, TransformExtensions.GetHierarchyPath(m_RootRectTransform?.Node)));
        return found;
    }

    protected sealed override void Awake()
    {
        m_RootRectTransform = Node.Find("Root")?.EnsureRect();
        OnAwake();
    }

    protected sealed override void Start() => AddEvents();

    protected sealed override void OnDestroy() => RemoveEvents();
}
