using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.FirstStage;

/// <summary>
/// The state of the content update and the local update manifest. The archive folder choice reads
/// <see cref="UpdateComplete"/>: until it is set, archives come from the package even when a persistent
/// archive folder exists.
/// </summary>
public sealed class HotUpdateManager : SceneSingleton<HotUpdateManager>
{
    bool m_UpdateComplete;
    UpdateManifest? m_UpdateManifest;

    /// <summary>True once the update check ran to its end, or the first stage entered the game.</summary>
    public bool UpdateComplete => m_UpdateComplete;

    public void SetUpdateComplete(bool complete) => m_UpdateComplete = complete;

    /// <summary>The local manifest held in this run, or null when no update check loaded one.</summary>
    public UpdateManifest? HeldUpdateManifest => m_UpdateManifest;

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
}
