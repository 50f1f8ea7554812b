using System.Security.Cryptography;
using PebbleStorm.FirstStage;

namespace PebbleStorm.ContentBuilder;

/// <summary>
/// Lays a built archive folder (<see cref="ArchivePacker"/>'s output) out as the content server's folder,
/// at the addresses the game asks for below the server's base address:
/// <c>{PackageName}/UpdateManifest.bytes</c> with its signature <c>UpdateManifest.bytes.sig</c>, and
/// <c>{PackageName}/AssetBundles/{name}</c> for every archive, the root index archive as
/// <c>AssetBundles.hotfix</c>. The new layout is put together beside the old one and then takes its place,
/// so a server keeps serving whole states.
/// </summary>
public static class Publisher
{
    /// <summary>Publishes <paramref name="builtDir"/> into <paramref name="serverRoot"/>; returns the package folder.</summary>
    public static string LayOut(string builtDir, string serverRoot, ECDsa key)
    {
        string manifestPath = Path.Combine(builtDir, URL.UpdateManifestName);
        byte[] manifest = File.ReadAllBytes(manifestPath);
        // refuse to sign what the game could not read
        var parsed = UpdateManifest.Parse(manifest);

        string package = Path.Combine(serverRoot, Config.PackageName);
        string staging = package + ".new";
        string old = package + ".old";
        if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        string archives = Path.Combine(staging, URL.AssetBundlesName);
        foreach (var entry in parsed.GetAssetEntryList())
        {
            string target = Path.Combine(archives, URL.RemoteArchiveName(entry.name));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(builtDir, entry.name), target);
        }
        File.WriteAllBytes(Path.Combine(staging, URL.UpdateManifestName), manifest);
        File.WriteAllBytes(Path.Combine(staging, URL.UpdateManifestName + ContentSigning.SignatureSuffix), ContentSigning.Sign(manifest, key));

        if (Directory.Exists(old)) Directory.Delete(old, recursive: true);
        if (Directory.Exists(package)) Directory.Move(package, old);
        Directory.Move(staging, package);
        if (Directory.Exists(old)) Directory.Delete(old, recursive: true);
        return package;
    }
}
