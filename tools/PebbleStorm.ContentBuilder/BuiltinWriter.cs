using System.Text.Json;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Platform;

namespace PebbleStorm.ContentBuilder;

/// <summary>
/// Writes the program's built-in resources (<see cref="BuiltinResources"/>): every built-in template as
/// "{Name}.json", and a copy of each atlas those templates name ("Atlas/UI:PanelBg") as
/// "{atlas path}/{atlas}.atlas.json" with its texture, taken from the archives of the same build so the
/// built-in panels wear exactly the game's skin.
/// </summary>
public static class BuiltinWriter
{
    /// <summary>Writes into <paramref name="outDir"/>, which is emptied first.</summary>
    public static void Write(IReadOnlyDictionary<string, byte[]> templates, ContentSet archives, string outDir)
    {
        if (Directory.Exists(outDir)) Directory.Delete(outDir, recursive: true);
        Directory.CreateDirectory(outDir);
        var atlasPaths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (name, json) in templates)
        {
            File.WriteAllBytes(Path.Combine(outDir, name + ".json"), json);
            using var doc = ParseTemplate(name, json);
            CollectAtlasPaths(doc.RootElement, atlasPaths);
        }
        foreach (var atlasPath in atlasPaths)
        {
            var objects = archives.Objects(atlasPath);
            var atlas = objects.FirstOrDefault(o => o.Kind == ArchiveObjectKind.Atlas)
                ?? throw new FormatException($"A built-in template names the atlas \"{atlasPath}\", which no archive of the build holds.");
            var description = AtlasDocument.Parse(atlas.Data);
            var texture = objects.FirstOrDefault(o => o.Name == description.Texture && o.Kind == ArchiveObjectKind.Texture)
                ?? throw new FormatException($"The atlas \"{atlasPath}\" names the missing texture \"{description.Texture}\".");
            string folder = Path.Combine(outDir, atlasPath);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, atlas.Name + BuiltinResources.AtlasSuffix), atlas.Data);
            File.WriteAllBytes(Path.Combine(folder, texture.Name), texture.Data);
        }
    }

    static JsonDocument ParseTemplate(string name, byte[] json)
    {
        try { return JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException($"Built-in template \"{name}\" is not valid JSON: {e.Message}", e); }
    }

    // every "Sprite": "atlas path:sprite" value names an atlas
    static void CollectAtlasPaths(JsonElement e, SortedSet<string> found)
    {
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) CollectAtlasPaths(item, found);
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "Sprite" && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { } s && s.LastIndexOf(':') is > 0 and var colon)
                found.Add(s[..colon]);
            else CollectAtlasPaths(p.Value, found);
        }
    }
}
