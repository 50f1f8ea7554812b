using System.Text.Json;
using PebbleStorm.Engine.Archives;
using PebbleStorm.FirstStage;

namespace PebbleStorm.ContentBuilder;

/// <summary>
/// Writes a <see cref="ContentSet"/> as the package's archive folder: one archive file per archive under
/// its full name, the root index archive "AssetBundles" (object "AssetBundleManifest": every archive with
/// its content hash and dependencies) and "UpdateManifest.bytes". An archive depends on every other
/// archive whose atlases its templates name ("Atlas/Icon/Bricks:ItemBomb" names the archive Atlas/Icon/Bricks).
/// </summary>
public static class ArchivePacker
{
    public const string IndexObjectName = "AssetBundleManifest";

    /// <summary>Writes everything into <paramref name="outDir"/>, which is emptied first; returns the index.</summary>
    public static ArchiveIndex Write(ContentSet set, string outDir)
    {
        if (Directory.Exists(outDir)) Directory.Delete(outDir, recursive: true);
        Directory.CreateDirectory(outDir);

        var atlasArchives = set.ArchivePaths.Where(p => set.Objects(p).Any(o => o.Kind == ArchiveObjectKind.Atlas)).ToHashSet(StringComparer.Ordinal);
        var entries = new List<ArchiveIndexEntry>();
        foreach (var path in set.ArchivePaths)
        {
            string fullName = DriverURLUtils.GetAssetBundleFullName(path);
            var objects = set.Objects(path).Select(o => new ArchiveObjectData(o.Name, o.Kind, o.Data)).ToList();
            string hash = ArchiveWriter.Write(Path.Combine(outDir, fullName), objects);
            var deps = Dependencies(set, path, atlasArchives).Select(DriverURLUtils.GetAssetBundleFullName).ToArray();
            entries.Add(new ArchiveIndexEntry(fullName, hash, deps));
        }
        var index = new ArchiveIndex(entries);
        ArchiveWriter.Write(Path.Combine(outDir, URL.AssetBundlesName),
            [new ArchiveObjectData(IndexObjectName, ArchiveObjectKind.Index, index.ToJsonBytes())]);

        var manifest = new UpdateManifest();
        manifest.AddAssetBundleManifest(outDir, index);
        manifest.SaveTo(Path.Combine(outDir, URL.UpdateManifestName));
        return index;
    }


    /// <summary>The other atlas archives that the templates of <paramref name="archivePath"/> name, sorted.</summary>
    static SortedSet<string> Dependencies(ContentSet set, string archivePath, HashSet<string> atlasArchives)
    {
        var deps = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var o in set.Objects(archivePath))
        {
            if (o.Kind != ArchiveObjectKind.Template) continue;
            JsonDocument doc;
            try { doc = JsonDocument.Parse(o.Data); }
            catch (JsonException e) { throw new FormatException($"Template \"{o.Name}\" of \"{archivePath}\" is not valid JSON: {e.Message}", e); }
            using (doc) CollectArchiveReferences(doc.RootElement, atlasArchives, deps);
        }
        deps.Remove(archivePath);
        return deps;
    }

    static void CollectArchiveReferences(JsonElement e, HashSet<string> atlasArchives, SortedSet<string> found)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) CollectArchiveReferences(p.Value, atlasArchives, found);
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) CollectArchiveReferences(item, atlasArchives, found);
                break;
            case JsonValueKind.String:
                string s = e.GetString()!;
                int colon = s.LastIndexOf(':');
                if (colon > 0 && atlasArchives.Contains(s[..colon])) found.Add(s[..colon]);
                break;
        }
    }
}
