/*
 * Checks how cameras put world sprites into the same draw list as the UI. Tests set up cameras
 * with Cam, sprites with Sprite and at times a canvas with UIImage, then build the list and
 * compare the node names from back to front, or the corners of single quads. A sprite appears once
 * for each camera that sees it, so a name may come up twice. Positions go through the camera:
 * world units with y up become pixels with y down.
 */
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.Rendering;

/// <summary>World sprites in the draw list: the cameras' order around the UI, sorting, culling and where they land on the screen.</summary>
public class WorldSpriteTests
{
    /// <summary>
    /// Serves pixel positions and texture coordinates alike, as Near is used for both.
    /// </summary>
    const float Eps = 1e-3f;

    readonly Scene m_Scene = TestScene.Create(); // a 720 × 1280 screen at scale 1
    readonly DrawListBuilder m_Builder = new();
    readonly DrawList m_List = new();
    /// <summary>
    /// Takes the left half of a 200 x 100 texture, so u runs 0 to 0.5. Its 100 pixels come out as
    /// one world unit.
    /// </summary>
    readonly Sprite m_Sprite = new("s", new Texture("t", 200, 100, new byte[200 * 100 * 4]), new PixelRect(0, 0, 100, 100));

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The mask has one bit for each object layer, and -1 sets them all, so a camera sees every
    /// layer unless told otherwise. The size is half the view height in world units.
    /// </summary>
    Camera Cam(string name, float depth, float size = 6.4f, Vector3 position = default, int mask = -1)
    {
        var camera = new Node(name, m_Scene).AddComponent<Camera>();
        camera.Depth = depth;
        camera.OrthographicSize = size;
        camera.CullingMask = mask;
        camera.Node.LocalPosition = position;
        return camera;
    }

    /// <summary>
    /// layer and order decide the sorting, while objectLayer is the number matched against a
    /// camera's mask; the two kinds of layer have nothing to do with each other.
    /// </summary>
    SpriteRenderer Sprite(string name, Node? parent = null, string layer = SortingLayer.DefaultName, int order = 0, int objectLayer = 0)
    {
        var node = new Node(name, m_Scene) { Layer = objectLayer };
        if (parent != null) node.SetParent(parent);
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.Sprite = m_Sprite;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Builds a new frame on each call and gives one name for each command, in drawing order.
    /// </summary>
    string[] Names()
    {
        m_Builder.Build(m_Scene, m_List);
        return m_List.Commands.ToArray().Select(c => c.Node.Name).ToArray();
    }

    /// <summary>
    /// Each call makes a canvas of its own, so a test can sort two images apart through their
    /// parents.
    /// </summary>
    Image UIImage(string name)
    {
        var canvas = new Node("Canvas", m_Scene);
        canvas.AddComponent<Canvas>();
        var node = new Node(name, m_Scene);
        node.SetParent(canvas);
        node.EnsureRect().SizeDelta = new Vector2(100, 100);
        return node.AddComponent<Image>();
    }

    /// <summary>
    /// Each sprite is on a layer that just one camera sees, so its name tells which camera drew it.
    /// A camera exactly at UIDepth already counts as over the UI, and the order in which the
    /// cameras were made does not matter.
    /// </summary>
    [Fact]
    public void Cameras_below_the_ui_depth_draw_under_the_ui_the_others_over_it_lower_depths_first()
    {
        UIImage("Button");
        Cam("Over", depth: 2, mask: 1 << 1);
        Cam("Under", depth: -1, mask: 1 << 0);
        Cam("AtUI", depth: Camera.UIDepth, mask: 1 << 2);
        Cam("Lowest", depth: -5, mask: 1 << 3);
        Sprite("SeenFromOver", objectLayer: 1);
        Sprite("SeenFromUnder", objectLayer: 0);
        Sprite("SeenAtUI", objectLayer: 2);
        Sprite("SeenFromLowest", objectLayer: 3);

        Assert.Equal(["SeenFromLowest", "SeenFromUnder", "Button", "SeenAtUI", "SeenFromOver"], Names());
    }

    /// <summary>
    /// The limit itself belongs to the overlay, one less does not. Both cameras see the sprite, so
    /// "Scene" comes once before and once after the UI, and just Counter's place against the second
    /// one changes.
    /// </summary>
    [Theory]
    [InlineData(Canvas.OverlaySortingOrder, true)]
    [InlineData(Canvas.OverlaySortingOrder - 1, false)]
    public void Only_an_overlay_canvas_draws_over_the_cameras_that_draw_over_the_ui(int sortingOrder, bool overCameras)
    {
        UIImage("Button");
        var counter = UIImage("Counter");
        counter.Node.Parent!.GetComponent<Canvas>()!.SortingOrder = sortingOrder;
        Cam("Over", depth: 1);
        Cam("Under", depth: -1);
        Sprite("Scene");

        string[] expected = overCameras
            ? ["Scene", "Button", "Scene", "Counter"]
            : ["Scene", "Button", "Counter", "Scene"];
        Assert.Equal(expected, Names());
    }

    /// <summary>
    /// "All" gives Scene and Default, and "SceneOnly" adds Scene again through bit 8. Off and
    /// Perspective see all layers too, so either would add names if it drew.
    /// </summary>
    [Fact]
    public void Each_camera_draws_every_sprite_on_its_layers_and_perspective_or_off_cameras_draw_nothing()
    {
        Cam("All", depth: -1);
        Cam("SceneOnly", depth: 1, mask: 1 << 8);
        Cam("Off", depth: 3).Enabled = false;
        var flat = Cam("Perspective", depth: 4);
        flat.Orthographic = false;
        Sprite("Scene", objectLayer: 8);
        Sprite("Default");
        Sprite("Hidden").Node.SetActive(false);
        Sprite("Disabled").Enabled = false;
        Sprite("NoSprite").Sprite = null;

        Assert.Equal(["Scene", "Default", "Scene"], Names());
    }

    /// <summary>
    /// Each entry is layer:order, listed from back to front. Layer10 after Layer2 shows that the
    /// numbers are compared as numbers, since as text "Layer10" would come first.
    /// </summary>
    public static TheoryData<string, string[]> SortingCases => new()
    {
        // a higher sorting layer wins over any order; inside a layer the order decides
        { "layers", ["Default:9", "Layer1:0", "Layer2:-3", "Layer10:0"] },
        { "orders", ["Layer1:-1", "Layer1:0", "Layer1:4", "Layer2:-9"] },
        // unknown names sort with "Default"; "Layer0" and "Layer01" are no layer numbers
        { "unknown", ["Sky:0", "Layer0:1", "Layer01:2", "Layer1:0"] },
    };

    [Theory]
    [MemberData(nameof(SortingCases))]
    public void Sprites_sort_by_sorting_layer_then_order(string _, string[] backToFront)
    {
        Cam("Camera", depth: -1);
        // made front first, so that the hierarchy alone would give the opposite order
        for (int i = backToFront.Length - 1; i >= 0; i--)
        {
            var parts = backToFront[i].Split(':');
            Sprite("S" + i, layer: parts[0], order: int.Parse(parts[1]));
        }
        Assert.Equal(Enumerable.Range(0, backToFront.Length).Select(i => "S" + i), Names());
    }

    /// <summary>The world pass skips the subtrees that hold no sprite: a sprite is still found after it, its
    /// parent or its subtree moved, and a branch whose sprites left or were destroyed is not drawn from.</summary>
    [Fact]
    public void Sprites_are_found_wherever_moves_and_destruction_leave_them()
    {
        // One build follows nearly every change, so whatever the builder knows about empty
        // subtrees must be brought up to date by moves, additions and removals alike.
        Cam("Camera", depth: -1);
        var a = new Node("A", m_Scene);
        var b = new Node("B", m_Scene);
        var holder = new Node("Holder", m_Scene);
        holder.SetParent(a);
        var deep = Sprite("Deep", holder);
        Assert.Equal(["Deep"], Names());

        holder.SetParent(b); // a subtree with a sprite moves to another root
        Assert.Equal(["Deep"], Names());
        deep.Node.SetParent(a); // the sprite leaves it
        Sprite("Late", holder); // a sprite added below a node that had none
        Assert.Equal(["Deep", "Late"], Names());

        deep.Node.Destroy();
        m_Scene.FlushDestroyed();
        Assert.Equal(["Late"], Names());
        holder.SetParent(a);
        holder.SetActive(false);
        Assert.Empty(Names());
        holder.SetActive(true);
        // Here just the component goes and its node stays, so the holder's branch is left without
        // a sprite until "Again" is added below it.
        m_Scene.Destroy(holder.GetComponentInChildren<SpriteRenderer>()!);
        m_Scene.FlushDestroyed();
        Assert.Empty(Names());
        Sprite("Again", holder);
        Assert.Equal(["Again"], Names());
    }

    [Fact]
    public void Sprites_of_equal_layer_and_order_draw_in_hierarchy_order()
    {
        Cam("Camera", depth: -1);
        var first = Sprite("First", layer: "Layer2", order: 3);
        Sprite("Second", layer: "Layer2", order: 3);
        Assert.Equal(["First", "Second"], Names());
        // Layer and order stay equal, so the new place among the siblings is all that can turn the
        // two around.
        first.Node.SetAsLastSibling();
        Assert.Equal(["Second", "First"], Names());
    }

    [Fact]
    public void A_sorting_group_sorts_its_subtree_as_one_block_by_its_own_layer_and_order()
    {
        Cam("Camera", depth: -1);
        var ground = new Node("Ground", m_Scene);
        var groundGroup = ground.AddComponent<SortingGroup>();
        groundGroup.SortingLayerName = "Layer1";
        var sky = new Node("Sky", m_Scene);
        var skyGroup = sky.AddComponent<SortingGroup>();
        skyGroup.SortingLayerName = "Layer2";
        // inside a group the members keep their own order, whatever it is outside
        Sprite("GroundTop", ground, "Layer9", 50);
        Sprite("GroundBottom", ground, "Default", 0);
        Sprite("Cloud", sky, "Default", -100);
        // a nested group sorts with the outermost one
        var nested = new Node("Nested", m_Scene);
        nested.SetParent(ground);
        nested.AddComponent<SortingGroup>().SortingLayerName = "Layer5";
        Sprite("InNested", nested, "Default", 7);
        Sprite("Loose", null, "Layer1", 99);

        // Ground's block is at Layer1 with a lower order than Loose's 99, and Cloud follows at
        // Layer2 in spite of its own -100. InNested stays inside the block although its group
        // names Layer5.
        Assert.Equal(["GroundBottom", "InNested", "GroundTop", "Loose", "Cloud"], Names());

        // Changing the outer group moves the block as a whole: Layer3 is now behind neither Loose
        // nor Cloud, and the order inside stays as it was.
        groundGroup.SortingLayerName = "Layer3";
        Assert.Equal(["Loose", "Cloud", "GroundBottom", "InNested", "GroundTop"], Names());
    }

    [Fact]
    public void An_orthographic_camera_maps_its_view_height_to_the_screen_and_sprites_sit_on_their_pivot()
    {
        // 6.4 units above and below the centre on 1280 pixels: 100 pixels a unit, the camera's centre mid-screen
        Cam("Camera", depth: -1, size: 6.4f, position: new Vector3(3.6f, 6.4f, 0));
        var centred = Sprite("Centred");
        centred.Node.LocalPosition = new Vector3(3.6f, 6.4f, 0);
        var standing = Sprite("Standing");
        // The right half of the texture, with the pivot in the middle of the bottom edge, so the
        // node's position is where the sprite stands.
        standing.Sprite = new Sprite("feet", m_Sprite.Texture, new PixelRect(100, 0, 100, 100), pivot: new Vector2(0.5f, 0));
        standing.Node.LocalPosition = new Vector3(1, 1, 0);
        standing.Node.LocalScale = new Vector3(2, 2, 1);
        standing.FlipX = true;

        m_Builder.Build(m_Scene, m_List);
        var a = m_List[0];
        Near(new Vector2(310, 690), a.P0); // lower-left
        Near(new Vector2(410, 590), a.P2); // upper-right
        Near(new Vector2(0, 1), a.Uv0);
        Near(new Vector2(0.5f, 0), a.Uv2);
        Assert.Same(m_Sprite.Texture, a.Texture);

        var b = m_List[1];
        // (1, 1) is 260 px left of and 540 px below the centre; twice the size, standing on its bottom edge
        Near(new Vector2(100 - 100, 1180), b.P0);
        Near(new Vector2(100 + 100, 980), b.P2);
        // FlipX swaps the u values 0.5 and 1 and leaves the corners where they are, so P0 is still
        // the lower-left point.
        Near(new Vector2(1, 1), b.Uv0); // flipped: the left corner takes the right edge
        Near(new Vector2(0.5f, 0), b.Uv2);

        // a wider window shows more to the sides, not a bigger picture
        m_Scene.Screen.SetSize(1440, 1280);
        m_Builder.Build(m_Scene, m_List);
        // The height still sets 100 pixels a unit. The centre moves to x 720, and half the
        // sprite's 100 pixels to its left is 670.
        Near(new Vector2(670, 690), m_List[0].P0);
    }

    [Fact]
    public void Steady_frames_with_world_sprites_and_the_ui_allocate_nothing()
    {
        UIImage("Button");
        Cam("Under", depth: -1);
        Cam("Over", depth: 1, mask: 1 << 8);
        var layer = new Node("Layer1", m_Scene);
        layer.AddComponent<SortingGroup>().SortingLayerName = "Layer1";
        // Orders fall as i rises, so the sort has to reverse the hierarchy. Every second sprite is
        // on layer 8, which gives the Over camera 20 of the 40.
        for (int i = 0; i < 40; i++) Sprite("S" + i, layer, order: 40 - i, objectLayer: i % 2 == 0 ? 8 : 0);

        // The first builds may allocate while buffers grow, so they are run before anything is
        // measured.
        for (int i = 0; i < 3; i++) m_Builder.Build(m_Scene, m_List);
        var allocations = new AllocationTally();
        for (int i = 0; i < 50; i++)
        {
            // The meter is stopped before the label string is made, as arguments are evaluated
            // from left to right, so that string is not counted against the build.
            var meter = AllocationMeter.Start();
            m_Builder.Build(m_Scene, m_List);
            allocations.Add(meter.Stop(), $"build {i}");
        }

        Assert.Null(allocations.Fault());
        // One button, 40 sprites from the Under camera and 20 from Over: the frames measured did
        // draw everything.
        Assert.Equal(1 + 40 + 20, m_List.Count);
    }

    /// <summary>
    /// Just "Layer" followed by a number without a leading zero gives that number; other names,
    /// null included, give 0. The match is case-sensitive, and 99999999999 is beyond the range of
    /// an int, so it gives 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Layer1", 1)]
    [InlineData("Layer12", 12)]
    [InlineData("Layer", 0)]
    [InlineData("Layer0", 0)]
    [InlineData("Layer07", 0)]
    [InlineData("layer3", 0)]
    [InlineData("Layer3x", 0)]
    [InlineData("Layer99999999999", 0)]
    [InlineData(null, 0)]
    public void Sorting_layer_places(string? name, int index) => Assert.Equal(index, SortingLayer.IndexOf(name));
}
