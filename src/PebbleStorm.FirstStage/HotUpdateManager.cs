using System.Collections;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.FirstStage;

/// <summary>
/// The content update and the local update manifest. <see cref="Initialize"/> downloads the server's
/// manifest, trusts it only with a valid signature (<see cref="ContentSigning"/>), and runs
/// <see cref="CheckUpdate"/>: every new or changed archive is downloaded into the persistent archive folder
/// and recorded in the local manifest. A download lands only whole and checked — into a temporary file that
/// replaces the old one only when its size and hash are the manifest's — so a failure never leaves a torn or
/// foreign file behind, and what is not recorded is fetched again next time. The archive folder choice reads
/// <see cref="UpdateComplete"/>: until it is set, archives come from the package even when a persistent
/// archive folder exists.
/// </summary>
public sealed class HotUpdateManager : SceneSingleton<HotUpdateManager>, ITPSManager
{
    /// <summary>A server manifest larger than this is refused (a real one is a few kilobytes).</summary>
    public const long MaxManifestBytes = 4 * 1024 * 1024;

    UpdateManifest? m_CDNManifest;
    UpdateManifest? m_UpdateManifest;
    bool m_UpdateComplete;
    bool m_NeedUpdate;

    /// <summary>The progress listener: ratio, downloaded bytes, total bytes, entry text (set by the update panel).</summary>
    public Action<float, float, float, string>? updateReporter;

    /// <summary>True once the update check ran to its end, or the first stage entered the game.</summary>
    public bool UpdateComplete => m_UpdateComplete;

    /// <summary>True when the check found at least one archive to download.</summary>
    public bool NeedUpdate => m_NeedUpdate;

    public void SetUpdateComplete(bool complete) => m_UpdateComplete = complete;

    /// <summary>The local manifest held in this run, or null when no update check loaded one.</summary>
    public UpdateManifest? HeldUpdateManifest => m_UpdateManifest;

    /// <summary>The server's manifest of this run, when it was downloaded and its signature held.</summary>
    public UpdateManifest? ServerManifest => m_CDNManifest;

    /// <summary>Whether the machine reaches any network.</summary>
    public static bool NetAvailable => Scene.Current.Platform.IsNetworkReachable;

    /// <summary>Whether it reaches it through a local area network (the desktop's only kind).</summary>
    public static bool IsWifi => Scene.Current.Platform.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The update task: the server's manifest, then the check.</summary>
    public IEnumerator Initialize()
    {
        var platform = Scene.Platform;
        string? server = DriverURLUtils.GetCDNAddress();
        if (server == null)
        {
            Scene.Log.Error(string.Format("[Error occur in HotUpdateManager : {0} code: {1}", "no content server address is set", 0));
            yield return null;
            yield return CheckUpdate(LoadUpdateManifest());
            yield break;
        }
        string address = string.Format("{0}/{1}", server, URL.UpdateManifestName);
        Scene.Log.Info("URL" + address);
        var timeout = NetworkConfig.Current.Timeout;
        var request = platform.Get(address, null, MaxManifestBytes, timeout);
        var signature = platform.Get(address + ContentSigning.SignatureSuffix, null, 1024, timeout);
        while (!request.IsDone || !signature.IsDone) yield return request.DownloadProgress;

        if (request.IsSuccess)
        {
            Scene.Log.Info("download latest updatemanifest success !!!");
            m_CDNManifest = ReadServerManifest(request.Data, signature, out string? problem);
            if (m_CDNManifest != null)
            {
                Scene.Log.Info("latest updatemanifest totalsize : " + m_CDNManifest.TotalReadableSize());
                yield return CheckUpdate(LoadUpdateManifest());
                yield break;
            }
            Scene.Log.Error(string.Format("[Error occur in HotUpdateManager : {0} code: {1}", problem, request.ResponseCode));
        }
        else
        {
            Scene.Log.Error(string.Format("[Error occur in HotUpdateManager : {0} code: {1}", request.Error, request.ResponseCode));
        }
        yield return null;
        yield return CheckUpdate(LoadUpdateManifest());
    }

    /// <summary>
    /// The server's manifest when it parses and carries a valid signature of the package's key, without the
    /// entries whose names would lead outside the archive folder (each one logged); otherwise null and why.
    /// </summary>
    UpdateManifest? ReadServerManifest(byte[] bytes, WebRequest signature, out string? problem)
    {
        problem = null;
        if (!signature.IsSuccess)
        {
            problem = $"the update manifest has no signature ({signature.Error})";
            return null;
        }
        using (var key = LoadPublicKey(out problem))
        {
            if (key == null) return null;
            if (!ContentSigning.Verify(bytes, signature.Data, key))
            {
                problem = "the update manifest's signature does not match it";
                return null;
            }
        }
        UpdateManifest parsed;
        try { parsed = UpdateManifest.Parse(bytes); }
        catch (FormatException e)
        {
            problem = "the update manifest cannot be read: " + e.Message;
            return null;
        }
        var accepted = new UpdateManifest();
        string folder = URL.AssetBundlePersistentPath;
        foreach (var entry in parsed.GetAssetEntryList())
        {
            if (ArchiveNames.Resolve(folder, entry.name, out string reason) == null)
                Scene.Log.Error(string.Format("The server manifest names the archive \"{0}\", which is skipped: {1}.", entry.name, reason));
            else if (entry.size < 0)
                Scene.Log.Error(string.Format("The server manifest gives the archive \"{0}\" the size {1}; it is skipped.", entry.name, entry.size));
            else accepted.AddAssetEntry(entry);
        }
        return accepted;
    }

    System.Security.Cryptography.ECDsa? LoadPublicKey(out string? problem)
    {
        string path = Path.Combine(Scene.Platform.PackagePath, ContentSigning.PublicKeyFileName);
        try
        {
            problem = null;
            return ContentSigning.ReadKey(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            problem = $"the update manifest cannot be checked: no usable public key in \"{path}\" ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// The check-and-download task against the local manifest <paramref name="oldManifest"/>. Without a
    /// server manifest (or without a local one) it changes nothing.
    /// </summary>
    public IEnumerator CheckUpdate(UpdateManifest? oldManifest)
    {
        if (m_CDNManifest == null || oldManifest == null)
        {
            yield return null;
            yield break;
        }
        string folder = URL.AssetBundlePersistentPath;
        UpdateManifest toUpdate;
        if (Directory.Exists(folder)) toUpdate = oldManifest.GetDiffManifest(m_CDNManifest);
        else
        {
            Scene.Log.Info(string.Format("Try Create AssetBundle PersistentPath : {0}", folder));
            string? failure = null;
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = e.Message; }
            if (failure != null)
            {
                Scene.Log.Error(string.Format("[Error occur in HotUpdateManager : the archive folder \"{0}\" cannot be made: {1} code: {2}", folder, failure, 0));
                yield return null;
                yield break;
            }
            Scene.Log.Info(string.Format("Create AssetBundle PersistentPath : {0} Success= ==============", folder));
            toUpdate = m_CDNManifest;
        }

        var list = toUpdate.GetAssetEntryList();
        int count = list.Count;
        float total = toUpdate.TotalSize();
        float downloaded = 0;
        ReportProgress(0, total, string.Format("{0}/{1}", 0, count));
        m_NeedUpdate = count > 0;
        string server = DriverURLUtils.GetCDNAddress()!;
        var timeout = NetworkConfig.Current.Timeout;

        for (int i = 0; i < count; i++)
        {
            var entry = list[i];
            string address = string.Format("{0}/{1}/{2}", server, URL.AssetBundlesName, URL.RemoteArchiveName(entry.name));
            string destination = ArchiveNames.Resolve(folder, entry.name, out _)!;
            var handler = new CustomDownHandlerAssetBundle(destination, entry.size);
            var request = Scene.Platform.Get(address, handler, entry.size, timeout);
            while (!request.IsDone) yield return request.DownloadProgress;

            string? problem = handler.Failure ?? request.Error ?? (handler.IsComplete ? Check(handler, entry) : "the download did not complete");
            if (problem == null)
            {
                try { SafeFile.MoveOver(handler.TempPath, destination); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"\"{destination}\" cannot be replaced: {e.Message}"; }
            }
            if (problem == null)
            {
                oldManifest.AddOrUpdate(entry);
                downloaded += entry.size;
                ReportProgress(downloaded, total, string.Format("{0}-{1}/{2}", entry.name, i, count));
                Scene.Log.Info(string.Format("download {0} success !!! size: {1}", entry.name, entry.ReadableSize));
            }
            else
            {
                handler.Discard();
                Scene.Log.Error(string.Format("[Error occur in HotUpdateManager : download {0} failed: {1} code: {2}", entry.name, problem, request.ResponseCode));
                yield return null;
            }
        }

        ReportProgress(downloaded, total, string.Format("{0}/{1}", count, count));
        if (count == 0) Scene.Log.Info("the assetBundle are latest !!!");
        else
        {
            Scene.Log.Info("override all lastest assetBundle complete!!!");
            m_UpdateManifest = oldManifest;
            FlushUpdateManifest();
        }
        RestoreFromPackage(oldManifest, folder);
        m_UpdateComplete = true;
        yield return null;
    }

    /// <summary>Null when the downloaded file is the entry's: its size, and its hash as the manifest computes it.</summary>
    static string? Check(CustomDownHandlerAssetBundle handler, AssetEntry entry)
    {
        if (handler.BytesWritten != entry.size) return $"{handler.BytesWritten} bytes arrived, the manifest says {entry.size}";
        string actual;
        if (UpdateManifest.IsHashedAsFile(entry.name)) actual = UpdateManifest.CalculateFileMD5(handler.TempPath);
        else
        {
            try
            {
                var archive = Archive.Open(handler.TempPath);
                try { actual = archive.ComputeContentHash(); }
                finally { archive.Unload(destroyLoadedObjects: false); }
            }
            catch (ArchiveException e) { return "it is not a readable archive: " + e.Message; }
        }
        return string.Equals(actual, entry.hash, StringComparison.Ordinal) ? null : $"its hash is {actual}, the manifest says {entry.hash}";
    }

    /// <summary>
    /// Once the persistent folder is in use it must hold every archive the local manifest lists. One that is
    /// missing there (its download failed on the check that made the folder, or the server no longer lists
    /// it) is copied from the package when the package holds that very version (same hash), so the game
    /// never starts on a folder with holes that the package could fill.
    /// </summary>
    void RestoreFromPackage(UpdateManifest local, string folder)
    {
        string packageFolder = URL.AssetBundleStreamingAssetsPath;
        UpdateManifest? packaged = null;
        foreach (var entry in local.GetAssetEntryList())
        {
            string? path = ArchiveNames.Resolve(folder, entry.name, out _);
            if (path == null || File.Exists(path)) continue;
            packaged ??= ReadPackagedManifest(out _);
            if (packaged == null) return;
            if (!packaged.GetAssetEntrys().TryGetValue(entry.name, out var shipped) || shipped.hash != entry.hash) continue;
            try
            {
                SafeFile.Write(path, File.ReadAllBytes(Path.Combine(packageFolder, entry.name)));
                Scene.Log.Info(string.Format("{0} is taken from the package into \"{1}\".", entry.name, folder));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Scene.Log.Error(string.Format("{0} cannot be copied from the package: {1}", entry.name, e.Message));
            }
        }
    }

    /// <summary>
    /// The local manifest: the file in the data folder; when there is none, or it cannot be read (it is then
    /// set aside as ".bad"), the package's manifest, saved at once as the local one. Null, with an error line,
    /// when the package's manifest cannot be read either: the game then starts on the package as it is.
    /// </summary>
    public UpdateManifest? LoadUpdateManifest()
    {
        m_UpdateManifest = null;
        string local = DriverURLUtils.GetUpdateManifestFilePath();
        if (File.Exists(local))
        {
            try
            {
                m_UpdateManifest = UpdateManifest.Parse(local);
                return m_UpdateManifest;
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                string kept = "";
                try { kept = $"; it is kept as \"{SafeFile.SetAside(local)}\""; }
                catch (Exception m) when (m is IOException or UnauthorizedAccessException) { kept = $"; it cannot be moved aside ({m.Message})"; }
                Scene.Log.Error(string.Format("The local update manifest \"{0}\" cannot be read ({1}){2}; the package's manifest takes its place.", local, e.Message, kept));
            }
        }
        var packaged = ReadPackagedManifest(out string? problem);
        if (packaged == null)
        {
            Scene.Log.Error(string.Format("The package's update manifest cannot be read ({0}); the game starts on the package as it is.", problem));
            return null;
        }
        m_UpdateManifest = packaged;
        FlushUpdateManifest();
        return packaged;
    }

    // the one blocking read of the update: a local file of a few kilobytes
    static UpdateManifest? ReadPackagedManifest(out string? problem)
    {
        string path = DriverURLUtils.GetUpdateManifestStreamAssetPath();
        try
        {
            problem = null;
            return UpdateManifest.Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            problem = $"\"{path}\": {e.Message}";
            return null;
        }
    }

    /// <summary>Holds <paramref name="manifest"/> as the local manifest and writes it (<see cref="DriverURLUtils.GetUpdateManifestFilePath"/>).</summary>
    public void SaveUpdateManifest(UpdateManifest manifest)
    {
        m_UpdateManifest = manifest;
        FlushUpdateManifest();
    }

    /// <summary>Writes the held local manifest, if any; a run without an update check holds none and writes nothing.</summary>
    public void FlushUpdateManifest()
    {
        if (m_UpdateManifest == null) return;
        string path = DriverURLUtils.GetUpdateManifestFilePath();
        try
        {
            // through a temporary file, so a crash mid-write keeps the last good manifest
            SafeFile.Write(path, m_UpdateManifest.ToBytes());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error(string.Format("The update manifest \"{0}\" could not be written: {1}", path, e.Message));
        }
    }

    void ReportProgress(float downloadedSize, float totalSize, string updateEntry) =>
        updateReporter?.Invoke(totalSize == 0 ? 0 : downloadedSize / totalSize, downloadedSize, totalSize, updateEntry);
}
