/*
 * Pins down the order in which a scene calls component hooks across frames, activation changes and
 * destruction. Each test builds a fresh scene, attaches components that append to a list from
 * inside their hooks, drives the scene with Step and compares the list with the exact expected
 * sequence. Some hooks run at once, inside AddComponent or SetActive, while others wait for the
 * next Step, so where an assertion stands between these calls matters as much as the list it
 * checks. Destroy only requests the removal; the teardown hooks run at the end of the following
 * Step.
 */
using System.Collections;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;

namespace PebbleStorm.Engine.Tests.SceneGraph;

public class HookOrderTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Created by the initializer, so the list already exists when AddComponent calls Awake and
        /// OnEnable, before the test could assign one.
        /// </summary>
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
        protected override void OnApplicationFocus(bool f) => Calls.Add("Focus:" + f);
        protected override void OnApplicationQuit() => Calls.Add("Quit");
    }

    [Fact]
    public void Lifecycle_runs_in_the_documented_order()
    {
        var scene = TestScene.Create();
        var node = new Node("a", scene);
        var r = node.AddComponent<Recorder>();
        // No Step has run yet: waking and enabling happen inside AddComponent, while Start waits
        // for the first frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);

        scene.Step(0.016f);
        scene.SetFocus(false);
        node.SetActive(false);
        // A frame passes while the node is inactive and must add nothing, which is why the final
        // list goes straight from OnDisable to the second OnEnable.
        scene.Step(0.016f);
        node.SetActive(true);
        node.Destroy();
        // Six entries precede the deactivation, from Awake to Focus:False. Skipping them leaves
        // out the first OnEnable, so a match proves that SetActive(true) enabled the component
        // again without waiting for a Step, even though Destroy was called meanwhile.
        Assert.Contains("OnEnable", r.Calls.Skip(6));
        scene.Step(0.016f);
        // The component is gone by now, so quitting must add no Quit entry to the list.
        scene.Quit();

        // Awake and Start appear once although the component is enabled twice, and the frame after
        // Destroy still delivers Update and LateUpdate before the teardown.
        Assert.Equal(new[]
        {
            "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Focus:False", "OnDisable",
            "OnEnable", "Update", "LateUpdate", "OnDisable", "OnDestroy",
        }, r.Calls);
    }

    [Fact]
    public void A_node_built_inactive_wakes_only_when_activated()
    {
        var scene = TestScene.Create();
        var parent = new Node("p", scene);
        parent.SetActive(false);
        var child = new Node("c", scene);
        child.SetParent(parent);
        var r = child.AddComponent<Recorder>();
        // Shows that a passing frame does not wake a component under an inactive parent, even
        // though the child itself was never switched off.
        scene.Step(0.016f);
        Assert.Empty(r.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        Assert.Equal("p/c", child.Path);
        Assert.Same(child, parent.Find("c"));
    }

    /// <summary>Writes every hook into a log shared by several components, tagged with the node's name.</summary>
    sealed class Tagged : Component
    {
        /// <summary>
        /// Has to be assigned before the first Step. Setting it after AddComponent is early enough
        /// because this class overrides neither Awake nor OnEnable, so nothing writes to it sooner.
        /// </summary>
        public List<string> Log = null!;
        void Note(string hook) => Log.Add(hook + ":" + Node.Name);
        protected override void Start() => Note("Start");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    [Fact]
    public void A_frame_starts_everything_then_updates_then_runs_tasks_timers_tweens_and_late_updates_then_destroys()
    {
        var scene = TestScene.Create();
        var log = new List<string>();
        var a = new Node("a", scene).AddComponent<Tagged>();
        var b = new Node("b", scene).AddComponent<Tagged>();
        a.Log = b.Log = log;
        scene.BeforeUpdate += () => log.Add("BeforeUpdate");
        IEnumerator Task()
        {
            // Puts the log entry behind a suspension, so it is written when the scene resumes the
            // task during the frame and not while the task is being handed over.
            yield return null;
            log.Add("task");
        }
        scene.Tasks.Start(Task());
        scene.Timers.Once(0, () => log.Add("timer"));
        // The getter and setter do nothing useful; the tween exists only so that its OnUpdate
        // callback marks when tweens are advanced.
        scene.Tweens.To(() => 0f, _ => { }, 1, 1).OnUpdate(() => log.Add("tween"));
        // Requested before the frame begins, yet the node still gets Start, Update and LateUpdate,
        // and its teardown closes the frame.
        a.Node.Destroy();

        scene.Step(0.1f);

        Assert.Equal(new[]
        {
            "BeforeUpdate", "Start:a", "Start:b", "Update:a", "Update:b", "task", "timer", "tween",
            "LateUpdate:a", "LateUpdate:b", "OnDisable:a", "OnDestroy:a",
        }, log);
        Assert.Null(scene.Find("a"));
    }

    [Fact]
    public void A_component_added_during_an_Update_starts_at_the_next_frame()
    {
        var scene = TestScene.Create();
        var log = new List<string>();
        var spawner = new Node("spawner", scene).AddComponent<Spawner>();
        spawner.Log = log;
        scene.Step(0.1f);
        // the child made during the Update sits out the rest of that frame
        Assert.Equal(new[] { "Start:spawner", "Update:spawner", "LateUpdate:spawner" }, log);
        Assert.Equal(1, spawner.Spawned);
        log.Clear();
        scene.Step(0.1f);
        // Start:child comes before Update:spawner because pending starts are all run ahead of the
        // update pass, not just before each component's own Update.
        Assert.Equal(new[] { "Start:child", "Update:spawner", "Update:child", "LateUpdate:spawner", "LateUpdate:child" }, log);
    }

    /// <summary>An Update that switches other components on and off during the pass: one before it, one
    /// after it that would have come next, one after it that was off. The pass goes on after it in order,
    /// skips what it switched off and reaches what it switched on further on.</summary>
    [Fact]
    public void Components_switched_during_the_update_pass_are_visited_as_they_stand()
    {
        var scene = TestScene.Create();
        var log = new List<string>();
        var parts = new Switcher[5];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = new Node("c" + i, scene).AddComponent<Switcher>();
            parts[i].Log = log;
        }
        // Gets the first frame out of the way with all five components on, so the later lists show
        // only the effect of the switching.
        scene.Step(0.1f);
        parts[4].Enabled = false;
        // Runs inside c1's Update, when c0 has already been visited and c2, c3 and c4 are still to
        // come.
        parts[1].OnUpdate = () =>
        {
            parts[0].Enabled = false;
            parts[2].Enabled = false;
            parts[4].Enabled = true;
        };
        log.Clear();
        scene.Step(0.1f);
        // c0 stays in the list because it ran before c1 switched it off. c2 is skipped, and c4,
        // which was off when the pass began, is reached.
        Assert.Equal(new[] { "c0", "c1", "c3", "c4" }, log);
        // c0 and c2 are still off from the previous frame. Only c2 is switched on again, and since
        // it lies after c1 it runs in the same pass.
        parts[1].OnUpdate = () => parts[2].Enabled = true;
        log.Clear();
        scene.Step(0.1f);
        Assert.Equal(new[] { "c1", "c2", "c3", "c4" }, log);
    }

    sealed class Switcher : Component
    {
        public List<string> Log = null!;
        public Action? OnUpdate;
        protected override void Update()
        {
            // The name is logged before the callback, so the list records the order of visits
            // whatever the callback switches.
            Log.Add(Node.Name);
            OnUpdate?.Invoke();
        }
    }

    sealed class Spawner : Component
    {
        public List<string> Log = null!;
        public int Spawned;
        protected override void Start() => Log.Add("Start:" + Node.Name);
        protected override void Update()
        {
            Log.Add("Update:" + Node.Name);
            // The post-increment lets the first Update through with 0 and leaves 1, so exactly one
            // child is made; later frames return here.
            if (Spawned++ > 0) return;
            var child = new Node("child", Scene);
            child.SetParent(Node);
            // The log is handed over within the same Update that adds the component, before the
            // child's Start can need it.
            child.AddComponent<Tagged>().Log = Log;
        }
        protected override void LateUpdate() => Log.Add("LateUpdate:" + Node.Name);
    }

    [Fact]
    public void Destroying_a_subtree_disables_all_of_it_before_any_OnDestroy_in_hierarchy_order()
    {
        var scene = TestScene.Create();
        var log = new List<string>();
        var root = new Node("root", scene);
        var first = new Node("first", scene);
        var inner = new Node("inner", scene);
        var second = new Node("second", scene);
        first.SetParent(root);
        inner.SetParent(first);
        second.SetParent(root);
        foreach (var n in new[] { root, first, inner, second }) n.AddComponent<Tagged>().Log = log;
        scene.Step(0.1f);
        log.Clear();

        root.Destroy();
        Assert.Same(root, scene.Find("root"));   // still there until the frame ends
        scene.Step(0.1f);

        // The frame that destroys the tree may also log updates. The prefix OnD keeps just the
        // OnDisable and OnDestroy entries.
        var ends = log.Where(l => l.StartsWith("OnD")).ToList();
        Assert.Equal(new[]
        {
            "OnDisable:root", "OnDisable:first", "OnDisable:inner", "OnDisable:second",
            "OnDestroy:root", "OnDestroy:first", "OnDestroy:inner", "OnDestroy:second",
        }, ends);
        Assert.Empty(scene.Roots);
        // Destroy was called on the root alone; its descendants must be marked as destroyed with
        // it.
        Assert.True(inner.IsDestroyed);
    }
}
