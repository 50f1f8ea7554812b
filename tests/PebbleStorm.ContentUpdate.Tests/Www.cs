using System.Security.Cryptography;
using PebbleStorm.ContentBuilder;
using PebbleStorm.FirstStage;

namespace PebbleStorm.ContentUpdate.Tests;

/// <summary>A content server's folder laid out by the publish step, which a test may then spoil on purpose.</summary>
sealed class Www : IDisposable
{
    public Www(string build, ECDsa key)
    {
        Publisher.LayOut(build, Root, key);
    }

    public string Root { get; } = Directory.CreateTempSubdirectory("pebble-www-").FullName;
    public string Package => Path.Combine(Root, Config.PackageName);
    public string ManifestPath => Path.Combine(Package, URL.UpdateManifestName);
    public string SignaturePath => ManifestPath + ContentSigning.SignatureSuffix;
    public byte[] Manifest => File.ReadAllBytes(ManifestPath);

    /// <summary>The served file of an archive entry (the root index archive under its ".hotfix" name).</summary>
    public string ArchiveFile(string name) =>
        Path.Combine(Package, URL.AssetBundlesName, name == URL.AssetBundlesName ? name + URL.HotUpdateSuffix : name);

    /// <summary>Replaces the manifest and signs it with <paramref name="key"/>.</summary>
    public void SetManifest(byte[] manifest, ECDsa key)
    {
        File.WriteAllBytes(ManifestPath, manifest);
        File.WriteAllBytes(SignaturePath, ContentSigning.Sign(manifest, key));
    }

    /// <summary>Rewrites the manifest's line of <paramref name="name"/> and signs the result with <paramref name="key"/>.</summary>
    public void EditEntry(string name, Func<AssetEntry, AssetEntry> edit, ECDsa key)
    {
        var manifest = UpdateManifest.Parse(Manifest);
        var edited = new UpdateManifest();
        foreach (var e in manifest.GetAssetEntryList()) edited.AddAssetEntry(e.name == name ? edit(e) : e);
        SetManifest(edited.ToBytes(), key);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
