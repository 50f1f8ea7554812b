/*
 * Checks the life of a panel from opening to destruction, the layers that panels are put on, and
 * the camera's fit to the screen. HookPanel notes each hook as it runs, and Templates adds the
 * content that lets UIManager open it and its Hud variant. Tests boot a ShellBed to the main menu,
 * act through UIManager, and step the scene where the effect comes only with the next frame.
 */
using PebbleStorm.ContentBuilder;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Tests.shell;

/// <summary>
/// Each override adds its own name to Calls, so a test can compare which hooks ran, how often and
/// in what order.
/// </summary>
public class HookPanel : Panel
{
    public readonly List<string> Calls = new();
    public Label? Found;

    protected override void OnAwake()
    {
        Calls.Add(nameof(OnAwake));
        Found = FindInRoot<Label>("Box/Text");
        // The template has no such node, so this search produces the "Can Find" log line that the
        // first test looks for.
        FindInRoot<Label>("Box/Missing");
    }

    protected override void OnOpen() => Calls.Add(nameof(OnOpen));
    protected override void OnClose() => Calls.Add(nameof(OnClose));
    protected override void AddEvents() => Calls.Add(nameof(AddEvents));
    protected override void RemoveEvents() => Calls.Add(nameof(RemoveEvents));
}

public sealed class HudHookPanel : HookPanel
{
    /// <summary>
    /// Moves the panel from the default Panel layer to Canvas/Hud, which is drawn above it.
    /// </summary>
    protected override UILayer GetDefaultLayer() => UILayer.Hud;
}

public class PanelTests
{
    /// <summary>
    /// Handed to ShellBed as its "more" action, which runs before the archives are written; content
    /// added later would not be in the package.
    /// </summary>
    static void Templates(ContentSet set)
    {
        // Each template bears its panel's class name, because UIManager builds the path from the
        // type, as in "Panels/LoginPanel". Root carries an Image so that the draw order contains a
        // graphic for the panel.
        foreach (var name in new[] { nameof(HookPanel), nameof(HudHookPanel) })
            set.Add("UI/Panels", name, ArchiveObjectKind.Template, System.Text.Encoding.UTF8.GetBytes(
                $$"""{"name":"{{name}}","children":[{"name":"Root","rect":{"size":[100,100]},"components":[{"type":"Image"}],"children":[{"name":"Box","children":[{"name":"Text","components":[{"type":"Label"}]}]}]}]}"""));
    }

    [Fact]
    public void A_panel_wakes_once_opens_on_every_open_and_hooks_its_events_on_its_first_frame()
    {
        using var bed = new ShellBed(more: Templates);
        bed.Boot();
        var panel = UIManager.Instance.Open<HookPanel>()!;
        Assert.Equal(["OnAwake", "OnOpen"], panel.Calls);
        Assert.Equal("Canvas/Panel/HookPanel", panel.Node.Path);
        Assert.NotNull(panel.Found);
        // the panel wakes as it is activated, before it is put on its layer
        Assert.Contains(bed.Log, l => l.Text == "Can Find : Box/Missing In Root : Canvas/HookPanel/Root");

        bed.Scene.Step(ShellBed.Step);
        Assert.Equal(["OnAwake", "OnOpen", "AddEvents"], panel.Calls);
        // Opening the live instance again runs OnOpen alone: it neither wakes a second time nor
        // hooks its events twice.
        panel.Open([]);
        bed.Scene.Step(ShellBed.Step);
        Assert.Equal(["OnAwake", "OnOpen", "AddEvents", "OnOpen"], panel.Calls);

        // OnClose runs within this call, while RemoveEvents and the destruction of the node wait
        // for the next frame.
        UIManager.Instance.Close<HookPanel>();
        Assert.Equal("OnClose", panel.Calls[^1]);
        Assert.False(panel.Node.IsDestroyed);
        bed.Scene.Step(ShellBed.Step);
        Assert.Equal(["OnAwake", "OnOpen", "AddEvents", "OnOpen", "OnClose", "RemoveEvents"], panel.Calls);
        Assert.True(panel.Node.IsDestroyed);

        // closing what is not open does nothing
        UIManager.Instance.Close<HookPanel>();
        Assert.Equal(6, panel.Calls.Count);
    }

    [Fact]
    public void A_second_open_makes_a_second_instance_and_close_takes_only_the_newer()
    {
        using var bed = new ShellBed(more: Templates);
        bed.Boot();
        var first = UIManager.Instance.Open<HookPanel>()!;
        var second = UIManager.Instance.Open<HookPanel>()!;
        Assert.NotSame(first, second);
        Assert.Equal(2, bed.Scene.Find("Canvas/Panel")!.Children.Count(c => c.Name == "HookPanel"));
        Assert.Same(second, UIManager.Instance.Get<HookPanel>());

        UIManager.Instance.Close<HookPanel>();
        bed.Scene.Step(ShellBed.Step);
        Assert.True(second.Node.IsDestroyed);
        Assert.False(first.Node.IsDestroyed);
        // The one step that destroyed the second panel was also the first frame of this one, hence
        // AddEvents. No OnClose means that the Close call did not touch it.
        Assert.Equal(["OnAwake", "OnOpen", "AddEvents"], first.Calls);
    }

    [Fact]
    public void Layers_sort_by_their_value_whatever_the_order_of_opening()
    {
        using var bed = new ShellBed(more: Templates);
        bed.Boot();
        var layers = UILayerManager.Instance.Layers;
        // The keys are sorted first, so the check does not depend on the dictionary's own order.
        Assert.Equal([1000, 2000, 3000, 4000, 5000, 6000], layers.Keys.Select(l => (int)l).Order());
        foreach (var (layer, root) in layers)
        {
            Assert.Equal(layer.ToString(), root.Name);
            Assert.Equal("Canvas", root.Parent!.Name);
            var canvas = root.GetComponent<Canvas>()!;
            Assert.True(canvas.OverrideSorting);
            Assert.Equal((int)layer, canvas.SortingOrder);
            Assert.Equal((0f, 1f), (root.Rect!.AnchorMin.X, root.Rect.AnchorMax.Y));
        }

        // The Hud panel is opened first, so sorting by opening order alone would put it at the
        // back and fail the test.
        var hud = UIManager.Instance.Open<HudHookPanel>()!;
        var lower = UIManager.Instance.Open<HookPanel>()!;
        var top = UIManager.Instance.Open<HookPanel>()!;
        Assert.Equal("Canvas/Hud/HudHookPanel", hud.Node.Path);
        var order = new List<Graphic>();
        new UIDrawOrder().Collect(bed.Scene, order);
        // Finds a panel's place in the list through the Image on its Root node; a higher index is
        // drawn later and so lies on top.
        int Index(Panel p) => order.FindIndex(g => g.Node == p.Node.Find("Root"));
        // back to front: the menu, then the two panels in opening order, then the dialog over them
        Assert.True(Index(lower) < Index(top) && Index(top) < Index(hud), $"{Index(lower)} {Index(top)} {Index(hud)}");
    }

    [Fact]
    public void Panel_paths_and_a_missing_template()
    {
        using var bed = new ShellBed();
        bed.Boot();
        Assert.Equal("Panels/LoginPanel", UIManager.GetPanelPath<PebbleStorm.Logic.Menus.LoginPanel>());
        // This bed was built without Templates. Open must return null, register nothing for Get,
        // and leave no half-made node in the scene.
        Assert.Null(UIManager.Instance.Open<HookPanel>());
        Assert.Null(UIManager.Instance.Get<HookPanel>());
        Assert.Null(bed.Scene.FindByPathTail("HookPanel"));
    }

    /// <summary>
    /// The size grows by the layout's aspect over the screen's when the screen is narrower: 9/16 is
    /// 0.5625 and 1080/2340 about 0.4615, so 5 becomes about 6.09. At 720x1280 the aspects are
    /// equal and 1600x900 is wider, so both stay at 5.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 5f * (9f / 16f) / (1080f / 2340f))] // 9:19.5, narrower than the 9:16 layout
    [InlineData(720, 1280, 5f)]
    [InlineData(1600, 900, 5f)]
    public void An_orthographic_camera_widens_only_on_a_narrower_screen(int width, int height, float expected)
    {
        using var bed = new ShellBed();
        bed.Scene.Screen.SetSize(width, height);
        bed.Boot();
        var camera = bed.Scene.Find("UICamera")!.GetComponent<Engine.Rendering.Camera>()!;
        UIManager.Instance.FitOrthoCameraInScreenResolution(camera);
        Assert.Equal(expected, camera.OrthographicSize, 3);
        if (width == 1080) Assert.Equal(6.09f, camera.OrthographicSize, 2);
    }
}
