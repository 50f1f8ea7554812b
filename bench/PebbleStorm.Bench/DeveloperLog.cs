using System.Diagnostics;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.UI;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Devtools;
using PebbleStorm.Logic.Shell;
using PebbleStorm.TestKit;

namespace PebbleStorm.Bench;

/// <summary>
/// Frame costs of the developer panel over a full log: a developer build (headless) with 999 messages of
/// 150 characters and a twelve-line stack trace each, the panel open. Prints the update and draw-list time
/// per frame and the slowest frame with the panel closed (the main menu alone), while the panel sits still, while the log list scrolls from top to
/// bottom and back, and while a new message arrives every frame, with the number of row views made.
/// dotnet run -c Release --project bench/PebbleStorm.Bench -- developer-log
/// </summary>
public static class DeveloperLog
{
    const int Frames = 600;

    public static int Run()
    {
        Config.DevVersion = true;
        using var run = GameRun.Start();
        if (!run.StepUntil(() => run.TryFind("LoginPanel/Root/Content/StartButton") != null, 600))
        {
            Console.Error.WriteLine("the main menu never showed");
            return 1;
        }
        string trace = string.Join("\n", Enumerable.Range(0, 12).Select(i => $"   at PebbleStorm.Somewhere.Method{i}(Int32 value) in /src/File{i}.cs:line {i * 10}"));
        string body = new('x', 150);
        for (int i = 0; i < 1200; i++) run.Scene.Log.Write($"message {i} {body}", LogType.Error, trace);
        var builder = new DrawListBuilder();
        var list = new DrawList();
        run.Step(5);
        Measure("panel closed", run, builder, list, _ => { });
        run.PressKey(GMManager.OpenKey).Step(5);
        var panel = UIManager.Instance.Get<GMPanel>()!;
        var scroll = run.Find("GMPanel/Root/Scroll View").GetComponent<ScrollRect>()!;
        Console.WriteLine($"developer panel: {panel.LogLayout!.ExistingViewItemCount} log rows, {Frames} frames a phase");
        Measure("still", run, builder, list, _ => { });
        Measure("scrolling", run, builder, list, frame =>
        {
            float t = frame / (float)Frames;
            scroll.VerticalNormalizedPosition = t < 0.5f ? 1 - 2 * t : 2 * t - 1;
        });
        scroll.VerticalNormalizedPosition = 1;
        Measure("a message a frame", run, builder, list, frame => run.Scene.Log.Write($"new message {frame} {body}", LogType.Warning, trace));
        Console.WriteLine($"row views made: {panel.LogLayout.ViewCount}");
        return 0;
    }

    static void Measure(string phase, GameRun run, DrawListBuilder builder, DrawList list, Action<int> before)
    {
        var update = new Stopwatch();
        var draw = new Stopwatch();
        double slowest = 0;
        int over4 = 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < Frames; frame++)
        {
            before(frame);
            long start = Stopwatch.GetTimestamp();
            update.Start();
            run.Step();
            update.Stop();
            draw.Start();
            builder.Build(run.Scene, list);
            draw.Stop();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            slowest = Math.Max(slowest, ms);
            if (ms > 4) over4++;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine($"{phase,-18} {allocated / Frames / 1024.0,7:0.0} KiB allocated, update {update.Elapsed.TotalMilliseconds * 1000 / Frames,8:0.0} µs, draw list {draw.Elapsed.TotalMilliseconds * 1000 / Frames,8:0.0} µs per frame; slowest frame {slowest:0.00} ms, {over4} over 4 ms; {list.Count} draw commands");
    }
}
