using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Resources;

/// <summary>
/// One opened archive with all of its objects, shared by reference count: every holder takes a reference
/// and gives it back with <see cref="Unload"/>; when the count drops to 0 the owner closes the archive
/// and destroys its objects.
/// </summary>
public sealed class ResourceBundle
{
    readonly string m_BundleName;
    readonly ArchiveObject[] m_Resources;
    readonly Action<ResourceBundle> m_OnDispose;
    int m_ReferenceCount;

    public ResourceBundle(string bundleName, ArchiveObject[] resources, Action<ResourceBundle> onDispose)
    {
        m_BundleName = bundleName;
        m_Resources = resources;
        m_OnDispose = onDispose;
    }

    /// <summary>The relative archive path the bundle was opened by.</summary>
    public string Name => m_BundleName;

    public int ReferenceCount => m_ReferenceCount;

    /// <summary>Every object of the archive, in archive order.</summary>
    public IReadOnlyList<ArchiveObject> Resources => m_Resources;

    /// <summary>The first object named exactly <paramref name="resourceName"/> that is a <typeparamref name="T"/>; null, with an error in the log, when there is none.</summary>
    public T? Load<T>(string resourceName) where T : class
    {
        foreach (var o in m_Resources)
            if (o.Name == resourceName && o.Value is T t) return t;
        Scene.Current.Log.Error(string.Format("[ResourceBundle.Load]>>cannnot find asset in bundles!!! bundleName:{0},resourceName:{1}", m_BundleName, resourceName));
        return null;
    }

    /// <summary>Every object that is a <typeparamref name="T"/>, in archive order.</summary>
    public IEnumerable<T> LoadAll<T>() where T : class => m_Resources.Select(o => o.Value).OfType<T>();

    /// <summary>Gives one reference back; the last one closes the archive.</summary>
    public void Unload()
    {
        m_ReferenceCount--;
        if (m_ReferenceCount <= 0) m_OnDispose(this);
    }

    /// <summary>Takes one reference.</summary>
    public void Reference() => m_ReferenceCount++;

    /// <summary>Drops one reference without ever closing the archive.</summary>
    public void Unreference() => m_ReferenceCount--;
}
