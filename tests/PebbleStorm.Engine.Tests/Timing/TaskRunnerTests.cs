/*
 * Runs coroutines on a scene stepped by hand and checks in which frame each part of them runs.
 * Tasks start through Scene.Tasks.Start or a component's StartCoroutine, run at once to their
 * first yield, and are resumed by later calls to Scene.Step. The coroutines record a letter, a
 * frame number or a tick whenever they get control, and the tests compare those records.
 * FrameCount is 1 during the first step.
 */
using System.Collections;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Timing;

namespace PebbleStorm.Engine.Tests.Timing;

public class TaskRunnerTests
{
    sealed class Owner : Component { }

    [Fact]
    public void A_task_runs_to_its_first_yield_at_once_then_once_per_frame()
    {
        var scene = TestScene.Create();
        var log = new List<string>();
        IEnumerator Steps()
        {
            log.Add("a");
            yield return null;
            log.Add("b");
            yield return null;
            log.Add("c");
        }
        var handle = scene.Tasks.Start(Steps());
        Assert.Equal(new[] { "a" }, log);
        scene.Step(0.016f);
        Assert.Equal(new[] { "a", "b" }, log);
        scene.Step(0.016f);
        // The second step runs the last part to its end, and the handle is done in that same step.
        Assert.True(handle.IsDone);
        Assert.Equal(new[] { "a", "b", "c" }, log);
    }

    [Fact]
    public void Waits_for_scaled_time_real_time_conditions_nested_tasks_and_handles()
    {
        var scene = TestScene.Create();
        var log = new List<(string, int)>();
        bool flag = false;
        IEnumerator Inner()
        {
            yield return null;
            log.Add(("inner", scene.Time.FrameCount));
        }
        // Ends in frame 1, long before Outer waits for it, so the later yield on this handle
        // covers a task that is already done.
        var other = scene.Tasks.Start(Inner());
        // With 0.1 s frames, 0.25 s is reached in frame 3 and 0.2 s more in frame 5. The flag is
        // set after frame 8, so the condition passes in frame 9. The nested task takes one more
        // frame, and the finished handle takes none, so "end" also falls in frame 10.
        IEnumerator Outer()
        {
            yield return new WaitForSeconds(0.25f);
            log.Add(("scaled", scene.Time.FrameCount));
            yield return new WaitForSecondsRealtime(0.2f);
            log.Add(("real", scene.Time.FrameCount));
            yield return new WaitUntil(() => flag);
            log.Add(("until", scene.Time.FrameCount));
            yield return Inner();
            yield return other;
            log.Add(("end", scene.Time.FrameCount));
        }
        scene.Tasks.Start(Outer());
        for (int i = 0; i < 8; i++) scene.Step(0.1f);
        flag = true;
        for (int i = 0; i < 3; i++) scene.Step(0.1f);

        Assert.Equal(new[]
        {
            ("inner", 1), ("scaled", 3), ("real", 5), ("until", 9), ("inner", 10), ("end", 10),
        }, log);
    }

    sealed class StartsInUpdate : Component
    {
        public readonly List<int> Frames = new();

        protected override void Update()
        {
            // Without this check, a new coroutine would start in each frame.
            if (Scene.Time.FrameCount != 1) return;
            StartCoroutine(Steps());
        }

        IEnumerator Steps()
        {
            Frames.Add(Scene.Time.FrameCount);
            yield return null;
            Frames.Add(Scene.Time.FrameCount);
            yield return null;
            Frames.Add(Scene.Time.FrameCount);
        }
    }

    [Fact]
    public void A_task_started_during_a_frame_goes_on_in_the_next_frame()
    {
        var scene = TestScene.Create();
        var c = new Node("starter", scene).AddComponent<StartsInUpdate>();
        for (int i = 0; i < 4; i++) scene.Step(0.016f);
        // Were the new task resumed again in the frame that started it, the list would begin with
        // 1, 1.
        Assert.Equal(new[] { 1, 2, 3 }, c.Frames);
    }

    [Fact]
    public void A_task_of_a_destroyed_component_stops()
    {
        var scene = TestScene.Create();
        var owner = new Node("owner", scene).AddComponent<Owner>();
        int ticks = 0;
        // Never ends by itself, so a done handle can only mean that it was stopped.
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var handle = owner.StartCoroutine(Forever());
        scene.Step(0.016f);
        owner.Node.Destroy();
        scene.Step(0.016f);
        // Taken one step after Destroy, so the test leaves open whether a last tick may happen in
        // that step.
        int after = ticks;
        scene.Step(0.016f);
        Assert.True(handle.IsDone);
        Assert.Equal(after, ticks);
    }
}
