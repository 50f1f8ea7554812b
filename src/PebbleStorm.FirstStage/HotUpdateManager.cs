namespace PebbleStorm.FirstStage;

/// <summary>
/// The state of the content update. The archive folder choice reads <see cref="UpdateComplete"/>: until
/// it is set, archives come from the package even when a persistent archive folder exists.
/// </summary>
public sealed class HotUpdateManager : SceneSingleton<HotUpdateManager>
{
    bool m_UpdateComplete;

    /// <summary>True once the update check ran to its end, or the first stage entered the game.</summary>
    public bool UpdateComplete => m_UpdateComplete;

    public void SetUpdateComplete(bool complete) => m_UpdateComplete = complete;
}
