using System.Diagnostics;
using System.Globalization;
using PebbleStorm.Engine.Platform.Adverts;
using PebbleStorm.Engine.Audio;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Hosting;

/// <summary>
/// The game loop, with a window or headless, driven by the automation switches. One frame is: the window's
/// events, the script's input for the frame, one <see cref="Scene.Step"/>, the recorder, the drawing, then
/// the script's probes. The clocks advance by <c>--fixed-dt</c> when given; otherwise a windowed run
/// advances by the real time that passed (at most <see cref="MaxFrameStep"/>), while a headless run and a
/// recorded run step 1/60 s a frame, so they repeat frame for frame. The run ends after <c>--frames</c>
/// frames, on a script's <c>quit</c>, when the game quits, or when the window closes; every end goes through
/// the same quit path: the final screenshot and dump, <see cref="Scene.Quit"/> (records are saved there),
/// then the platform's shutdown (preferences saved) and the record's end. While a script plays, the
/// window's live keyboard, mouse and focus are ignored: the script is the run's whole input.
/// A headless run draws nothing, so its screenshots write no file and say so on the error stream.
/// </summary>
public sealed class GameHost
{
    /// <summary>The longest step a windowed run takes, so a stall (a dragged window, a debugger) does not jump the game.</summary>
    public const float MaxFrameStep = 0.1f;

    readonly HostOptions m_Options;
    readonly Func<Scene, IGameWindow>? m_WindowFactory;
    readonly ScriptPlayer m_Player;
    readonly List<ScriptAction> m_Probes = new();
    readonly Stopwatch m_Clock = new();
    readonly string m_DataDir;
    IGameWindow? m_Window;
    InputRecorder? m_Recorder;
    Scene? m_Scene;
    double m_LastTime;
    bool m_Finished;

    /// <summary>
    /// Reads the script at once, so a bad line stops the program before anything starts (throws
    /// <see cref="ScriptException"/>). <paramref name="windowFactory"/> opens the window for the new scene; it is not called
    /// for a headless run and may be null only then.
    /// </summary>
    public GameHost(HostOptions options, Func<Scene, IGameWindow>? windowFactory = null)
    {
        m_Options = options;
        m_WindowFactory = windowFactory;
        if (!options.Headless && windowFactory == null)
            throw new ArgumentException("A run with a window needs a window factory; use --headless to run without.", nameof(windowFactory));
        m_Player = new ScriptPlayer(options.ScriptPath != null ? ScriptParser.ParseFile(options.ScriptPath) : null);
        Seed = options.Seed ?? Environment.TickCount;
        m_DataDir = options.DataDir ?? PlatformServices.DefaultPersistentDataPath();
        // the folders and files the run writes from its start are made now, so a bad path stops it before any frame
        try { Directory.CreateDirectory(m_DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostOptionsException($"The data folder \"{m_DataDir}\" cannot be created: {e.Message}");
        }
        if (options.RecordPath != null)
        {
            try { m_Recorder = InputRecorder.ToFile(options.RecordPath, RecordHeader()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new HostOptionsException($"--record cannot write \"{options.RecordPath}\": {e.Message}");
            }
        }
    }

    /// <summary>Whether the scene's log also goes to the error stream, from the scene's first line on.</summary>
    public bool EchoLog { get; set; }

    /// <summary>Messages for the person running the program (headless screenshots, script errors).</summary>
    public TextWriter Messages { get; set; } = Console.Error;

    public Scene Scene => m_Scene ?? throw new InvalidOperationException("The host has not started.");
    public HostOptions Options => m_Options;
    public int Seed { get; }
    /// <summary>The number of frames run so far; the next frame has this number.</summary>
    public int FrameCount { get; private set; }
    public bool IsFinished => m_Finished;
    /// <summary>Why the run stopped early with an error, or null.</summary>
    public string? FailureMessage { get; private set; }

    /// <summary>The step every frame takes, or null when it follows the real clock.</summary>
    public float? FixedStep => m_Options.FixedDt ?? (m_Options.Headless || m_Options.RecordPath != null ? HostOptions.RecordingStep : null);

    /// <summary>
    /// Makes the scene with its data folder, seed and language, opens the window, and lets <paramref name="buildFirstScene"/> fill it.
    /// A window that cannot be opened ends the run at once with <see cref="FailureMessage"/> set.
    /// </summary>
    public Scene Start(Action<Scene> buildFirstScene)
    {
        if (m_Scene != null) throw new InvalidOperationException("The host has already started.");
        var scene = new Scene(new PlatformFolders(m_DataDir, AppContext.BaseDirectory), Seed);
        m_Scene = scene;
        scene.Log.EchoToConsole = EchoLog;
        if (m_Options.Lang != null) scene.Platform.SystemLanguage = m_Options.Lang;
        scene.Platform.NetworkSwitches.Cdn = m_Options.Cdn;
        scene.Platform.NetworkSwitches.Server = m_Options.Server;
        scene.Platform.NetworkSwitches.Port = m_Options.Port;
        scene.Platform.NetworkSwitches.Lan = m_Options.Lan;
        scene.Platform.StartScene2D = m_Options.Scene2D;
        scene.Platform.GalleryEntry = m_Options.Gallery;
        if (m_Options.Ads is { } ads) scene.Platform.Adverts = new DesktopAdvertService(scene, scene.Platform.PersistentDataPath) { Mode = ads };
        if (m_Options.Headless) scene.Audio = new SilentAudioDevice(scene.Log, "a headless run opens no sound device");

        if (!m_Options.Headless)
        {
            // no display or no graphics driver: the run ends with an error before its first frame
            try { scene.Window = m_Window = m_WindowFactory!(scene); }
            catch (InvalidOperationException e)
            {
                Fail($"{e.Message} (--headless runs without a window)");
                return scene;
            }
        }

        buildFirstScene(scene);
        m_Clock.Start();
        return scene;
    }

    string RecordHeader()
    {
        string step = (FixedStep ?? HostOptions.RecordingStep).ToString("R", CultureInfo.InvariantCulture);
        return "Pebble Storm input record, one action a line: <frame> <action>.\n" +
               $"Replay with: --script <this file> --seed {Seed.ToString(CultureInfo.InvariantCulture)} --fixed-dt {step}";
    }

    /// <summary>Schedules an action as if it were a script line (tests drive the game this way).</summary>
    public void Enqueue(ScriptAction action) => m_Player.Add(action);

    /// <summary>Runs one frame. Returns false once the run has ended (the quit path has then run).</summary>
    public bool RunFrame()
    {
        if (m_Finished) return false;
        var scene = Scene;
        int frame = FrameCount;

        m_Window?.PollEvents(scene, takeInput: m_Options.ScriptPath == null);
        if (m_Window is { CloseRequested: true }) { Finish(); return false; }

        try { m_Player.ApplyInput(frame, scene); }
        catch (ScriptException e) { Fail("Script error: " + e.Message); return false; }

        scene.Step(NextStep());
        FrameCount++;
        m_Recorder?.Capture(frame, scene);
        m_Window?.Draw(scene);

        bool quit = false;
        m_Player.TakeProbes(frame, m_Probes);
        foreach (var probe in m_Probes)
        {
            switch (probe.Kind)
            {
                case ScriptActionKind.Screenshot: Screenshot(probe.Text); break;
                case ScriptActionKind.Dump: Dump(probe.Text); break;
                case ScriptActionKind.Quit: quit = true; break;
            }
        }

        if (scene.Platform.ErrorMessage is string error && FailureMessage == null)
        {
            FailureMessage = error;
            Messages.WriteLine(error);
        }
        if (quit || scene.QuitRequested || (m_Options.Frames is int n && FrameCount >= n))
        {
            Finish();
            return false;
        }
        return true;
    }

    float NextStep()
    {
        double now = m_Clock.Elapsed.TotalSeconds;
        double real = now - m_LastTime;
        m_LastTime = now;
        return FixedStep ?? (float)Math.Min(real, MaxFrameStep);
    }

    /// <summary>Runs from the start to the end; returns the exit code: 0, or 1 when the run stopped with an error.</summary>
    public int Run(Action<Scene> buildFirstScene)
    {
        Start(buildFirstScene);
        while (RunFrame()) { }
        return FailureMessage == null ? 0 : 1;
    }

    void Fail(string message)
    {
        FailureMessage = message;
        Messages.WriteLine(message);
        Finish();
    }

    void Screenshot(string path)
    {
        if (m_Window == null)
        {
            Messages.WriteLine($"Headless: nothing is drawn, so no screenshot is written to \"{path}\".");
            return;
        }
        var window = m_Window;
        WriteOutput("screenshot", path, () => window.SaveScreenshot(path));
    }

    void Dump(string path) => WriteOutput("dump", path, () => TreeDump.WriteFile(Scene, path));

    /// <summary>A probe file that cannot be written is reported and logged and makes the run end with an error; the game goes on.</summary>
    void WriteOutput(string what, string path, Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string message = ScriptException.Printable($"The {what} \"{path}\" could not be written: {e.Message}");
            Messages.WriteLine(message);
            Scene.Log.Error(message);
            FailureMessage ??= message;
        }
    }

    /// <summary>The quit path; runs once, also when the loop is left early.</summary>
    public void Finish()
    {
        if (m_Finished || m_Scene == null) return;
        m_Finished = true;
        var scene = m_Scene;
        try
        {
            if (m_Options.ScreenshotPath != null && FrameCount > 0) Screenshot(m_Options.ScreenshotPath);
            if (m_Options.DumpPath != null) Dump(m_Options.DumpPath);
            scene.Quit();
            scene.Platform.Shutdown();
        }
        finally
        {
            m_Recorder?.Finish(FrameCount - 1);
            m_Recorder?.Dispose();
            m_Recorder = null;
            m_Window?.Dispose();
            m_Window = null;
            scene.Window = null;
        }
    }
}
