using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Resources;

/// <summary>
/// One opened archive, shared by reference count: every holder takes a reference and gives it back with
/// <see cref="Unload"/>; when the count drops to 0 the owner closes the archive and destroys its objects.
/// An object is decoded when it is first asked for, and the archive keeps it from then on: opening one
/// panel parses that panel's template (and reads the atlases it names), not every panel's.
/// </summary>
public sealed class ResourceBundle
{
    readonly string m_BundleName;
    readonly Archive m_Archive;
    readonly Action<ResourceBundle> m_OnDispose;
    int m_ReferenceCount;

    public ResourceBundle(string bundleName, Archive archive, Action<ResourceBundle> onDispose)
    {
        m_BundleName = bundleName;
        m_Archive = archive;
        m_OnDispose = onDispose;
    }

    /// <summary>The relative archive path the bundle was opened by.</summary>
    public string Name => m_BundleName;

    public int ReferenceCount => m_ReferenceCount;

    /// <summary>The object named exactly <paramref name="resourceName"/> when it is a <typeparamref name="T"/>; null, with an error in the log, when there is none or it cannot be decoded.</summary>
    public T? Load<T>(string resourceName) where T : class
    {
        if (m_Archive.Contains(resourceName) && Decode(resourceName) is T t) return t;
        Scene.Current.Log.Error(string.Format("[ResourceBundle.Load]>>cannnot find asset in bundles!!! bundleName:{0},resourceName:{1}", m_BundleName, resourceName));
        return null;
    }

    /// <summary>Every object that is a <typeparamref name="T"/>, in archive order (each decoded as it is reached; one that cannot be is left out with an error).</summary>
    public IEnumerable<T> LoadAll<T>() where T : class
    {
        foreach (var name in m_Archive.ObjectNames)
            if (Decode(name) is T t) yield return t;
    }

    object? Decode(string name)
    {
        // a holder that kept the bundle past its last reference finds nothing rather than a closed archive's error
        if (m_Archive.IsClosed) return null;
        try { return m_Archive.LoadObject(name).Value; }
        catch (ArchiveException e)
        {
            Scene.Current.Log.Error("[ResourceBundle.Load]>>" + e.Message);
            return null;
        }
    }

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
