namespace PebbleStorm.Engine.Platform;

/// <summary>
/// The two folders a scene's platform works in: the persistent data folder (records, preferences, logs,
/// downloads) and the package folder (the program's own folder with its packaged content). Every scene is
/// given its folders; only the program picks the user's real data folder (<see cref="ForUser"/>).
/// </summary>
public sealed record PlatformFolders(string PersistentDataPath, string PackagePath)
{
    /// <summary>This user's data folder on this system and the program's own folder.</summary>
    public static PlatformFolders ForUser() => new(PlatformServices.DefaultPersistentDataPath(), AppContext.BaseDirectory);
}
