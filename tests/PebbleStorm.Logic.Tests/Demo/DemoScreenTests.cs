/*
 * Plays the demo screen from end to end in a headless game run. StartDemo builds the scene, and
 * the tests step two frames before they act. They then click, drag or press keys through the run
 * and read the outcome from labels, node positions, the tree dump or the log. Each run is disposed
 * when its test ends.
 */
using System.Numerics;
using PebbleStorm.Engine.Audio;
using PebbleStorm.Engine.Input;
using PebbleStorm.FirstStage;
using PebbleStorm.TestKit.Demo;
using PebbleStorm.TestKit;

namespace PebbleStorm.Logic.Tests.Demo;

public class DemoScreenTests
{
    /// <summary>The standard first scene with the demo screen in place of the game.</summary>
    static GameRun StartDemo() => GameRun.Start(build: scene =>
    {
        // The standard objects have to exist first, because the main node that receives the demo
        // screen is looked up among them.
        FirstScene.BuildStandardObjects(scene);
        scene.ComponentTypes.RegisterAssembly(typeof(DemoScreen).Assembly);
        scene.Find(FirstScene.MainNodeName)!.AddComponent<DemoScreen>();
    });

    /// <summary>
    /// The tab after the path keeps longer paths with the same beginning from matching, and Single
    /// fails the test if the node is missing or listed twice.
    /// </summary>
    static string DumpLine(GameRun run, string path) =>
        run.Dump().Split('\n').Single(l => l.StartsWith(path + "\t", StringComparison.Ordinal));

    [Fact]
    public void Clicking_the_button_by_path_counts_the_click_in_the_tree()
    {
        using var run = StartDemo();
        run.Step(2);
        Assert.Equal("Canvas/Demo/Clicks\t1\t0,-440\tClicks: 0", DumpLine(run, "Canvas/Demo/Clicks"));

        var pebble = run.Find("Demo/Pebble");
        var rest = pebble.LocalPosition;
        run.Click("Demo/PlayButton").Step();
        Assert.Equal("Canvas/Demo/Clicks\t1\t0,-440\tClicks: 1", DumpLine(run, "Canvas/Demo/Clicks"));

        // the pebble bounces up and lands where it was
        Assert.True(run.StepUntil(() => pebble.LocalPosition.Y > rest.Y + 60, 30));
        // Gives the bounce time to finish; the pebble must then be back at exactly its old
        // position, with no drift left over.
        run.Step(30);
        Assert.Equal(rest, pebble.LocalPosition);
        run.Click("PlayButton").Step();
        Assert.Equal("Clicks: 2", run.LabelText("Clicks"));

        // the click plays the button's sound; headless, the silent device says once that nothing is heard
        var pop = run.Find("PlayButton").GetComponent<AudioSource>()!;
        Assert.True(pop.IsPlaying);
        Assert.InRange(pop.Length, 0.1f, 0.3f);
        // Two clicks have played the sound by now, but the notice may appear only once.
        Assert.Single(run.Log, m => m.Text.Contains("the game runs silent"));
        run.Step(20);
        Assert.False(pop.IsPlaying);
    }

    [Fact]
    public void Clicking_beside_the_button_counts_nothing()
    {
        using var run = StartDemo();
        run.Step(2);
        // the button is 320 wide at the canvas centre: x 200..520 in reference pixels
        var centre = run.ReferencePixelOf(run.Find("PlayButton"));
        // Half the width is 160, so 170 from the centre is 10 outside the edge and the 150 used
        // next is 10 inside.
        run.Click(centre.X + 170, centre.Y).Step();
        Assert.Equal("Clicks: 0", run.LabelText("Clicks"));
        run.Click(centre.X + 150, centre.Y).Step();
        Assert.Equal("Clicks: 1", run.LabelText("Clicks"));
    }

    [Fact]
    public void The_pebble_follows_a_drag_and_stays_where_it_is_dropped()
    {
        using var run = StartDemo();
        run.Step(2);
        var pebble = run.Find("Demo/Pebble");
        var before = pebble.LocalPosition;

        // The offset is in reference pixels, so 200 downwards is expected below as -200 in canvas
        // units.
        run.Drag("Demo/Pebble", new Vector2(120, 200), frames: 6).Step(3);

        // reference pixels are y down, the canvas is y up
        var moved = pebble.LocalPosition - before;
        Assert.Equal(120, moved.X, 3);
        Assert.Equal(-200, moved.Y, 3);
        Assert.False(pebble.GetComponent<Draggable>()!.IsDragging);
        // Pressing and releasing on the pebble must not count as a click on the button.
        Assert.Equal("Clicks: 0", run.LabelText("Clicks"));
    }

    [Fact]
    public void Escape_quits_through_the_normal_quit_path()
    {
        using var run = StartDemo();
        run.Step(2);
        // The test makes no save call of its own, so the file found below shows that quitting
        // wrote the preferences.
        run.Scene.Platform.Prefs.SetInt("Demo.Seen", 1);
        run.PressKey(Key.Escape);
        Assert.True(run.IsFinished);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "prefs.json")));
    }
}
