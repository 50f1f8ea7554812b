using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Shell;

/// <summary>
/// A stack of idle objects with optional actions on get and release and an optional factory. Only an
/// immediate second release of the same object is caught (it is logged and ignored).
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    readonly Stack<T> m_Stack = new();
    readonly Action<T>? m_ActionOnGet;
    readonly Action<T>? m_ActionOnRelease;
    readonly Func<T>? m_FuncOnCreate;

    public ObjectPool(Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null, Func<T>? funcOnCreate = null)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
        m_FuncOnCreate = funcOnCreate;
    }

    /// <summary>Objects ever created by this pool.</summary>
    public int countAll { get; private set; }
    public int countInactive => m_Stack.Count;
    public int countActive => countAll - countInactive;

    public T Get()
    {
        T element;
        if (m_Stack.Count > 0) element = m_Stack.Pop();
        else
        {
            element = m_FuncOnCreate != null ? m_FuncOnCreate() : Activator.CreateInstance<T>();
            countAll++;
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    public void Release(T element)
    {
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
        {
            if (Scene.HasCurrent) Scene.Current.Log.Error("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}
