using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Scene2d;

/// <summary>
/// Base of a 2D scene, on the root of its template beside its <see cref="Scene2DBehaviour"/>. When it is
/// created it finds the behaviour, then runs <see cref="OnAwake"/> and <see cref="OnAddEvents"/>; when it is
/// destroyed, <see cref="OnRemoveEvents"/>. <see cref="Scene2DManager"/> enters it after loading and exits it
/// before unloading.
/// </summary>
public abstract class Scene2D : Component
{
    protected Scene2DBehaviour? m_Scene2DBehaviour;

    public void Enter() => OnEnter();

    public void Exit() => OnExit();

    protected void AddToLayer(Node go, int layer) => m_Scene2DBehaviour?.AddLayer(go, layer);

    protected sealed override void Awake()
    {
        m_Scene2DBehaviour = Node.GetComponent<Scene2DBehaviour>();
        OnAwake();
        OnAddEvents();
    }

    protected sealed override void OnDestroy() => OnRemoveEvents();

    protected virtual void OnEnter() { }
    protected virtual void OnExit() { }
    protected virtual void OnAwake() { }
    protected virtual void OnAddEvents() { }
    protected virtual void OnRemoveEvents() { }
}
