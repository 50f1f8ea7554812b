using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Templates;
using SkiaSharp;

namespace PebbleStorm.ContentBuilder.Preview;

/// <summary>
/// Resolves the sprites that templates name against the atlases of a built <see cref="ContentSet"/>,
/// decoding their PNGs the way the game gets them (straight-alpha RGBA), so previews and checks see
/// exactly what was built. Every reference that found nothing is kept in <see cref="Missing"/>.
/// </summary>
public sealed class ContentSetAssets : IAssetResolver
{
    readonly ContentSet m_Set;
    readonly Dictionary<string, SpriteAtlas?> m_Atlases = new(StringComparer.Ordinal);
    readonly ComponentRegistry m_Registry = new();

    public ContentSetAssets(ContentSet set)
    {
        m_Set = set;
        m_Registry.RegisterAssembly(typeof(PebbleStorm.Engine.SceneGraph.Node).Assembly);
    }

    public List<string> Missing { get; } = new();

    /// <summary>The atlas stored in an archive, or null when the archive holds none.</summary>
    public SpriteAtlas? Atlas(string archivePath)
    {
        if (m_Atlases.TryGetValue(archivePath, out var cached)) return cached;
        var objects = m_Set.Objects(archivePath).ToDictionary(o => o.Name, StringComparer.Ordinal);
        SpriteAtlas? atlas = null;
        foreach (var o in objects.Values.Where(o => o.Kind == ArchiveObjectKind.Atlas))
        {
            var doc = AtlasDocument.Parse(o.Data);
            if (!objects.TryGetValue(doc.Texture, out var png) || png.Kind != ArchiveObjectKind.Texture)
                throw new FormatException($"The atlas \"{o.Name}\" of \"{archivePath}\" names the missing texture \"{doc.Texture}\".");
            atlas = doc.ToAtlas(string.IsNullOrEmpty(doc.Name) ? o.Name : doc.Name, Decode(doc.Texture, png.Data));
            break;
        }
        m_Atlases[archivePath] = atlas;
        return atlas;
    }

    public static Texture Decode(string name, byte[] png)
    {
        // decoded straight into unpremultiplied RGBA, as the game's loader keeps textures
        using var codec = SKCodec.Create(new MemoryStream(png)) ?? throw new FormatException($"\"{name}\" is not a readable PNG.");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var straight = SKBitmap.Decode(codec, info) ?? throw new FormatException($"\"{name}\" is not a readable PNG.");
        return new Texture(name, straight.Width, straight.Height, straight.GetPixelSpan().ToArray());
    }

    public Sprite? ResolveSprite(string atlasPath, string spriteName)
    {
        var sprite = Atlas(atlasPath)?.GetSprite(spriteName);
        if (sprite == null) Missing.Add(atlasPath + ":" + spriteName);
        return sprite;
    }

    public Material? ResolveMaterial(string name)
    {
        Missing.Add("material " + name);
        return null;
    }

    /// <summary>Parses a template of the set with the engine's own loader.</summary>
    public Template LoadTemplate(string archivePath, string name)
    {
        var o = m_Set.Objects(archivePath).FirstOrDefault(x => x.Name == name && x.Kind == ArchiveObjectKind.Template)
            ?? throw new ArgumentException($"\"{archivePath}\" has no template \"{name}\".");
        return TemplateLoader.Parse(System.Text.Encoding.UTF8.GetString(o.Data), m_Registry, this, name);
    }
}
