using System.Numerics;
using System.Text.Json;

namespace PebbleStorm.Engine.Graphics;

/// <summary>
/// The atlas object of an archive, as JSON: the name of the PNG texture object it cuts (in the same
/// archive), the texture's pixel size and its sprites. One pixel is one UI unit.
/// <code>
/// {"texture":"Bricks.png","width":512,"height":256,
///  "sprites":[{"name":"BrickBlue","x":2,"y":2,"w":60,"h":60,"border":[0,0,0,0],"pivot":[0.5,0.5]}]}
/// </code>
/// The content builder writes it and the archive loader reads it back; both go through this type so the
/// two sides cannot drift apart.
/// </summary>
public sealed record AtlasDescription(string Texture, int Width, int Height, IReadOnlyList<AtlasSprite> Sprites)
{
    static readonly JsonSerializerOptions s_Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
    };

    public string ToJson() => JsonSerializer.Serialize(this, s_Options);

    /// <summary>Reads and checks an atlas; anything malformed is a <see cref="FormatException"/> that says what is wrong.</summary>
    public static AtlasDescription Parse(string json)
    {
        AtlasDescription? atlas;
        try { atlas = JsonSerializer.Deserialize<AtlasDescription>(json, s_Options); }
        catch (JsonException e) { throw new FormatException($"Not an atlas description: {e.Message}", e); }
        if (atlas == null) throw new FormatException("Not an atlas description: the JSON is null.");
        atlas.Validate();
        return atlas;
    }

    void Validate()
    {
        if (string.IsNullOrEmpty(Texture)) throw new FormatException("The atlas names no texture.");
        if (Width <= 0 || Height <= 0) throw new FormatException($"The atlas texture size {Width}x{Height} is not positive.");
        if (Sprites == null) throw new FormatException("The atlas has no sprite list.");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in Sprites)
        {
            if (s == null || string.IsNullOrEmpty(s.Name)) throw new FormatException("An atlas sprite has no name.");
            if (!names.Add(s.Name)) throw new FormatException($"The atlas names the sprite \"{s.Name}\" twice.");
            if (s.W <= 0 || s.H <= 0 || s.X < 0 || s.Y < 0 || s.X + s.W > Width || s.Y + s.H > Height)
                throw new FormatException($"The sprite \"{s.Name}\" ({s.X},{s.Y} {s.W}x{s.H}) lies outside the {Width}x{Height} texture.");
            if (s.Border is not { Length: 4 }) throw new FormatException($"The sprite \"{s.Name}\" needs four border values (left, bottom, right, top).");
            if (s.Pivot is not { Length: 2 }) throw new FormatException($"The sprite \"{s.Name}\" needs two pivot values.");
            if (s.Border[0] + s.Border[2] > s.W || s.Border[1] + s.Border[3] > s.H || s.Border.Any(b => b < 0))
                throw new FormatException($"The border of the sprite \"{s.Name}\" does not fit inside it.");
        }
    }

    /// <summary>The engine atlas over a loaded texture; the texture must have the size the description was made for.</summary>
    public SpriteAtlas CreateAtlas(string atlasName, Texture texture)
    {
        if (texture.Width != Width || texture.Height != Height)
            throw new ArgumentException($"Atlas \"{atlasName}\" was cut for a {Width}x{Height} texture, \"{texture.Name}\" is {texture.Width}x{texture.Height}.");
        return new SpriteAtlas(atlasName, Sprites.Select(s => new Sprite(
            s.Name, texture, new System.Drawing.Rectangle(s.X, s.Y, s.W, s.H),
            new Vector4(s.Border[0], s.Border[1], s.Border[2], s.Border[3]),
            new Vector2(s.Pivot[0], s.Pivot[1]))));
    }
}
