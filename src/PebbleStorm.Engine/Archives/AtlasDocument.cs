/*
 * Converts a sprite atlas between JSON bytes, an editable in-memory form and a SpriteAtlas.
 * Loading takes two steps: Parse has Read pull the members out through StoredJson and checks the
 * result, then ToAtlas cuts the sprites from a texture the caller supplies. ToAtlas indexes the
 * number arrays without testing their lengths, so a document built in code must keep the shape
 * Parse enforces. ToJsonBytes writes what it holds without those checks.
 */
using System.Buffers;
using System.Numerics;
using System.Text.Json;
using PebbleStorm.Engine.Graphics;

namespace PebbleStorm.Engine.Archives;

/// <summary>
/// The stored form of a sprite atlas: the name of a texture object of the same archive and the sprites
/// cut from it. As JSON:
/// <c>{"name":"Bricks","texture":"Bricks.png","sprites":[{"name":"ItemBomb","rect":[0,0,96,96],"border":[0,0,0,0],"pivot":[0.5,0.5]}]}</c>.
/// </summary>
public sealed class AtlasDocument
{
    public string Name { get; set; } = "";
    public string Texture { get; set; } = "";
    public List<AtlasSpriteEntry> Sprites { get; set; } = new();

    public byte[] ToJsonBytes()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            // A null member is left out and reads back as empty; Parse accepts that for the name
            // but not for the texture.
            if (Name != null) w.WriteString("name", Name);
            if (Texture != null) w.WriteString("texture", Texture);
            w.WriteStartArray("sprites");
            foreach (var s in Sprites)
            {
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                Numbers(w, "rect", s.Rect);
                // Leaving out a null border or pivot keeps "not set" distinct from zeros when the
                // JSON is read again.
                if (s.Border != null) Numbers(w, "border", s.Border);
                if (s.Pivot != null) Numbers(w, "pivot", s.Pivot);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Read only after the using block: disposing the writer flushes its pending output into
        // the buffer.
        return buffer.WrittenSpan.ToArray();
    }

    static void Numbers(Utf8JsonWriter w, string name, int[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    static void Numbers(Utf8JsonWriter w, string name, float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    /// <summary>Reads the stored form; a document that is not of this shape is a <see cref="FormatException"/>.</summary>
    public static AtlasDocument Parse(byte[] json)
    {
        AtlasDocument? doc;
        // Malformed text and members of the wrong kind both surface as JsonException, so this one
        // catch gives callers a single exception type.
        try { doc = Read(json); }
        catch (JsonException e) { throw new FormatException($"Not an atlas: {e.Message}", e); }
        if (doc == null || doc.Texture.Length == 0) throw new FormatException("Not an atlas: it names no texture.");
        foreach (var s in doc.Sprites)
        {
            if (string.IsNullOrEmpty(s.Name)) throw new FormatException("Atlas sprite without a name.");
            // The negated pattern also matches null, so a missing rect stops here; the border and
            // pivot patterns below let null through because those are optional.
            if (s.Rect is not { Length: 4 }) throw new FormatException($"Atlas sprite \"{s.Name}\" needs a rect of four numbers.");
            if (s.Border is { Length: not 4 }) throw new FormatException($"Atlas sprite \"{s.Name}\" needs a border of four numbers.");
            if (s.Pivot is { Length: not 2 }) throw new FormatException($"Atlas sprite \"{s.Name}\" needs a pivot of two numbers.");
        }
        return doc;
    }

    /// <summary>The document, or null when it is JSON null; a null name, texture or sprite list reads as empty.</summary>
    static AtlasDocument? Read(byte[] json)
    {
        // Elements are views into this document, which is disposed on return, so only strings and
        // newly built arrays may leave the method.
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        StoredJson.RequireObject(root, "The atlas");
        var doc = new AtlasDocument { Name = StoredJson.String(root, "name") ?? "", Texture = StoredJson.String(root, "texture") ?? "" };
        foreach (var s in StoredJson.Array(root, "sprites") ?? [])
        {
            StoredJson.RequireObject(s, "A sprite of the atlas");
            // The "!" only quiets the compiler: a missing rect is still null here and Parse
            // rejects it.
            doc.Sprites.Add(new AtlasSpriteEntry(StoredJson.String(s, "name") ?? "", StoredJson.Ints(s, "rect")!,
                StoredJson.Floats(s, "border"), StoredJson.Floats(s, "pivot")));
        }
        return doc;
    }

    /// <summary>The atlas over <paramref name="texture"/>; a sprite outside the texture is a <see cref="FormatException"/>.</summary>
    public SpriteAtlas ToAtlas(string atlasName, Texture texture)
    {
        var sprites = new List<Sprite>(Sprites.Count);
        foreach (var s in Sprites)
        {
            var rect = new PixelRect(s.Rect[0], s.Rect[1], s.Rect[2], s.Rect[3]);
            // Touching the edge is allowed: in a texture 256 wide, a Right of 256 passes and 257
            // throws. One bad sprite fails the whole atlas.
            if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.Right > texture.Width || rect.Bottom > texture.Height)
                throw new FormatException($"Atlas sprite \"{s.Name}\" {rect} lies outside its {texture.Width}x{texture.Height} texture.");
            var border = s.Border is { } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
            // Unlike the border, which falls back to zero, an absent pivot is handed on as null.
            Vector2? pivot = s.Pivot is { } p ? new Vector2(p[0], p[1]) : null;
            sprites.Add(new Sprite(s.Name, texture, rect, border, pivot));
        }
        return new SpriteAtlas(atlasName, sprites);
    }
}
