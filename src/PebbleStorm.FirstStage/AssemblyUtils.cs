using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.FirstStage.Modules;

namespace PebbleStorm.FirstStage;

/// <summary>Finds the game-logic module the first stage hands over to.</summary>
public static class AssemblyUtils
{
    /// <summary>
    /// The module from the downloaded module archive when the build takes it (<see cref="Config.EnableLogicUpdate"/>)
    /// and the archive passes its check, else the built-in one. Throws <see cref="ModuleLoadException"/>
    /// when the built-in module cannot be used.
    /// </summary>
    public static GameModule LoadScripts() => Config.EnableLogicUpdate ? LoadScriptsFromBundle() : LoadDefault();

    static GameModule LoadDefault() => GameModule.LoadByName(URL.AssemblyName, Scene.Current.Platform.PackagePath);

    static GameModule LoadScriptsFromBundle()
    {
        var log = Scene.Current.Log;
        string path = DriverURLUtils.GetAssemblyAssetBundlePath();
        if (!File.Exists(path)) log.Info("File Not Exist");
        else if (Verify(path) is string problem) log.Warning($"The module archive \"{path}\" is not used: {problem}.");
        else
        {
            Archive? archive = null;
            try { archive = Archive.Open(path); }
            catch (ArchiveException e) { log.Warning("LoadScriptsFromAssembly: " + e.Message); }
            if (archive != null)
            {
                try
                {
                    log.Info($"The game-logic module is taken from its archive \"{path}\".");
                    var image = (TextAsset)archive.LoadObject(URL.ScriptAssemblyBundleName).Value;
                    return GameModule.LoadFromBytes(image.Bytes, null, Scene.Current.Platform.PackagePath);
                }
                catch (Exception e) when (e is ArchiveException or InvalidCastException or ModuleLoadException)
                {
                    log.Warning("LoadScriptsFromAssembly: " + e.Message);
                }
                finally { archive.Unload(destroyLoadedObjects: false); }
            }
        }
        log.Info("File Not Exist" + path);
        log.Info("use default assembly");
        return LoadDefault();
    }

    /// <summary>Null when the local manifest lists the module archive with this file's size and MD5; else why not.</summary>
    static string? Verify(string path)
    {
        string manifestPath = DriverURLUtils.GetUpdateManifestFilePath();
        string name = DriverURLUtils.GetAssetBundleFullName(URL.AssemblyFolder);
        UpdateManifest manifest;
        try { manifest = UpdateManifest.Parse(manifestPath); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            return $"the local update manifest \"{manifestPath}\" cannot be read ({e.Message})";
        }
        if (!manifest.GetAssetEntrys().TryGetValue(name, out var entry)) return $"the local update manifest has no entry {name}";
        long size = new FileInfo(path).Length;
        if (size != entry.size) return $"it has {size} bytes, the manifest says {entry.size}";
        string md5 = UpdateManifest.CalculateFileMD5(path);
        return md5 == entry.hash ? null : $"its MD5 is {md5}, the manifest says {entry.hash}";
    }
}
