namespace PebbleStorm.Engine.Platform;

/// <summary>
/// The two folders a scene's platform works in: the persistent data folder (records, preferences, logs,
/// downloads) and the package folder (the program's own folder with its packaged content). Every scene is
/// given its folders; only the program's host falls back to the user's real data folder
/// (<see cref="PlatformServices.DefaultPersistentDataPath"/>) when no --data-dir is given.
/// </summary>
public sealed record PlatformFolders(string PersistentDataPath, string PackagePath);
