using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Tests.SceneGraph;

public class HookOrderTests
{
    sealed class Recorder : Component
    {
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
        var scene = new Scene();
        var node = new Node("a");
        var r = node.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);

        scene.Step(0.016f);
        scene.SetFocus(false);
        node.SetActive(false);
        scene.Step(0.016f);
        node.SetActive(true);
        node.Destroy();
        Assert.Contains("OnEnable", r.Calls.Skip(6));
        scene.Step(0.016f);
        scene.Quit();

        Assert.Equal(new[]
        {
            "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Focus:False", "OnDisable",
            "OnEnable", "Update", "LateUpdate", "OnDisable", "OnDestroy",
        }, r.Calls);
    }

    [Fact]
    public void A_node_built_inactive_wakes_only_when_activated()
    {
        var scene = new Scene();
        var parent = new Node("p");
        parent.SetActive(false);
        var child = new Node("c");
        child.SetParent(parent);
        var r = child.AddComponent<Recorder>();
        scene.Step(0.016f);
        Assert.Empty(r.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        Assert.Equal("p/c", child.Path);
        Assert.Same(child, parent.Find("c"));
    }
}
