using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.FirstStage;

/// <summary>Folder and file names of the packed content, shared by both stages and by the archive builder.</summary>
public static class URL
{
    public const string AtlasFolder = "Atlas";
    public const string ControllersFolder = "Resources/Controllers";
    public const string ModelsFolder = "Resources/Models";
    public const string DataFolder = "Data";
    public const string AssemblyFolder = "Assembly";
    public const string SceneFolder = "Assets/Scenes";
    public const string ShaderAssetBundlePath = "Shaders/Shaders.assetbundle";
    public const string AssetBundleExtension = DriverURLUtils.AssetBundleExtension;
    public const string AssetBundlesName = DriverURLUtils.AssetBundlesName;
    public const string UpdateManifestName = "UpdateManifest.bytes";
    public const string ScoreFileName = "Score";
    public const string HotUpdateSuffix = ".hotfix";

    /// <summary>
    /// The name an archive of the manifest has on the content server below "AssetBundles": its own, but the
    /// root index archive "AssetBundles" is served as "AssetBundles.hotfix" (the publish step and the update agree on it).
    /// </summary>
    public static string RemoteArchiveName(string name) =>
        name.Split('/')[^1] == AssetBundlesName ? name + HotUpdateSuffix : name;

    /// <summary>The built-in game-logic module, loaded by this name from beside the program.</summary>
    public const string AssemblyName = "PebbleStorm.Logic";

    /// <summary>The object that holds the game-logic module's bytes inside the archive "Assembly".</summary>
    public const string ScriptAssemblyBundleName = "PebbleStorm.Logic.dll";

    /// <summary>
    /// The archive folder in use: the persistent one when it exists and the content update has completed,
    /// else the package's. Chosen on every call, so archives opened before the update finished keep
    /// coming from the package.
    /// </summary>
    public static string AssetBundlePath
    {
        get
        {
            string persistent = AssetBundlePersistentPath;
            return Directory.Exists(persistent) && HotUpdateManager.Instance.UpdateComplete ? persistent : AssetBundleStreamingAssetsPath;
        }
    }

    /// <summary>Where a content update puts the archives: "{data folder}/AssetBundles_{version}/AssetBundles".</summary>
    public static string AssetBundlePersistentPath =>
        string.Format("{0}/AssetBundles_{1}/AssetBundles", Scene.Current.Platform.PersistentDataPath, Config.BundleVersion);

    /// <summary>The archives that ship with the program: the folder "AssetBundles" beside it.</summary>
    public static string AssetBundleStreamingAssetsPath => InPackage(AssetBundlesName);

    /// <summary>The package's data copy folder beside the program (no flow of the game reads files through it).</summary>
    public static string DataFilePath => InPackage("DataCopy");

    /// <summary>The desktop operating system the program runs on.</summary>
    public static string PlatformFolder =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    // the current scene's package folder: scenes (tests) may run the game from different folders at once
    static string InPackage(string folder) => Path.Combine(Scene.Current.Platform.PackagePath, folder).Replace('\\', '/');
}
