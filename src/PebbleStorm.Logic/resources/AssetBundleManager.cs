using System.Collections;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Templates;
using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Resources;

/// <summary>
/// Opens archive files and keeps them open by relative path, loading an archive's dependencies (named by
/// the index of the root archive "AssetBundles") before the archive itself. Dependencies and the index
/// stay open for the run; only <see cref="Unload"/> closes an archive.
/// </summary>
public sealed class AssetBundleManager : SceneSingleton<AssetBundleManager>, ITPSManager
{
    public const string ManifestObjectName = "AssetBundleManifest";

    ArchiveIndex m_Manifest = new([]);
    readonly HashSet<string> m_AssetBundleNameSet = new(StringComparer.Ordinal);
    readonly Dictionary<string, Archive> m_AssetBundles = new(StringComparer.Ordinal);
    ArchiveLoadContext? m_LoadContext;

    /// <summary>The archive index (empty until <see cref="LoadAssetBundleManifest"/> found one).</summary>
    public ArchiveIndex Manifest => m_Manifest;

    public IEnumerator Initialize()
    {
        LoadAssetBundleManifest();
        yield return null;
    }

    /// <summary>
    /// Opens the root index archive and reads its index. Without one the game goes on with an empty index:
    /// archives still open, but no dependency is known and <see cref="Contains"/> is false for all.
    /// </summary>
    public void LoadAssetBundleManifest()
    {
        m_AssetBundleNameSet.Clear();
        var root = Load(URL.AssetBundlesName, false);
        if (root == null) return;
        try
        {
            if (root.LoadObject(ManifestObjectName).Value is not ArchiveIndex index)
                throw new ArchiveException($"\"{ManifestObjectName}\" of \"{root.FilePath}\" is not an archive index.");
            m_Manifest = index;
        }
        catch (ArchiveException e)
        {
            Scene.Log.Error("[AssetBundleManager.LoadAssetBundleManifest]>>" + e.Message);
            return;
        }
        foreach (var name in m_Manifest.GetAllArchives()) m_AssetBundleNameSet.Add(name);
    }

    /// <summary>Whether the index lists the archive of that full name.</summary>
    public bool Contains(string fullName) => m_AssetBundleNameSet.Contains(fullName);

    /// <summary>The open archive of <paramref name="relativePath"/>, opening it (after its dependencies, when asked) if needed; null when it cannot be opened.</summary>
    public Archive? Load(string relativePath, bool includeDependencies)
    {
        if (m_AssetBundles.TryGetValue(relativePath, out var open)) return open;
        // the path is fixed before dependencies open: an update finishing meanwhile does not split an archive from its file
        string fullPath = URLUtility.GetAssetBundleFullPath(relativePath);
        if (includeDependencies) LoadDependencies(relativePath);
        try
        {
            var archive = Archive.Open(fullPath, LoadContext);
            m_AssetBundles[relativePath] = archive;
            return archive;
        }
        catch (ArchiveException e)
        {
            Scene.Log.Error("[AssetBundleManager.Load]>>" + e.Message);
            return null;
        }
    }

    /// <summary>Opens every dependency of the archive, in the index's order; returns the ones that opened.</summary>
    public Archive[] LoadDependencies(string relativePath)
    {
        var opened = new List<Archive>();
        foreach (var dependency in m_Manifest.GetAllDependencies(URLUtility.GetAssetBundleFullName(relativePath)))
        {
            int slash = dependency.LastIndexOf('/');
            var archive = Load(slash < 0 ? dependency : dependency[..slash], true);
            if (archive != null) opened.Add(archive);
        }
        return opened.ToArray();
    }

    /// <summary>Every object of the archive (an empty array when it did not open). Objects that cannot be decoded are left out with an error each.</summary>
    public ArchiveObject[] LoadAllAssets(string relativePath)
    {
        var archive = Load(relativePath, true);
        if (archive == null) return [];
        return archive.LoadAllObjects(e => Scene.Log.Error("[AssetBundleManager.LoadAllAssets]>>" + e.Message));
    }

    /// <summary>Closes the archive opened by <paramref name="relativePath"/> and destroys its objects; nothing when it is not open.</summary>
    public void Unload(string relativePath)
    {
        if (!m_AssetBundles.Remove(relativePath, out var archive)) return;
        archive.Unload(destroyLoadedObjects: true);
    }

    public bool IsOpen(string relativePath) => m_AssetBundles.ContainsKey(relativePath);

    // templates in archives name components of the engine and of this module, and sprites of atlas archives
    ArchiveLoadContext LoadContext => m_LoadContext ??= CreateLoadContext();

    ArchiveLoadContext CreateLoadContext()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Engine.SceneGraph.Component).Assembly);
        registry.RegisterAssembly(typeof(AssetBundleManager).Assembly);
        var resolver = new ArchiveAssetResolver(this);
        var log = Scene.Log;
        return new ArchiveLoadContext { ParseTemplate = (name, json) => TemplateLoader.Parse(json, registry, resolver, name, log) };
    }
}
