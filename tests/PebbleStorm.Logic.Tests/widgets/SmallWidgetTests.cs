/*
 * Checks four small widgets: UILongPress, InvisibleGraphic, UIScale and SpriteSynchronizer. Load
 * builds nodes from JSON templates, and Pad uses it to make a pressable square whose callbacks are
 * written to m_Calls. Down, Up and Frames set the pointer and step the scene, so a press passes
 * through the EventSystem created in the constructor. The sprite tests build their nodes directly
 * and step the scene by hand.
 */
using PebbleStorm.TestKit;
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Tests.Widgets;

/// <summary>The small widgets as a template carries them, driven through the pointer as the event system delivers it.</summary>
public class SmallWidgetTests
{
    // 50 frames a second: the default 0.15 s long press fires on the 8th frame held (0.16 s), with no ties
    const float Step = 0.02f;

    // the canvas centre, where the pad sits, in screen pixels (origin lower-left)
    static readonly Vector2 s_Centre = new(360, 640);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the scene and both lists start
    /// fresh.
    /// </summary>
    readonly Scene m_Scene = TestScene.Create();
    readonly List<string> m_Calls = new();
    readonly List<(string Text, LogType Type)> m_Log = new();

    public SmallWidgetTests()
    {
        m_Scene.Log.MessageReceived += (text, _, type) => m_Log.Add((text, type));
        new Node("EventSystem", m_Scene).AddComponent<EventSystem>();
    }

    Node Load(string json)
    {
        var registry = new ComponentRegistry();
        // Both assemblies are registered because templates name component types from the engine as
        // well as from the widgets.
        registry.RegisterAssembly(typeof(Scene).Assembly);
        registry.RegisterAssembly(typeof(UILongPress).Assembly);
        return TemplateLoader.Parse(json, registry, null).Instantiate(m_Scene, null);
    }

    UILongPress Pad(string fields = "")
    {
        // The raw string is not interpolated, so its braces are plain JSON. FIELDS is replaced
        // inside its own pair of braces, and the default empty text leaves an empty object.
        var pad = Load("""
            {"name": "Pad", "rect": {"size": [200, 200]}, "components": [
              {"type": "InvisibleGraphic"},
              {"type": "UILongPress", "fields": {FIELDS}}
            ]}
            """.Replace("FIELDS", fields));
        var press = pad.GetComponent<UILongPress>()!;
        press.onClick = p => m_Calls.Add("click");
        press.onLongPress = p => m_Calls.Add("long");
        press.onRelease = p => m_Calls.Add("release");
        // Steps once before any input, so that the pad has been through a frame when the pointer
        // goes down.
        m_Scene.Step(Step);
        return press;
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) m_Scene.Step(Step);
    }

    /// <summary>
    /// Setting the pointer only changes the input state; the frame that follows delivers it. That
    /// frame counts as the first one held.
    /// </summary>
    void Down(Vector2 at)
    {
        m_Scene.Input.SetPointer(at, true);
        Frames(1);
    }

    void Up(Vector2 at)
    {
        m_Scene.Input.SetPointer(at, false);
        Frames(1);
    }

    /// <summary>
    /// A click and a long press exclude each other, and release is heard just after a long press.
    /// Moving 5 pixels cancels everything, 4 does not, and a dragThreshold of 20 lets 12 pass.
    /// Looping for 33 frames (0.66 s) fits four periods of 0.15 s, hence four long calls. With
    /// pressTime 0.5, 12 frames (0.24 s) are too short and give a click.
    /// </summary>
    public static TheoryData<string, int, float, string[]> Presses => new()
    {
        // fields, frames held, pixels moved right on the second frame, callbacks heard
        { "", 12, 0, ["long", "release"] },
        { "", 3, 0, ["click"] },
        { "", 12, 5, [] },
        { "", 12, 4, ["long", "release"] },
        { """ "isLoop": true """, 33, 0, ["long", "long", "long", "long", "release"] },
        { """ "pressTime": 0.5 """, 12, 0, ["click"] },
        { """ "dragThreshold": 20 """, 12, 12, ["long", "release"] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_becomes_a_click_a_long_press_or_nothing(string fields, int framesHeld, float moved, string[] heard)
    {
        Pad(fields);
        Down(s_Centre);
        Frames(1);
        if (moved > 0) m_Scene.Input.MovePointer(s_Centre + new Vector2(moved, 0));
        // Two frames have already passed, so framesHeld must be at least 2: 12 is made of 1 + 1 +
        // 10.
        Frames(framesHeld - 2);
        // Released where the pointer was moved to, so letting go adds no further movement.
        Up(s_Centre + new Vector2(moved, 0));
        Assert.Equal(heard, m_Calls);
    }

    [Fact]
    public void The_long_press_follows_real_time_and_survives_a_throwing_callback()
    {
        var press = Pad();
        press.onLongPress = _ => throw new InvalidOperationException("boom");
        // Stops scaled time, so the press can complete only if it is measured in unscaled time.
        m_Scene.Time.TimeScale = 0;
        Down(s_Centre);
        Frames(10);
        // The trigger is counted although the callback threw. The exception ends up in the log,
        // the release still arrives afterwards, and it resets the count to 0.
        Assert.Equal(1, press.TriggerTimes);
        Assert.Contains(m_Log, l => l.Type == LogType.Exception && l.Text.Contains("boom"));
        Up(s_Centre);
        Assert.Equal(["release"], m_Calls);
        Assert.Equal(0, press.TriggerTimes);
    }

    [Fact]
    public void An_invisible_graphic_draws_nothing_but_takes_the_pointer_over_its_rectangle()
    {
        var pad = Pad();
        var list = new DrawList();
        new DrawListBuilder().Build(m_Scene, list);
        Assert.Equal(0, list.Count);
        var events = m_Scene.Find("EventSystem")!.GetComponent<EventSystem>()!;
        Assert.Same(pad.GetComponent<InvisibleGraphic>(), events.Raycast(s_Centre));
        // The pad is 200 wide, so it reaches 100 from the centre and a point 150 away misses it.
        Assert.Null(events.Raycast(s_Centre + new Vector2(150, 0)));
    }

    [Fact]
    public void UIScale_scales_every_rectangle_of_its_subtree_once()
    {
        var root = Load("""
            {"name": "Box", "rect": {"size": [100, 40], "pos": [10, 20]}, "components": [{"type": "UIScale", "fields": {"scale": 1.5}}],
             "children": [{"name": "Child", "rect": {"size": [30, 10], "pos": [-4, 2]}}]}
            """);
        m_Scene.Step(Step);
        // The second step would expose a scale applied again each frame: the box would grow from
        // 150 by 60 to 225 by 90.
        m_Scene.Step(Step);
        Assert.Equal(new Vector2(150, 60), root.Rect!.Size);
        // Positions are multiplied like sizes, 10 and 20 becoming 15 and 30. The child's own
        // values are multiplied by 1.5 once too, not again for its parent.
        Assert.Equal(new Vector3(15, 30, 0), root.LocalPosition);
        var child = root.Find("Child")!;
        Assert.Equal(new Vector2(45, 15), child.Rect!.Size);
        Assert.Equal(new Vector3(-6, 3, 0), child.LocalPosition);
    }

    [Fact]
    public void SpriteSynchronizer_copies_its_sprite_into_the_image_or_the_sprite_renderer()
    {
        var texture = new Texture("t", 2, 2, new byte[16]);
        var shown = new Sprite("shown", texture, new PixelRect(0, 0, 2, 2));
        var next = new Sprite("next", texture, new PixelRect(0, 0, 1, 1));

        var image = new Node("Icon", m_Scene).AddComponent<Image>();
        image.Sprite = shown;
        var sync = image.Node.AddComponent<SpriteSynchronizer>();
        m_Scene.Step(Step);
        // nothing asked for yet: the image keeps what it shows
        Assert.Same(shown, image.Sprite);
        // With no sprite of its own yet, the synchronizer takes over the one the image shows.
        Assert.Same(shown, sync.sprite);

        // what an animation writes shows on the next frame; the property applies at once
        sync.m_Sprite = next;
        Assert.Same(shown, image.Sprite);
        m_Scene.Step(Step);
        Assert.Same(next, image.Sprite);
        sync.sprite = shown;
        Assert.Same(shown, image.Sprite);

        var renderer = new Node("Prop", m_Scene).AddComponent<SpriteRenderer>();
        var rendererSync = renderer.Node.AddComponent<SpriteSynchronizer>();
        rendererSync.sprite = next;
        Assert.Same(next, renderer.Sprite);
    }
}
