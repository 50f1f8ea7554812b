namespace PebbleStorm.FirstStage;

/// <summary>Archive naming and addresses for the first stage (the game-logic module has the same rule in its own URLUtility).</summary>
public static class DriverURLUtils
{
    public const string AssetBundleExtension = ".assetbundle";
    public const string AssetBundlesName = "AssetBundles";

    /// <summary>
    /// The full name of an archive from its relative path: "UI/Panels" → "ui/panels/panels_ui.assetbundle".
    /// The path is lower-cased with "\" read as "/"; the name is the path, then the last piece, "_", the
    /// first piece and the extension. A path ending in "/" or whose last piece is "AssetBundles" (any case)
    /// is returned unchanged, which keeps the root index archive named "AssetBundles".
    /// </summary>
    public static string GetAssetBundleFullName(string relativePath)
    {
        string s = relativePath.ToLowerInvariant().Replace('\\', '/');
        string[] pieces = s.Split('/');
        string last = pieces[^1];
        string first = pieces[0];
        if (last.Length == 0 || string.Equals(last, AssetBundlesName, StringComparison.OrdinalIgnoreCase))
            return relativePath;
        return string.Format("{0}/{1}_{2}{3}", s, last, first, AssetBundleExtension);
    }

    /// <summary>The content server address: the base address followed by the application identifier; null when no server is set.</summary>
    public static string? GetCDNAddress() =>
        NetworkConfig.CDN_ADDRESS is string cdn ? string.Format("{0}/{1}", cdn, Config.PackageName) : null;

    /// <summary>The local update manifest: the version string immediately followed by "UpdateManifest.bytes", in the data folder.</summary>
    public static string GetUpdateManifestFilePath() =>
        Path.Combine(Engine.SceneGraph.Scene.Current.Platform.PersistentDataPath, Config.BundleVersion + URL.UpdateManifestName);

    /// <summary>The manifest that ships with the archives in use.</summary>
    public static string GetUpdateManifestStreamAssetPath() => Path.Combine(URL.AssetBundlePath, URL.UpdateManifestName);

    /// <summary>The downloaded game-logic module archive.</summary>
    public static string GetAssemblyAssetBundlePath() => Path.Combine(URL.AssetBundlePersistentPath, GetAssetBundleFullName(URL.AssemblyFolder));
}
