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

    /// <summary>The built-in game-logic module, loaded by this name from beside the program.</summary>
    public const string AssemblyName = "PebbleStorm.Logic";

    /// <summary>The object that holds the game-logic module's bytes inside the archive "Assembly".</summary>
    public const string ScriptAssemblyBundleName = "PebbleStorm.Logic.dll";
}
