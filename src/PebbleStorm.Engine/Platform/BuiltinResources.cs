using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Templates;

namespace PebbleStorm.Engine.Platform;

/// <summary>
/// The resources built into the program, apart from the packed archives: plain files in the folder
/// "Builtin" beside the program, which a content update never replaces. What must work before (and
/// whatever) the archives hold lives here — the content update's own panel. A template is "{Name}.json";
/// the atlases it names ("Atlas/UI:PanelBg") are "{atlas path}/{atlas}.atlas.json" with their texture
/// beside them, copies of the package's atlases made when the program is built.
/// </summary>
public sealed class BuiltinResources : IAssetResolver
{
    public const string FolderName = "Builtin";
    public const string AtlasSuffix = ".atlas.json";

    readonly EngineLog m_Log;
    readonly Dictionary<string, SpriteAtlas?> m_Atlases = new(StringComparer.Ordinal);

    public BuiltinResources(string folder, EngineLog log)
    {
        Folder = folder;
        m_Log = log;
    }

    public string Folder { get; }

    /// <summary>
    /// Reads the template <paramref name="name"/>. A missing or unreadable file is an <see cref="IOException"/>
    /// (or <see cref="UnauthorizedAccessException"/>), a template that cannot be read a <see cref="TemplateException"/>.
    /// </summary>
    public Template LoadTemplate(string name, ComponentRegistry registry)
    {
        string path = Path.Combine(Folder, name + ".json");
        return TemplateLoader.Parse(File.ReadAllText(path), registry, this, name, m_Log);
    }

    public Sprite? ResolveSprite(string atlasPath, string spriteName) => Atlas(atlasPath)?.GetSprite(spriteName);

    public Material? ResolveMaterial(string name) => null;

    /// <summary>The built-in copy of the atlas at <paramref name="atlasPath"/>, or null (logged) when there is none or it cannot be read.</summary>
    SpriteAtlas? Atlas(string atlasPath)
    {
        if (m_Atlases.TryGetValue(atlasPath, out var cached)) return cached;
        SpriteAtlas? atlas = null;
        string folder = Path.Combine(Folder, atlasPath);
        try
        {
            string? file = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + AtlasSuffix).Order(StringComparer.Ordinal).FirstOrDefault() : null;
            if (file == null) m_Log.Warning($"Built-in resources: no atlas in \"{folder}\".");
            else
            {
                var doc = AtlasDocument.Parse(File.ReadAllBytes(file));
                var texture = Texture.Decode(doc.Texture, File.ReadAllBytes(Path.Combine(folder, doc.Texture)));
                atlas = doc.ToAtlas(doc.Name.Length > 0 ? doc.Name : Path.GetFileName(file)[..^AtlasSuffix.Length], texture);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            m_Log.Warning($"Built-in resources: the atlas in \"{folder}\" cannot be read: {e.Message}");
        }
        m_Atlases[atlasPath] = atlas;
        return atlas;
    }
}
