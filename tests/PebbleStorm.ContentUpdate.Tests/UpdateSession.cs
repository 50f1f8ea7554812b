using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.UI;
using PebbleStorm.FirstStage;
using PebbleStorm.TestKit;

namespace PebbleStorm.ContentUpdate.Tests;

/// <summary>
/// One headless run of the whole game, in this process, started through the real first stage with a
/// content server address, on a data folder the test keeps between runs. Downloads take real time, so
/// waiting steps frames with a short sleep until a real-time limit.
/// </summary>
sealed class UpdateSession : IDisposable
{
    public const string OkButton = "AskForUpdate/OKButton";
    public const string CancelButton = "AskForUpdate/CancelButton";
    public const string CompleteButton = "UpdateProgress/OKButton";
    public const string Status = "UpdateProgress/Text";

    UpdateSession(GameRun run) => Run = run;

    public GameRun Run { get; }

    public static UpdateSession Start(string dataDir, string? cdn) =>
        new(GameRun.Start(dataDir: dataDir, build: scene =>
        {
            scene.Platform.NetworkSwitches.Cdn = cdn;
            FirstScene.Build(scene);
        }));

    public string LocalManifestPath => Path.Combine(Run.DataDir, Config.BundleVersion + URL.UpdateManifestName);
    public string PersistentFolder => Path.Combine(Run.DataDir, "AssetBundles_" + Config.BundleVersion, "AssetBundles");

    public IEnumerable<string> Lines(LogType type) => Run.Log.Where(l => l.Type == type).Select(l => l.Text);
    public IEnumerable<string> Errors => Lines(LogType.Error);

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of real time.</summary>
    public void Await(Func<bool> condition, string what, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"{what} did not happen within {seconds} s (frame {Run.Frame}). Log:\n" +
                string.Join("\n", Run.Log.Select(l => $"[{l.Type}] {l.Text}")));
            Assert.False(Run.IsFinished, $"the run ended while waiting for {what}");
            Run.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits for the ask dialog and answers OK.</summary>
    public UpdateSession Accept()
    {
        AwaitAsk();
        Run.Click(OkButton);
        return this;
    }

    /// <summary>Waits for the ask dialog, and the frame after it, when its buttons have been wired.</summary>
    public void AwaitAsk()
    {
        Await(() => Run.TryFind(OkButton) != null, "the ask dialog");
        Run.Step(2);
    }

    /// <summary>Every progress report from now on (ratio and entry text), still passed on to the panel.</summary>
    public List<(float Progress, string Entry)> RecordReports()
    {
        var reports = new List<(float, string)>();
        var manager = HotUpdateManager.Instance;
        var panel = manager.updateReporter ?? throw new InvalidOperationException("the panel listens to no progress yet");
        manager.updateReporter = (p, d, t, e) => { reports.Add((p, e)); panel(p, d, t, e); };
        return reports;
    }

    /// <summary>Waits for the result and returns the status text.</summary>
    public string AwaitResult(double seconds = 30)
    {
        Await(() => Run.TryFind(CompleteButton) != null, "the update's result", seconds);
        return Run.LabelText(Status);
    }

    public bool ProgressBarShown => Run.TryFind("UpdateProgress/Slider") != null;

    /// <summary>Clicks the complete button and waits for the main menu.</summary>
    public UpdateSession Enter()
    {
        Run.Step(2);
        Run.Click(CompleteButton);
        return AwaitMenu();
    }

    public UpdateSession AwaitMenu()
    {
        Await(() => Run.TryFind("LoginPanel/Root/Content/StartButton") != null, "the main menu");
        Assert.Null(Run.TryFind("HotUpdatePanel"));
        return this;
    }

    public string? Label(string path) => Run.TryFind(path)?.GetComponent<Label>()?.Text;

    public void Dispose() => Run.Dispose();
}
