using PebbleStorm.ContentBuilder;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Tests.shell;

/// <summary>
/// A fresh scene on the standard first-scene objects whose package holds archives built from the real
/// tables and templates of content/ plus short sound clips of known lengths, and whose data folder is
/// empty. <see cref="Boot"/> runs the real start task up to the main menu. Every log line is kept.
/// </summary>
sealed class ShellBed : IDisposable
{
    public const float Step = 0.05f;

    public readonly string Root = Directory.CreateTempSubdirectory("pebble-shell-").FullName;
    public readonly List<(string Text, LogType Type)> Log = new();
    public readonly Scene Scene;

    /// <summary>Clip lengths in seconds by name, in "Audio/Effect" and "Audio/Music".</summary>
    public static readonly Dictionary<string, float> Effects = new() { ["costgold"] = 0.25f, ["additem"] = 0.5f, ["btnEffect1"] = 0.1f };
    public static readonly Dictionary<string, float> Music = new() { ["login"] = 2f, ["pebbleStorm"] = 3f };

    public ShellBed(string? dataDir = null, string lang = "English", int seed = 7, Action<ContentSet>? more = null)
    {
        DataDir = dataDir ?? Path.Combine(Root, "data");
        Directory.CreateDirectory(PackageDir);
        Directory.CreateDirectory(DataDir);
        var content = Content();
        more?.Invoke(content);
        ArchivePacker.Write(content, Path.Combine(PackageDir, "AssetBundles"));
        Scene = TestScene.Create(DataDir, PackageDir, seed);
        Scene.Platform.SystemLanguage = lang;
        Scene.Log.MessageReceived += (text, _, type) => { lock (Log) Log.Add((text, type)); };
        FirstScene.BuildStandardObjects(Scene);
    }

    public string PackageDir => Path.Combine(Root, "package");
    public string DataDir { get; }
    public string RecordPath(string name) => Path.Combine(DataDir, "GM", name);

    public IEnumerable<string> Errors { get { lock (Log) return Log.Where(l => l.Type == LogType.Error).Select(l => l.Text).ToList(); } }

    public static ContentSet Content()
    {
        var set = new ContentSet();
        ContentSources.AddTables(set, Path.Combine(RepoPaths.Content, "Data"));
        ContentSources.AddTemplates(set, Path.Combine(RepoPaths.Content, "Templates"));
        foreach (var (name, length) in Effects) set.Add("Audio/Effect", name, ArchiveObjectKind.Clip, Silence(length));
        foreach (var (name, length) in Music) set.Add("Audio/Music", name, ArchiveObjectKind.Clip, Silence(length));
        return set;
    }

    static byte[] Silence(float seconds) => WavCodec.Encode(new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>Puts the first stage on "Main" and runs the first frame, in which it hands over to the game's <see cref="GameMain"/>.</summary>
    public GameMain Enter()
    {
        Scene.Find(FirstScene.MainNodeName)!.AddComponent<GameDriver>();
        Scene.Step(Step);
        return Scene.Find(FirstScene.MainNodeName)!.GetComponent<GameMain>() ?? throw new InvalidOperationException("The first stage did not hand over.");
    }

    /// <summary>Enters the game and runs its start task until the main menu is open.</summary>
    public GameMain Boot()
    {
        var main = Enter();
        for (int i = 0; i < 30 && !main.Started; i++) Scene.Step(Step);
        Assert.True(main.Started, "the boot did not reach the main menu");
        return main;
    }

    public void Run(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Step) Scene.Step(Step);
    }

    public void Dispose()
    {
        Scene.Quit();
        Scene.Platform.Shutdown();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
