using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Templates;

namespace PebbleStorm.Logic.Resources;

/// <summary>
/// Finds what templates in archives name: a sprite "Atlas/Icon/Bricks:ItemBomb" in the atlases of that
/// archive (opened as a dependency, so it stays open for the run), and a material by the name of its UI
/// shader, when the archive "Shaders/UI" lists a shader of that name (the window compiles its own built-in
/// copy, so the source is not read here). One material per name, so every template that names it shares it.
/// </summary>
public sealed class ArchiveAssetResolver : IAssetResolver
{
    readonly AssetBundleManager m_Manager;
    readonly Dictionary<string, Material> m_Materials = new(StringComparer.Ordinal);

    const string UIShadersArchive = "Shaders/UI";

    public ArchiveAssetResolver(AssetBundleManager manager) => m_Manager = manager;

    public Sprite? ResolveSprite(string atlasPath, string spriteName)
    {
        // the dependency key: the archive's full name without its file part, as LoadDependencies opens it
        string fullName = URLUtility.GetAssetBundleFullName(atlasPath);
        int slash = fullName.LastIndexOf('/');
        var archive = m_Manager.Load(slash < 0 ? fullName : fullName[..slash], true);
        if (archive == null) return null;
        foreach (var name in archive.ObjectNames)
        {
            if (archive.KindOf(name) != ArchiveObjectKind.Atlas) continue;
            try
            {
                if (archive.LoadObject(name).Value is SpriteAtlas atlas && atlas.GetSprite(spriteName) is { } sprite) return sprite;
            }
            catch (ArchiveException e) { m_Manager.Scene.Log.Error("[ArchiveAssetResolver.ResolveSprite]>>" + e.Message); }
        }
        return null;
    }

    public Material? ResolveMaterial(string name)
    {
        if (m_Materials.TryGetValue(name, out var material)) return material;
        var shaders = m_Manager.Load(UIShadersArchive, false);
        if (shaders?.KindOf(name) != ArchiveObjectKind.Shader) return null;
        return m_Materials[name] = new Material(name, name);
    }
}
