using System.Numerics;
using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.FirstStage;

namespace PebbleStorm.TestKit;

/// <summary>
/// The whole game running headless in the test's process, on the same loop as the program (<see cref="GameHost"/>),
/// on a fixed step, with its data folder in a fresh temporary folder that is removed afterwards. Input goes in as
/// script actions, so a test clicks, drags and types exactly as a script would; a node path may be given by its
/// tail ("PlayButton" or "Demo/PlayButton"). Anything the run logs is kept in <see cref="Log"/>.
/// The test project must reference the game-logic module, which is then the copy the run loads.
/// </summary>
public sealed class GameRun : IDisposable
{
    readonly StringWriter m_Messages = new();
    readonly List<(string Text, LogType Type)> m_Log = new();
    bool m_OwnsDataDir;

    GameRun(HostOptions options, Action<Scene> build)
    {
        DataDir = options.DataDir!;
        Host = new GameHost(options) { Messages = m_Messages };
        Host.Start(scene =>
        {
            scene.Log.MessageReceived += (text, _, type) => { lock (m_Log) m_Log.Add((text, type)); };
            build(scene);
        });
    }

    /// <summary>
    /// Starts the game: the standard first scene with the built-in game-logic module, unless
    /// <paramref name="build"/> fills the scene instead. <paramref name="dataDir"/> reuses a data folder
    /// (to see what an earlier run saved); by default each run gets a new one.
    /// </summary>
    /// <param name="gallery">Opens that one panel or widget alone over fixture records (<c>--gallery</c>).</param>
    public static GameRun Start(int seed = 1, float step = 1f / 60f, string? lang = null, string? dataDir = null, Action<Scene>? build = null,
        string? gallery = null)
    {
        var options = new HostOptions
        {
            Headless = true,
            Seed = seed,
            FixedDt = step,
            Lang = lang,
            Gallery = gallery,
            DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "pebblestorm-run-" + Guid.NewGuid().ToString("N")),
        };
        return new GameRun(options, build ?? FirstScene.Build) { m_OwnsDataDir = dataDir == null };
    }

    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public string DataDir { get; }
    /// <summary>The number of frames run so far.</summary>
    public int Frame => Host.FrameCount;
    public bool IsFinished => Host.IsFinished;

    /// <summary>Every log message so far, with its type.</summary>
    public IReadOnlyList<(string Text, LogType Type)> Log { get { lock (m_Log) return m_Log.ToList(); } }

    /// <summary>Messages the host wrote for the person running it (headless screenshots, script errors).</summary>
    public string HostMessages => m_Messages.ToString();

    /// <summary>Runs <paramref name="frames"/> frames, fewer if the game quits. Throws when a scripted action failed.</summary>
    public GameRun Step(int frames = 1)
    {
        for (int i = 0; i < frames && Host.RunFrame(); i++) { }
        if (Host.FailureMessage != null) throw new InvalidOperationException(Host.FailureMessage);
        return this;
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/> frames; false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (IsFinished) return false;
            Step();
        }
        return condition();
    }

    /// <summary>The first active node whose path ends with <paramref name="path"/>, or null.</summary>
    public Node? TryFind(string path) => Scene.FindByPathTail(path);

    /// <summary>The first active node whose path ends with <paramref name="path"/>; a missing node fails with the tree in the message.</summary>
    public Node Find(string path) =>
        TryFind(path) ?? throw new InvalidOperationException($"No active node \"{path}\" at frame {Frame}. The tree:\n{Dump()}");

    /// <summary>The text of the label on the node at <paramref name="path"/>.</summary>
    public string LabelText(string path) =>
        Find(path).GetComponent<Label>()?.Text ?? throw new InvalidOperationException($"\"{Find(path).Path}\" has no label.");

    /// <summary>Clicks the centre of the node at <paramref name="path"/> on the next frame, as the script's "click &lt;path&gt;", and runs that frame.</summary>
    public GameRun Click(string path)
    {
        Find(path);
        return Do(new ScriptAction(Frame, ScriptActionKind.ClickNode, 0) { Text = path });
    }

    /// <summary>Clicks a reference-canvas pixel (origin top-left, y down) and runs that frame.</summary>
    public GameRun Click(float x, float y) => Do(new ScriptAction(Frame, ScriptActionKind.Click, 0) { Position = new Vector2(x, y) });

    /// <summary>Drags from one reference pixel to another over <paramref name="frames"/> moves, and runs until the release is seen.</summary>
    public GameRun Drag(Vector2 from, Vector2 to, int frames = 5)
    {
        Host.Enqueue(new ScriptAction(Frame, ScriptActionKind.Drag, 0) { Position = from, EndPosition = to, Frames = frames });
        return Step(frames + 2);
    }

    /// <summary>Drags the node at <paramref name="path"/> from its centre by <paramref name="by"/> reference pixels (x right, y down).</summary>
    public GameRun Drag(string path, Vector2 by, int frames = 5)
    {
        var from = ReferencePixelOf(Find(path));
        return Drag(from, from + by, frames);
    }

    /// <summary>The reference pixel (origin top-left, y down) at the centre of a node's rectangle.</summary>
    public Vector2 ReferencePixelOf(Node node) => Scene.Screen.CanvasToReference(ScriptPlayer.CentreOf(node));

    /// <summary>Presses and releases a key within the next frame, and runs it.</summary>
    public GameRun PressKey(Key key) => Do(new ScriptAction(Frame, ScriptActionKind.KeyPress, 0) { Text = KeyNames.ToName(key) });

    public GameRun KeyDown(Key key) => Do(new ScriptAction(Frame, ScriptActionKind.KeyDown, 0) { Text = KeyNames.ToName(key) });

    public GameRun KeyUp(Key key) => Do(new ScriptAction(Frame, ScriptActionKind.KeyUp, 0) { Text = KeyNames.ToName(key) });

    /// <summary>Types characters into the focused input field on the next frame.</summary>
    public GameRun Type(string text) => Do(new ScriptAction(Frame, ScriptActionKind.Type, 0) { Text = text });

    /// <summary>The window losing (false) or regaining (true) focus before the next frame.</summary>
    public GameRun Focus(bool gained) =>
        Do(new ScriptAction(Frame, gained ? ScriptActionKind.FocusGained : ScriptActionKind.FocusLost, 0));

    GameRun Do(ScriptAction action)
    {
        Host.Enqueue(action);
        return Step();
    }

    /// <summary>The tree dump of the current frame, in the format of <c>--dump</c>.</summary>
    public string Dump() => TreeDump.Write(Scene);

    /// <summary>Ends the run through the normal quit path (records and preferences are saved).</summary>
    public void Quit() => Host.Finish();

    public void Dispose()
    {
        Host.Finish();
        if (m_OwnsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
