using System.Collections;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Resources;

/// <summary>
/// Loaded archives by relative path, each a reference-counted <see cref="ResourceBundle"/> that decodes
/// the archive's objects as they are asked for. The last reference given back closes the archive and destroys its objects;
/// a later load opens it afresh.
/// </summary>
public sealed class ResourceManager : SceneSingleton<ResourceManager>, ITPSManager
{
    readonly Dictionary<string, ResourceBundle> m_ResourceDict = new(StringComparer.Ordinal);

    /// <summary>The atlas archives <see cref="AtlasHelper"/> holds a reference to, by key; they are this manager's bundles.</summary>
    internal Dictionary<string, ResourceBundle> HeldAtlases { get; } = new(StringComparer.Ordinal);

    public IEnumerator Initialize()
    {
        // the archive table exists from creation; the step only keeps the boot's one-frame rhythm
        yield return null;
    }

    /// <summary>The bundle of <paramref name="bundleName"/> with one more reference, opening it (after its dependencies) if needed; null (no reference taken) when the archive does not open or has no objects.</summary>
    public ResourceBundle? Load(string bundleName)
    {
        if (!m_ResourceDict.TryGetValue(bundleName, out var bundle))
        {
            var archive = AssetBundleManager.Instance.Load(bundleName, true);
            if (archive == null || archive.ObjectNames.Count == 0)
            {
                Scene.Log.Error(string.Format("[ResourceManager.Create]>>the resource count is zero!!! bundleName: {0}", bundleName));
                return null;
            }
            bundle = new ResourceBundle(bundleName, archive, OnDispose);
            m_ResourceDict[bundleName] = bundle;
        }
        bundle.Reference();
        return bundle;
    }

    /// <summary>
    /// One object of an archive. Every call takes a reference that no caller gives back, so archives
    /// loaded this way stay open for the run.
    /// </summary>
    public T? LoadResource<T>(string bundleName, string resourceName) where T : class =>
        Load(bundleName)?.Load<T>(resourceName);

    /// <summary>
    /// A new instance of a template: the archive is <paramref name="folder"/> joined with the directory of
    /// <paramref name="path"/>, the template is the file name of <paramref name="path"/> without extension
    /// ("UI", "Panels/LoginPanel" → template LoginPanel of UI/Panels). The instance, named after the
    /// template, goes under <paramref name="parent"/> with its local placement, or to the top of the scene.
    /// </summary>
    public Node? LoadPrefab(string folder, string path, Node? parent)
    {
        var template = LoadTemplate(folder, path, out string templateName);
        if (template == null) return null;
        var node = template.Instantiate(Scene, parent);
        node.Name = templateName;
        return node;
    }

    /// <summary>The template <see cref="LoadPrefab"/> would instantiate, read now and kept by its archive; null (with the miss logged) when there is none.</summary>
    public Template? LoadTemplate(string folder, string path) => LoadTemplate(folder, path, out _);

    Template? LoadTemplate(string folder, string path, out string templateName)
    {
        string normalized = path.Replace('\\', '/');
        int slash = normalized.LastIndexOf('/');
        string directory = slash < 0 ? "" : normalized[..slash];
        string archive = directory.Length == 0 ? folder : folder.TrimEnd('/') + "/" + directory;
        templateName = Path.GetFileNameWithoutExtension(normalized[(slash + 1)..]);
        return LoadResource<Template>(archive, templateName);
    }

    public bool IsLoaded(string bundleName) => m_ResourceDict.ContainsKey(bundleName);

    void OnDispose(ResourceBundle bundle)
    {
        // a stale bundle (disposed, then loaded afresh) must not close its successor
        if (m_ResourceDict.TryGetValue(bundle.Name, out var held) && held != bundle) return;
        m_ResourceDict.Remove(bundle.Name);
        AssetBundleManager.Instance.Unload(bundle.Name);
    }
}
