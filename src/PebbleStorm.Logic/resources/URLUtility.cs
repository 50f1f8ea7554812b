using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Resources;

/// <summary>Archive names and paths of the game-logic module.</summary>
public static class URLUtility
{
    /// <summary>"UI/Panels" → "ui/panels/panels_ui.assetbundle"; the root index archive keeps the name "AssetBundles" (the first stage's rule).</summary>
    public static string GetAssetBundleFullName(string relativePath) => DriverURLUtils.GetAssetBundleFullName(relativePath);

    /// <summary>The archive file of <paramref name="relativePath"/> in the archive folder in use.</summary>
    public static string GetAssetBundleFullPath(string relativePath) =>
        Path.Combine(URL.AssetBundlePath, GetAssetBundleFullName(relativePath));

    /// <summary>"Icon/Bricks" → "Atlas/Icon/Bricks".</summary>
    public static string GetAtlasURL(string atlasFolder) => URL.AtlasFolder + "/" + atlasFolder;

    /// <summary>Where the content server keeps the archives; null when no server is set.</summary>
    public static string? GetCDNAssetBundlePath() =>
        DriverURLUtils.GetCDNAddress() is string server ? server + "/" + URL.AssetBundlesName : null;

    // ---- naming helpers of the archive-building step (not used at run time) ----

    const string AssetsPrefix = "Assets/";

    /// <summary>"Assets/UI/Panels/LoginPanel.prefab" → "UI/Panels/LoginPanel.assetbundle".</summary>
    public static string AssetPathToAssetbundleName(string assetPath) =>
        Path.ChangeExtension(StripAssets(assetPath), URL.AssetBundleExtension).Replace('\\', '/');

    /// <summary>"Assets/Atlas/Icon/Bricks" → "Atlas/Icon/Bricks/Bricks_Atlas.assetbundle".</summary>
    public static string GetSpriteAtlasAssetBundlePath(string atlasFolderPath)
    {
        string folder = StripAssets(atlasFolderPath).TrimEnd('/');
        return string.Format("{0}/{1}_Atlas{2}", folder, LastPiece(folder), URL.AssetBundleExtension);
    }

    /// <summary>"Icon/Bricks" → "Atlas/Icon/Bricks/Bricks_Atlas.assetbundle".</summary>
    public static string GetAtlasAssetBundlePath(string atlasFolder) =>
        string.Format("{0}/{1}/{2}_Atlas{3}", URL.AtlasFolder, atlasFolder, LastPiece(atlasFolder), URL.AssetBundleExtension);

    /// <summary>"Icon/Bricks" → "Assets/Atlas/Icon/Bricks/Bricks_Atlas.spriteatlas".</summary>
    public static string GetAtlasPlatformUrl(string name) =>
        string.Format("Assets/{0}/{1}/{2}.spriteatlas", URL.AtlasFolder, name, LastPiece(name) + "_Atlas");

    static string StripAssets(string path)
    {
        path = path.Replace('\\', '/');
        return path.StartsWith(AssetsPrefix, StringComparison.Ordinal) ? path[AssetsPrefix.Length..] : path;
    }

    static string LastPiece(string path) => path.Replace('\\', '/').TrimEnd('/').Split('/')[^1];
}
