namespace PebbleStorm.Engine.Graphics;

/// <summary>A set of sprites cut from one or more textures, found by name.</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> m_Sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites)
    {
        Name = name;
        foreach (var s in sprites) m_Sprites[s.Name] = s;
    }

    public string Name { get; }
    public IReadOnlyCollection<Sprite> Sprites => m_Sprites.Values;
    public int Count => m_Sprites.Count;

    public Sprite? GetSprite(string name) => m_Sprites.TryGetValue(name, out var s) ? s : null;
}
