using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.TestKit;

/// <summary>
/// Scenes for tests: each with a data folder of its own below one temporary folder of the test process
/// (made only when something is written, removed when the process ends) and the test's output folder as
/// its package folder, so no test reads or writes the user's real data.
/// </summary>
public static class TestScene
{
    static readonly string s_Root = Path.Combine(Path.GetTempPath(), $"pebblestorm-tests-{Environment.ProcessId}-{Guid.NewGuid():N}");

    static TestScene() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        try { if (Directory.Exists(s_Root)) Directory.Delete(s_Root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the system's temporary folder is cleaned later */ }
    };

    /// <summary>A new scene (now <see cref="Scene.Current"/> on this test's flow) with fresh folders.</summary>
    public static Scene Create(int seed = 0) => new(Folders(), seed);

    /// <summary>A new scene over <paramref name="dataDir"/> as its data folder, and <paramref name="packageDir"/> (the output folder when null) as its package folder.</summary>
    public static Scene Create(string dataDir, string? packageDir = null, int seed = 0) =>
        new(new PlatformFolders(dataDir, packageDir ?? AppContext.BaseDirectory), seed);

    /// <summary>A data folder nobody else uses (not yet made) and the output folder as the package folder.</summary>
    public static PlatformFolders Folders() => new(Path.Combine(s_Root, Guid.NewGuid().ToString("N")), AppContext.BaseDirectory);
}
