/*
 * Runs whole GameHost sessions over a small scene and checks the exit code, the frame count, the
 * files written and the messages. Host writes a script into the test's temp folder and constructs
 * a GameHost over it, then the test passes Build to Run, which fills the scene before the first
 * frame. The Probe that Build attaches turns what it sees into fields and label text, so a tree
 * dump carries the same facts as the component. Probe.Quits is static and shared by the tests, so
 * a test that checks it clears it before running.
 */
using System.Numerics;
using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tests.Platform;
using PebbleStorm.Engine.UI;
using PebbleStorm.TestKit;

namespace PebbleStorm.Engine.Tests.Hosting;

public sealed class GameHostTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so names such as end.txt can be used
    /// again from one test to the next.
    /// </summary>
    readonly TempFolder m_Dir = new();

    public void Dispose() => m_Dir.Dispose();

    string FilePath(string name) => Path.Combine(m_Dir.Path, name);

    /// <summary>What the test scene shows: clicks on its button, keys and typed text, and where the box was dragged.</summary>
    sealed class Probe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public Label Status = null!;
        public int Clicks;
        public string Keys = "";
        public string Typed = "";
        public int FocusLosses;
        /// <summary>
        /// Static because the quit hook fires on a Probe built inside Run, and the tests read the
        /// list afterwards. Entries outlive a test. Clearing at the start is enough, since xUnit
        /// does not run the tests of one class in parallel.
        /// </summary>
        public static readonly List<string> Quits = new();

        /// <summary>
        /// Polls the four keys in array order, so two keys changing in the same frame are noted in
        /// that order and not in the order of pressing. A down edge adds "+" and an up edge "-",
        /// and a press and release within one frame gives both, as in "A+A-".
        /// </summary>
        protected override void Update()
        {
            foreach (var k in new[] { Key.A, Key.Space, Key.Escape, Key.Digit7 })
            {
                if (Scene.Input.GetKeyDown(k)) Keys += KeyNames.ToName(k) + "+";
                if (Scene.Input.GetKeyUp(k)) Keys += KeyNames.ToName(k) + "-";
            }
            Typed += Scene.Input.TypedText;
            // The label is rebuilt every frame and each rebuild draws one random number. The
            // dumped text therefore depends on the seed and on how many frames ran, which is what
            // lets the replay test notice a run that drifted.
            Status.Text = $"clicks {Clicks}\nkeys {Keys}\ntyped {Typed}\nlost {FocusLosses}\nrandom {Scene.Random.Range(0, 1000)}";
        }

        protected override void OnApplicationFocus(bool hasFocus) { if (!hasFocus) FocusLosses++; }
        /// <summary>
        /// The format cuts the time to three decimals, which hides the float error of adding up
        /// many 0.02 steps.
        /// </summary>
        protected override void OnApplicationQuit() => Quits.Add($"quit at {Scene.Time.FrameCount} t={Scene.Time.Time:0.###}");

        public void OnBeginDrag(PointerEventData e) { }
        /// <summary>
        /// CanvasDelta points up for positive y while script positions grow downwards, so a
        /// scripted drag from y 340 to y 290 raises the box by 50.
        /// </summary>
        public void OnDrag(PointerEventData e) => Node.Position += new Vector3(e.CanvasDelta, 0);
        public void OnEndDrag(PointerEventData e) { }
    }

    /// <summary>
    /// Positions are offsets from the middle of the canvas, which scripts address as (360, 640)
    /// with y growing downwards. The box at (-200, 300) is thus clicked or dragged at (160, 340),
    /// and the button at (100, -200) at (460, 840). Moving a node here means changing the numbers
    /// in Session too.
    /// </summary>
    static void Build(Scene scene)
    {
        new Node("EventSystem", scene).AddComponent<EventSystem>();
        var canvas = new Node("Canvas", scene);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();

        var box = new Node("Box", scene);
        box.SetParent(canvas);
        box.AddComponent<Image>();
        box.Rect!.SizeDelta = new Vector2(100, 100);
        box.Rect.AnchoredPosition = new Vector2(-200, 300);
        var probe = box.AddComponent<Probe>();

        var button = new Node("Button", scene);
        button.SetParent(canvas);
        button.AddComponent<Image>();
        button.Rect!.SizeDelta = new Vector2(200, 80);
        button.Rect.AnchoredPosition = new Vector2(100, -200);
        button.AddComponent<Button>().OnClick.AddListener(() => probe.Clicks++);

        var status = new Node("Status", scene);
        status.SetParent(canvas);
        // The probe was added before this label existed, so its Status is filled in here. It must
        // be set before the first frame, because Update writes to it without a null check.
        probe.Status = status.AddComponent<Label>();
    }

    /// <summary>
    /// The seed and the fixed step are set so that runs can be repeated. The callback is applied
    /// after these defaults and can override them, including setting ScriptPath to null to run
    /// without a script. The GameHost constructor reads the script and checks paths, so a bad one
    /// throws from here and not from Run.
    /// </summary>
    GameHost Host(string script, Action<HostOptions>? more = null)
    {
        File.WriteAllText(FilePath("script.txt"), script);
        var options = new HostOptions
        {
            Headless = true, Seed = 5, FixedDt = 0.02f, ScriptPath = FilePath("script.txt"), DataDir = FilePath("data"),
        };
        more?.Invoke(options);
        return new GameHost(options) { Messages = new StringWriter() };
    }

    /// <summary>
    /// The number before each action is its frame. Three of the entries end as button clicks: by
    /// node path in frame 1, by position in frame 2, and by a press, a move of (4, 2) and a release
    /// in frames 16 to 18, a move too small to spoil the click.
    /// </summary>
    const string Session =
        "# a session touching every input form\n" +
        "1 click Canvas/Button\n" +
        "2 click 460 840\n" +            // the button's centre in reference pixels: (360 + 100, 640 + 200)
        "3 key press A\n" +
        "4 key down Space\n" +
        "6 key up Space\n" +
        "7 type 你好 there\n" +
        "8 focus lost\n" +
        "9 focus gained\n" +
        "10 drag 160 340 260 290 4\n" +  // the box's centre, 100 right and 50 up
        "16 pointer down 460 840\n" +
        "17 pointer move 464 842\n" +
        "18 pointer up 464 842\n" +
        "19 dump mid.txt\n" +
        "22 quit\n";

    [Fact]
    public void A_script_drives_the_scene_and_its_probes_see_the_effects()
    {
        Probe.Quits.Clear();
        // The bare dump name is swapped for a path in the temp folder, so that the script does not
        // write into the working directory.
        var host = Host(Session.Replace("mid.txt", FilePath("mid.txt")), o => o.DumpPath = FilePath("end.txt"));
        Assert.Equal(0, host.Run(Build));

        // The quit in frame 22 still completes that frame, and counting starts at 0, so 23 frames
        // ran.
        Assert.Equal(23, host.FrameCount);
        var probe = host.Scene.Find("Canvas/Box")!.GetComponent<Probe>()!;
        Assert.Equal(3, probe.Clicks);
        Assert.Equal("A+A-Space+Space-", probe.Keys);
        Assert.Equal("你好 there", probe.Typed);
        Assert.Equal(1, probe.FocusLosses);
        // The box began at (-200, 300) and the drag moved it by (100, 50).
        Assert.Equal(new Vector3(-100, 350, 0), host.Scene.Find("Canvas/Box")!.LocalPosition);
        Assert.Equal(new[] { "quit at 23 t=0.46" }, Probe.Quits);

        var mid = File.ReadAllText(FilePath("mid.txt"));
        // The box has no text, so its last field is empty. The label's line breaks show up as the
        // two characters \n, and the check stops before the random number, whose value does not
        // matter here.
        Assert.Contains("Canvas/Box\t1\t-100,350\t\n", mid);
        Assert.Contains("Canvas/Status\t1\t0,0\tclicks 3\\nkeys A+A-Space+Space-\\ntyped 你好 there\\nlost 1\\nrandom ", mid);
        Assert.True(File.Exists(FilePath("end.txt")));
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_dump()
    {
        // Recording and replay are compared through their final dumps. The record file itself
        // serves as the script of the second run, which gets the same seed and step but its own
        // data folder.
        var live = Host(Session.Replace("mid.txt", FilePath("live-mid.txt")), o =>
        {
            o.RecordPath = FilePath("record.txt");
            o.DumpPath = FilePath("live.txt");
        });
        Assert.Equal(0, live.Run(Build));
        string record = File.ReadAllText(FilePath("record.txt"));
        Assert.StartsWith("# Pebble Storm input record", record);
        Assert.Contains("--seed 5 --fixed-dt 0.02", record);
        Assert.Contains("\n22 quit\n", record);

        var replayOptions = new HostOptions
        {
            Headless = true, Seed = 5, FixedDt = 0.02f, ScriptPath = FilePath("record.txt"), DataDir = FilePath("data2"),
            DumpPath = FilePath("replay.txt"),
        };
        var replay = new GameHost(replayOptions) { Messages = new StringWriter() };
        Assert.Equal(0, replay.Run(Build));

        Assert.Equal(live.FrameCount, replay.FrameCount);
        // Equality covers the random number in the label, so both runs must also have drawn
        // equally often from the same seed.
        Assert.Equal(File.ReadAllText(FilePath("live.txt")), File.ReadAllText(FilePath("replay.txt")));
        Assert.Contains("clicks 3", File.ReadAllText(FilePath("replay.txt")));
    }

    [Fact]
    public void Frames_ends_the_run_through_the_quit_path()
    {
        Probe.Quits.Clear();
        // With no script, only the frame limit can end the run. Frames 0 to 4 run, and 5 × 0.02
        // gives the 0.1 seconds noted by the quit hook.
        var host = Host("", o => { o.Frames = 5; o.ScriptPath = null; o.DumpPath = FilePath("end.txt"); });
        Assert.Equal(0, host.Run(Build));
        Assert.Equal(5, host.FrameCount);
        Assert.Equal(new[] { "quit at 5 t=0.1" }, Probe.Quits);
        Assert.Contains("Canvas/Status\t1\t0,0\tclicks 0", File.ReadAllText(FilePath("end.txt")));
    }

    [Fact]
    public void Clicking_a_node_that_is_not_there_stops_the_run_naming_the_line()
    {
        Probe.Quits.Clear();
        var messages = new StringWriter();
        // Frames 0 to 2 complete and the failing click stops the run in frame 3, so the count is 3
        // and the quit of frame 9 is never reached. The exit code is 1, yet the quit hook still
        // runs once and the final dump is still written.
        var host = Host("0 click Canvas/Button\n3 click Canvas/Nowhere\n9 quit\n", o => o.DumpPath = FilePath("end.txt"));
        host.Messages = messages;
        Assert.Equal(1, host.Run(Build));
        Assert.Equal(3, host.FrameCount);
        Assert.Contains("line 2: no active node \"Canvas/Nowhere\" to click at frame 3", messages.ToString());
        Assert.Single(Probe.Quits);
        Assert.True(File.Exists(FilePath("end.txt")));
    }

    [Fact]
    public void A_window_that_cannot_open_ends_the_run_with_an_error_before_the_first_frame()
    {
        Probe.Quits.Clear();
        var options = new HostOptions { Seed = 5, FixedDt = 0.02f, Frames = 10, DataDir = FilePath("data") };
        var messages = new StringWriter();
        // The second argument is the step that opens the window. Its exception must not escape
        // Run: it becomes exit code 1 and a failure message with a hint about --headless added.
        var host = new GameHost(options, _ => throw new InvalidOperationException("There is no display.")) { Messages = messages };
        Assert.Equal(1, host.Run(Build));
        Assert.Equal(0, host.FrameCount);
        Assert.Equal("There is no display. (--headless runs without a window)", host.FailureMessage);
        Assert.Contains(host.FailureMessage!, messages.ToString());
        Assert.True(host.IsFinished);
    }

    [Fact]
    public void A_bad_script_line_stops_the_host_before_it_starts()
    {
        var e = Assert.Throws<ScriptException>(() => Host("0 click Canvas/Button\n\n2 key down F99\n"));
        Assert.Equal(3, e.Line);
    }

    [Fact]
    public void Paths_that_cannot_be_written_stop_the_run_before_it_starts_or_fail_it_at_the_end()
    {
        // A path below an ordinary file can never be created, which makes a dependable unwritable
        // path. The data folder and the record are checked when the host is constructed, while a
        // bad dump path only shows at the end, after both frames have run, as exit code 1.
        File.WriteAllText(FilePath("file"), "");
        var data = Assert.Throws<HostOptionsException>(() => Host("", o => o.DataDir = Path.Combine(FilePath("file"), "data")));
        Assert.Contains("data folder", data.Message);
        var record = Assert.Throws<HostOptionsException>(() => Host("", o => o.RecordPath = Path.Combine(FilePath("file"), "r.txt")));
        Assert.Contains("--record cannot write", record.Message);

        var messages = new StringWriter();
        var host = Host("", o => { o.ScriptPath = null; o.Frames = 2; o.DumpPath = Path.Combine(FilePath("file"), "t.txt"); });
        host.Messages = messages;
        Assert.Equal(1, host.Run(Build));
        Assert.Equal(2, host.FrameCount);
        Assert.Contains("could not be written", messages.ToString());
    }

    [Fact]
    public void An_output_path_no_file_may_have_is_reported_and_the_run_goes_on()
    {
        var messages = new StringWriter();
        var host = Host("", o => { o.ScriptPath = null; o.Frames = 3; });
        host.Messages = messages;
        // The script parser refuses a file name with a NUL in it, so the action is queued directly
        // to reach the code that writes the file. The failure costs the exit code but not the
        // remaining frames, and the message shows the NUL as \x00.
        host.Enqueue(new ScriptAction(0, ScriptActionKind.Dump, 1) { Text = FilePath("tree\0.txt") });
        Assert.Equal(1, host.Run(Build));
        Assert.Equal(3, host.FrameCount);
        Assert.Contains("could not be written", messages.ToString());
        Assert.Contains("tree\\x00.txt", messages.ToString());
    }

    [Fact]
    public void A_headless_screenshot_writes_nothing_and_says_so()
    {
        var messages = new StringWriter();
        // Covers both ways to ask for a picture, the script action and the option for the end of
        // the run. Neither counts as a failure, so the exit code stays 0.
        var host = Host($"1 screenshot {FilePath("shot.png")}\n2 quit\n", o => o.ScreenshotPath = FilePath("end.png"));
        host.Messages = messages;
        Assert.Equal(0, host.Run(Build));
        Assert.False(File.Exists(FilePath("shot.png")));
        Assert.False(File.Exists(FilePath("end.png")));
        Assert.Contains("no screenshot is written to", messages.ToString());
        Assert.Contains("end.png", messages.ToString());
    }

    [Fact]
    public void The_seed_and_the_language_reach_the_scene()
    {
        // Seed 42 replaces the 5 that Host sets first. One frame is enough, since the scene keeps
        // these values after the run.
        var host = Host("", o => { o.ScriptPath = null; o.Seed = 42; o.Lang = "ChineseSimplified"; o.Frames = 1; });
        host.Run(Build);
        Assert.Equal(42, host.Scene.Random.Seed);
        Assert.Equal("ChineseSimplified", host.Scene.Platform.SystemLanguage);
        Assert.Equal(Path.GetFullPath(FilePath("data")), host.Scene.Platform.PersistentDataPath);
        Assert.True(Directory.Exists(FilePath("data")));
    }
}
