/*
 * Checks how a scene's UI tree becomes an ordered list of draw commands, with their sorting,
 * clipping, colours, quad corners, texture coordinates, text and custom quads. Most tests make a
 * small tree with Canvas, Box and Img, then call Build or Names, which run the builder over the
 * scene and hand back the result. Scene, builder and list are shared by the builds of one test, so
 * a second build also shows whether a change is picked up. Canvas units have y up from the centre
 * and screen pixels y down, hence the many 360 + x and 640 - y. Unrotated image quads run P0
 * lower-left, P1 upper-left, P2 upper-right, P3 lower-right.
 */
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.Rendering;

public class DrawListBuilderTests
{
    // a 720 x 1280 window showing the reference canvas at scale 1: x + 360, 640 - y
    static readonly Matrix4x4 s_WorldToScreen = new(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 360, 640, 0, 1);
    /// <summary>
    /// Near uses this for pixels and for texture coordinates alike: a thousandth of a pixel, but a
    /// fifth of a texel on a texture 200 pixels wide.
    /// </summary>
    const float Eps = 1e-3f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so these three start fresh there
    /// and carry state only between the builds inside one test.
    /// </summary>
    readonly Scene m_Scene = TestScene.Create();
    readonly DrawListBuilder m_Builder = new();
    readonly DrawList m_List = new();

    /// <summary>
    /// A nested canvas needs overrideSorting as well as an order to leave its parent's layer, so
    /// both are parameters. The size is set after the component is added, because Rect can be null
    /// and is counted on only from then. At 720 x 1280 the canvas matches the reference, and its
    /// centre falls on screen (360, 640).
    /// </summary>
    Node Canvas(string name, int order = 0, Node? parent = null, bool overrideSorting = false)
    {
        var node = new Node(name, m_Scene);
        if (parent != null) node.SetParent(parent);
        var canvas = node.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        canvas.OverrideSorting = overrideSorting;
        node.Rect!.SizeDelta = new Vector2(720, 1280);
        return node;
    }

    /// <summary>
    /// A bare rectangle gives no command until a graphic is added. With the default anchors and
    /// pivot, x and y move its centre away from the parent's centre, y upwards: 200 x 200 at (0, 0)
    /// under a root canvas covers screen x 260..460 and y 540..740.
    /// </summary>
    static Node Box(string name, Node parent, float x, float y, float w, float h)
    {
        var node = new Node(name, parent.Scene);
        node.SetParent(parent);
        var rect = node.EnsureRect();
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        return node;
    }

    /// <summary>
    /// An image without a sprite still gives one flat quad, so tests about order or position need
    /// no texture.
    /// </summary>
    static Image Img(string name, Node parent, float x = 0, float y = 0, float w = 100, float h = 100) =>
        Box(name, parent, x, y, w, h).AddComponent<Image>();

    /// <summary>
    /// The array has four bytes for each pixel and stays zeroed, since the tests look at
    /// coordinates and references, not at pixels. The border is given as left, bottom, right, top.
    /// </summary>
    static Sprite MakeSprite(int texW, int texH, PixelRect rect, Vector4 border = default) =>
        new("s", new Texture("t", texW, texH, new byte[texW * texH * 4]), rect, border);

    /// <summary>
    /// Returns the same list object on each call, so a later build changes what an earlier result
    /// shows. Take a copy with ToArray before building again if two frames are to be compared.
    /// </summary>
    DrawList Build()
    {
        m_Builder.Build(m_Scene, s_WorldToScreen, m_List);
        return m_List;
    }

    /// <summary>
    /// Builds a new frame on each call, so a change made just before is seen. The names are one for
    /// each command, not one for each node: a sliced image would be listed several times.
    /// </summary>
    string[] Names() => Build().Commands.ToArray().Select(c => c.Node.Name).ToArray();

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Layers_draw_by_sorting_order_and_graphics_in_hierarchy_order()
    {
        var top = Canvas("Top", order: 5);
        var bottom = Canvas("Bottom", order: 1);
        var parent = Img("A", top);
        Img("A1", parent.Node);
        Img("A2", parent.Node);
        var popup = Canvas("Popup", order: 3, parent: top, overrideSorting: true);
        Img("P", popup);
        var inline = Canvas("Inline", order: 100, parent: top); // no override: stays in its parent's layer
        Img("I", inline);
        Img("B", top);
        Img("Z", bottom);
        var tie = Canvas("Tie", order: 1);
        Img("T", tie);

        Assert.Equal(new[] { "Z", "T", "P", "A", "A1", "A2", "I", "B" }, Names());

        // Child 1 of A is A2. Putting it first must show in the next frame although no canvas or
        // sorting order has changed.
        parent.Node.GetChild(1).SiblingIndex = 0;
        Assert.Equal(new[] { "Z", "T", "P", "A", "A2", "A1", "I", "B" }, Names());
    }

    /// <summary>The search for canvases that sort on their own passes over subtrees without a canvas: a popup
    /// canvas made deep below one, moved, given its canvas late or losing it still sorts where its canvas says.</summary>
    [Fact]
    public void A_popup_canvas_sorts_on_its_own_wherever_it_comes_to_be()
    {
        // Orders 5 and 9 leave room on both sides, so the popup's 1 must put it before both
        // canvases and its 20 behind both.
        var top = Canvas("Top", order: 5);
        var over = Canvas("Over", order: 9);
        Img("O", over);
        var holder = Img("H", top);
        var deep = Img("D", holder.Node);
        var popup = Img("P", deep.Node);
        Assert.Equal(new[] { "H", "D", "P", "O" }, Names());

        var canvas = popup.Node.AddComponent<Canvas>(); // a canvas added below nodes that had none
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 1;
        Assert.Equal(new[] { "P", "H", "D", "O" }, Names());
        canvas.SortingOrder = 20;
        Assert.Equal(new[] { "H", "D", "O", "P" }, Names());

        // Elsewhere is the last root and has no canvas, yet D comes out first, ahead of the
        // canvases at 5 and 9. P stays last, because its own canvas at 20 moved along with it.
        var elsewhere = new Node("Elsewhere", m_Scene);
        deep.Node.SetParent(elsewhere); // the subtree with the canvas moves to a root of its own
        Assert.Equal(new[] { "D", "H", "O", "P" }, Names());
        deep.Node.SetParent(holder.Node);
        Assert.Equal(new[] { "H", "D", "O", "P" }, Names());

        // The flush carries out the destruction before the next build. Without its canvas P falls
        // back into Top's layer, right behind its parent D.
        m_Scene.Destroy(canvas);
        m_Scene.FlushDestroyed();
        Assert.Equal(new[] { "H", "D", "P", "O" }, Names());
    }

    /// <summary>
    /// Hidden is switched off at the node, which takes UnderHidden along although that child was
    /// not touched. Off keeps its node active and loses only its graphic.
    /// </summary>
    [Fact]
    public void Inactive_nodes_and_disabled_graphics_draw_nothing()
    {
        var root = Canvas("Root");
        var hidden = Img("Hidden", root);
        Img("UnderHidden", hidden.Node);
        hidden.Node.SetActive(false);
        Img("Off", root).Enabled = false;
        Img("Shown", root);

        Assert.Equal(new[] { "Shown" }, Names());
    }

    [Fact]
    public void A_frame_larger_than_any_before_keeps_every_command_in_order_and_a_smaller_one_after_it_too()
    {
        var root = Canvas("Root");
        // The images stand in a grid 30 wide, so number 1499 sits at x 29, y 49. That is 49 up in
        // the canvas and therefore -49 on the screen in the check below.
        var images = Enumerable.Range(0, 1500).Select(i => Img($"I{i}", root, x: i % 30, y: i / 30)).ToArray();
        Assert.Equal(images.Select(i => i.Node.Name), Names());
        // the last command, written after the list outgrew its room, is the last image where it stands
        var list = Build();
        Near(list[0].P0 + new Vector2(29, -49), list[1499].P0);

        // Only I0 to I2 stay active. The indexer has to go by the new count, so index 3 throws
        // although the same list held a command there one frame earlier.
        foreach (var image in images.Skip(3)) image.Node.SetActive(false);
        Assert.Equal(["I0", "I1", "I2"], Names());
        Assert.Equal(3, m_List.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => m_List[3]);
    }

    /// <summary>
    /// The hint keeps the highest number asked for, here 3000 and not the later 100, and the next
    /// build makes that much room even for a single command. The first assertion shows that the
    /// room was not there from the start.
    /// </summary>
    [Fact]
    public void A_scene_that_expects_many_commands_has_their_room_made_at_its_next_frame_and_kept()
    {
        var root = Canvas("Root");
        Img("I", root);
        Assert.True(Build().Capacity < 3000);

        m_Scene.ExpectDrawCommands(3000);
        // a screen that expects fewer after it does not take the room away
        m_Scene.ExpectDrawCommands(100);
        Assert.Equal(3000, m_Scene.DrawCommandsHint);
        Assert.Equal(3000, Build().Capacity);
        Assert.Equal(["I"], Names());
        Assert.Equal(3000, m_List.Capacity);
    }

    /// <summary>
    /// The scale is the smaller of width / 720 and height / 1280, and the space left over is split
    /// into two equal bars. At 1000 x 1280 the scale is 1 and (1000 - 720) / 2 is 140. At 540 x
    /// 1280 it is 0.75, the canvas becomes 960 high and (1280 - 960) / 2 is 160.
    /// </summary>
    [Theory]
    [InlineData(1000, 1280, 1f, 140, 0)]   // wide window: bars left and right
    [InlineData(540, 1280, 0.75f, 0, 160)] // tall window: bars above and below
    public void The_scene_screen_letterboxes_the_canvas(int width, int height, float scale, float barX, float barY)
    {
        m_Scene.Screen.SetSize(width, height);
        var image = Img("Full", Canvas("Root"), 0, 0, 720, 1280);
        // This overload takes no matrix, so the mapping has to come from the scene's Screen, whose
        // size was set above.
        m_Builder.Build(m_Scene, m_List);
        var c = m_List[0];
        Near(new Vector2(barX, barY), c.P1);                                   // upper-left of the canvas
        Near(new Vector2(barX + 720 * scale, barY + 1280 * scale), c.P3);      // lower-right
        Assert.Equal(image.Node, c.Node);
    }

    /// <summary>
    /// A group acts on the graphic of its own node as well as on those below. Inner's alpha is 0.8
    /// x 0.5 x 0.5 = 0.2, and its red is 1 x 0.5 from the tint.
    /// </summary>
    [Fact]
    public void Group_alpha_multiplies_down_the_tree()
    {
        var root = Canvas("Root");
        var outer = Box("Outer", root, 0, 0, 100, 100);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Img("Inner", outer);
        inner.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.Color = new Color(1, 0, 0, 0.8f);
        inner.TintColor = new Color(0.5f, 1, 1, 1); // a control's pressed look multiplies in
        // A disabled group leaves the product alone, so just Outer's 0.5 reaches this image.
        var off = Box("Off", outer, 0, 0, 10, 10);
        off.AddComponent<CanvasGroup>().Enabled = false;
        var offImg = off.AddComponent<Image>();
        // At alpha 0 the command is left out altogether; no invisible quad is put in the list.
        var gone = Img("Gone", root);
        gone.Node.AddComponent<CanvasGroup>().Alpha = 0f;

        var cmds = Build().Commands.ToArray();
        Assert.Equal(new[] { "Inner", "Off" }, cmds.Select(c => c.Node.Name));
        Assert.Equal(new Color(0.5f, 0, 0, 0.2f), cmds[0].Color);
        Assert.Equal(0.5f, cmds[1].Color.A, 5);
    }

    [Fact]
    public void Masks_clip_descendants_to_the_intersection_of_their_rectangles()
    {
        var root = Canvas("Root");
        var outer = Img("Outer", root, 0, 0, 200, 200);           // screen x 260..460, y 540..740
        outer.Node.AddComponent<RectMask>();
        var inner = Box("Inner", outer.Node, 100, 0, 200, 100);    // screen x 360..560, y 590..690
        inner.AddComponent<RectMask>();
        var inside = Img("Inside", inner);
        // Sorting on its own does not free a canvas from the masks above it: InPopup is drawn in a
        // later layer but must carry the same clip as Inside.
        var popup = Canvas("Popup", order: 9, parent: inner, overrideSorting: true);
        Img("InPopup", popup, 0, 0, 50, 50);
        // Its centre lies 400 right of Inner's at screen x 460, so it spans 835..885, and it gets
        // no command instead of one that is clipped to nothing.
        Img("Away", inner, 400, 0, 50, 50);                       // wholly outside the inner mask

        var cmds = Build().Commands.ToArray();
        Assert.Equal(new[] { "Outer", "Inside", "InPopup" }, cmds.Select(c => c.Node.Name));
        Assert.False(cmds[0].HasClip); // a mask does not clip its own graphic
        // In x the masks share max(260, 360) to min(460, 560), in y max(540, 590) to min(740,
        // 690).
        var expected = ScreenRect.FromLTRB(360, 590, 460, 690);
        foreach (var c in cmds.Skip(1))
        {
            Assert.True(c.HasClip);
            Assert.Equal(expected, c.Clip);
        }
        Assert.Equal(inside.Node, cmds[1].Node);
    }

    /// <summary>How a masked parent is changed after a frame was built: each way moves or resizes what its children see.</summary>
    public static TheoryData<string> ParentChanges => new() { "moved", "scaled", "resized", "reparented" };

    [Theory]
    [MemberData(nameof(ParentChanges))]
    public void A_changed_parent_is_seen_by_its_children_in_the_same_frame(string change)
    {
        var root = Canvas("Root");
        var holder = Box("Holder", root, 0, 0, 720, 1280);
        var parent = Box("Parent", holder, 0, 0, 200, 200);
        parent.AddComponent<RectMask>();
        var child = Img("Child", parent, 0, 0, 100, 100);
        var stretched = Img("Stretched", parent);
        stretched.Rect.Stretch();
        Build(); // the matrices and sizes of the unchanged tree are known now

        switch (change)
        {
            case "moved": parent.Rect!.AnchoredPosition = new Vector2(100, 50); break;
            case "scaled": parent.LocalScale = new Vector3(2, 2, 1); break;
            case "resized": parent.Rect!.SizeDelta = new Vector2(400, 100); break;
            case "reparented":
                // The old holder moves too, so a child still placed through it would land at x
                // -100 and not at the expected 100. Parent keeps its own position of (0, 0) and
                // now gets its place from Other.
                holder.Rect!.AnchoredPosition = new Vector2(-100, 0);
                var other = Box("Other", root, 100, 50, 720, 1280);
                parent.SetParent(other);
                break;
        }

        // what a fresh tree with the parent in its new place would show
        var (x, y, scale, w, h) = change switch
        {
            "moved" or "reparented" => (100f, 50f, 1f, 200f, 200f),
            "scaled" => (0f, 0f, 2f, 200f, 200f),
            _ => (0f, 0f, 1f, 400f, 100f),
        };
        var cmds = Build().Commands.ToArray();
        // The scaled halves go out from the parent's centre, with y turned over. "moved" gives x
        // 360..560 and y 490..690, "scaled" gives x 160..560 and y 440..840.
        var clip = ScreenRect.FromLTRB(360 + x - w * scale / 2, 640 - y - h * scale / 2, 360 + x + w * scale / 2, 640 - y + h * scale / 2);
        var childCmd = cmds.Single(c => c.Node == child.Node);
        Near(new Vector2(360 + x - 50 * scale, 640 - y - 50 * scale), childCmd.P1);
        Near(new Vector2(360 + x + 50 * scale, 640 - y + 50 * scale), childCmd.P3);
        Assert.True(childCmd.HasClip);
        Assert.Equal(clip, childCmd.Clip);
        // The stretched image follows the parent's size, so its corners must meet the clip
        // exactly, while Child keeps its 100 x 100 when the parent is resized.
        var stretchedCmd = cmds.Single(c => c.Node == stretched.Node);
        Near(new Vector2(clip.Left, clip.Top), stretchedCmd.P1);
        Near(new Vector2(clip.Right, clip.Bottom), stretchedCmd.P3);

        // the game's own reads between two draws agree
        Near(new Vector2(x, y), new Vector2(child.Node.WorldMatrix.M41, child.Node.WorldMatrix.M42));
        // These bounds are in canvas units with y up, so min is the lower-left corner, whereas the
        // clip above starts at the upper-left.
        Assert.True(child.TryGetClipRect(out var min, out var max));
        Near(new Vector2(x - w * scale / 2, y - h * scale / 2), min);
        Near(new Vector2(x + w * scale / 2, y + h * scale / 2), max);
    }

    [Fact]
    public void Corners_follow_rotation_scale_and_pivot_of_every_ancestor()
    {
        var root = Canvas("Root");
        var holder = Box("Holder", root, 100, 50, 10, 10);
        holder.LocalScale = new Vector3(2, 2, 1);
        holder.LocalEulerZ = 90; // counter-clockwise
        var image = Img("Image", holder, 10, 0, 40, 20);
        // With the pivot in the lower-left corner, (10, 0) places that corner and not the middle
        // of the image, so the local corners start at 0 instead of -20.
        image.Node.Rect!.Pivot = new Vector2(0, 0);

        var c = Build()[0];
        // local corners (0,0) (0,20) (40,20) (40,0), shifted by (10,0), rotated by 90°, doubled, moved to (100,50)
        Near(new Vector2(460, 590 - 20), c.P0);
        Near(new Vector2(460 - 40, 590 - 20), c.P1);
        // The corner (40, 20) shifts to (50, 20), turns to (-20, 50), doubles to (-40, 100) and
        // moves to (60, 150), which is screen (420, 490). Taking these steps in another order
        // would give another point.
        Near(new Vector2(460 - 40, 590 - 100), c.P2);
        Near(new Vector2(460, 590 - 100), c.P3);
    }

    [Fact]
    public void A_simple_image_maps_its_sprite_rectangle_and_one_without_sprite_is_flat()
    {
        var root = Canvas("Root");
        var image = Img("Image", root, 0, 0, 100, 50);
        // The rectangle counts y from the top of the texture: rows 20 to 60 of 100 give v 0.2
        // above and 0.6 below, and columns 50 to 150 of 200 give u 0.25 to 0.75.
        image.Sprite = MakeSprite(200, 100, new PixelRect(50, 20, 100, 40));
        Img("Flat", root);

        var cmds = Build().Commands.ToArray();
        var c = cmds[0];
        Near(new Vector2(310, 665), c.P0);
        Near(new Vector2(410, 615), c.P2);
        Near(new Vector2(0.25f, 0.6f), c.Uv0); // lower-left: bottom row of the sprite rectangle
        Near(new Vector2(0.75f, 0.2f), c.Uv2);
        Assert.Same(image.Sprite.Texture, c.Texture);
        // A flat quad has a null texture but still names the UI shader, so code that draws the
        // list must expect the two together.
        Assert.Null(cmds[1].Texture);
        Assert.Equal(UIShader.Name, cmds[1].ShaderName);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle_around_the_pivot()
    {
        var root = Canvas("Root");
        var image = Img("Image", root, 0, 0, 200, 100);
        // The square sprite is limited by the height of 100 and becomes 100 x 100. Around the
        // centred pivot 50 units stay free on each side, which leaves x 310..410 and y 590..690.
        image.Sprite = MakeSprite(10, 10, new PixelRect(0, 0, 10, 10));
        image.PreserveAspect = true;

        var c = Build()[0];
        Near(new Vector2(310, 690), c.P0);
        Near(new Vector2(410, 590), c.P2);
    }

    [Fact]
    public void Sliced_keeps_borders_and_stretches_the_middle()
    {
        var root = Canvas("Root");
        var image = Img("Panel", root, 0, 0, 100, 60);
        // This puts local (0, 0) on screen (360, 640), so the slice edges can be read off without
        // a half size in between.
        image.Node.Rect!.Pivot = Vector2.Zero;
        image.Type = ImageType.Sliced;
        // border left 10, bottom 5, right 20, top 15 on a 40 x 40 texture
        image.Sprite = MakeSprite(40, 40, new PixelRect(0, 0, 40, 40), new Vector4(10, 5, 20, 15));

        var cmds = Build().Commands.ToArray();
        Assert.Equal(9, cmds.Length);
        // local x edges 0, 10, 80, 100 and y edges 0, 5, 45, 60 → screen x + 360, 640 - y
        float[] xs = { 360, 370, 440, 460 };
        float[] ys = { 640, 635, 595, 580 };
        // The borders are divided by the texture's 40 pixels: u is 10 / 40 = 0.25 and (40 - 20) /
        // 40 = 0.5. As v is 1 at the bottom, its edges are 1 - 5 / 40 = 0.875 and 15 / 40 = 0.375.
        float[] us = { 0, 0.25f, 0.5f, 1 };
        float[] vs = { 1, 0.875f, 0.375f, 0 };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                // The slices come bottom row first and from left to right in a row, so index 5 is
                // the right end of the middle row.
                var c = cmds[row * 3 + col];
                Near(new Vector2(xs[col], ys[row]), c.P0);
                Near(new Vector2(xs[col + 1], ys[row + 1]), c.P2);
                Near(new Vector2(us[col], vs[row]), c.Uv0);
                Near(new Vector2(us[col + 1], vs[row + 1]), c.Uv2);
            }
    }

    [Fact]
    public void Sliced_borders_shrink_evenly_when_the_rectangle_is_too_small()
    {
        var root = Canvas("Root");
        var image = Img("Panel", root, 0, 0, 15, 100);
        image.Node.Rect!.Pivot = Vector2.Zero;
        image.Type = ImageType.Sliced;
        // The side borders want 10 + 20 = 30 units and find 15, so both are halved. One common
        // factor keeps their proportion and lets them meet at x 5 without overlapping.
        image.Sprite = MakeSprite(40, 40, new PixelRect(0, 0, 40, 40), new Vector4(10, 0, 20, 0));

        var cmds = Build().Commands.ToArray();
        // middle column vanishes; left 5, right 10; rows: bottom and top borders are 0, so only the middle row
        Assert.Equal(2, cmds.Length);
        Near(new Vector2(365, 540), cmds[0].P2);
        Near(new Vector2(365, 640), cmds[1].P0);
        Near(new Vector2(375, 540), cmds[1].P2);
    }

    /// <summary>
    /// Origin 0 fills from the left or the bottom, origin 1 from the right or the top. The last row
    /// asks for 1.5 and gets the whole rectangle, as an amount above 1 counts as 1.
    /// </summary>
    public static TheoryData<FillMethod, int, float, float, float, float, float> LinearFills => new()
    {
        // method, origin, amount, expected local x0, x1, y0, y1 of a 100 x 40 rectangle with pivot at its lower-left
        { FillMethod.Horizontal, 0, 0.25f, 0, 25, 0, 40 },
        { FillMethod.Horizontal, 1, 0.25f, 75, 100, 0, 40 },
        { FillMethod.Vertical, 0, 0.5f, 0, 100, 0, 20 },
        { FillMethod.Vertical, 1, 0.25f, 0, 100, 30, 40 },
        { FillMethod.Horizontal, 0, 1.5f, 0, 100, 0, 40 },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void Linear_fills_cut_geometry_and_texture_alike(FillMethod method, int origin, float amount, float x0, float x1, float y0, float y1)
    {
        var root = Canvas("Root");
        var image = Img("Bar", root, 0, 0, 100, 40);
        image.Node.Rect!.Pivot = Vector2.Zero;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        image.Sprite = MakeSprite(100, 40, new PixelRect(0, 0, 100, 40));

        var c = Assert.Single(Build().Commands.ToArray());
        Near(new Vector2(360 + x0, 640 - y0), c.P0);
        Near(new Vector2(360 + x1, 640 - y1), c.P2);
        // The sprite fills its texture and has the size of the rectangle, so geometry and texture
        // are cut at the same fraction. Vertical from origin 1 at 0.25 keeps y 30..40, which is v
        // 0.25 to 0.
        Near(new Vector2(x0 / 100, 1 - y0 / 40), c.Uv0);
        Near(new Vector2(x1 / 100, 1 - y1 / 40), c.Uv2);
    }

    /// <summary>
    /// An amount of 0 must leave the list empty; a quad without size would still count as a
    /// command.
    /// </summary>
    [Fact]
    public void An_empty_fill_draws_nothing()
    {
        var image = Img("Bar", Canvas("Root"));
        image.Type = ImageType.Filled;
        image.FillAmount = 0;
        Assert.Equal(0, Build().Count);
    }

    /// <summary>
    /// Each quarter turn that is begun gives one command. 0.6 is 216°, two whole quarters and 36°
    /// of a third, so three; a full turn gives four.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0, 1)]
    [InlineData(0.125f, 0, 1)]
    [InlineData(0.6f, 0, 3)]
    [InlineData(1f, 0, 4)]
    [InlineData(0.25f, 1, 1)]
    public void Radial_fills_turn_clockwise_from_the_origin(float amount, int origin, int quads)
    {
        var root = Canvas("Root");
        var image = Img("Clock", root, 0, 0, 200, 100); // local x -100..100, y -50..50
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        var cmds = Build().Commands.ToArray();
        Assert.Equal(quads, cmds.Length);
        // In a wedge the points have other meanings: P0 is the centre, P1 the start on the edge,
        // P2 the corner passed on the way and P3 the end.
        var first = cmds[0];
        Near(new Vector2(360, 640), first.P0); // every wedge starts at the centre
        if (origin == 0)
        {
            Near(new Vector2(360, 590), first.P1); // 12 o'clock
            // Angles are stretched to the rectangle. On 200 x 100 a true 45° ray would leave
            // through the top edge at local x 50, but half a quarter ends in the corner (100, 50),
            // where P2 and P3 fall together.
            if (amount == 0.125f)
            {
                // half a quarter: a triangle up to the top-right corner
                Near(new Vector2(460, 590), first.P2);
                Near(new Vector2(460, 590), first.P3);
            }
            else
            {
                Near(new Vector2(460, 590), first.P2); // the corner on the way
                Near(new Vector2(460, 640), first.P3); // 3 o'clock
            }
        }
        else
        {
            Near(new Vector2(460, 640), first.P1); // from 3 o'clock ...
            Near(new Vector2(460, 690), first.P2);
            Near(new Vector2(360, 690), first.P3); // ... to 6 o'clock
        }
        if (amount == 0.6f)
        {
            // 216°: the third quarter stops a little past 6 o'clock, short of the lower-left corner
            var last = cmds[2];
            Near(new Vector2(360, 690), last.P1);
            // The wedge ends before it reaches a corner, so P2 repeats P3 and the four points
            // describe a triangle.
            Assert.Equal(last.P2, last.P3);
            Assert.True(last.P3.X < 360 && last.P3.X > 260);
            Assert.Equal(690, last.P3.Y, 3);
        }
    }

    [Fact]
    public void A_label_becomes_a_text_command_with_its_layout_and_effects()
    {
        var root = Canvas("Root");
        var box = Box("Title", root, 10, 20, 300, 80);
        box.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = box.AddComponent<Label>();
        label.Text = "开始游戏 Start";
        label.FontSize = 40;
        label.Alignment = TextAnchor.UpperLeft;
        label.Wrap = false;
        label.OutlineColor = Color.Black;
        label.OutlineWidth = 2;
        // No text is set here, and such a label must give no command: the single command expected
        // below is the title's.
        var empty = Box("Empty", root, 0, 0, 10, 10).AddComponent<Label>();

        var c = Assert.Single(Build().Commands.ToArray());
        Assert.Equal(DrawCommandKind.Text, c.Kind);
        Assert.Equal("开始游戏 Start", c.Text.ToString());
        Assert.Equal(40, c.FontSize);
        Assert.Equal(TextAnchor.UpperLeft, c.Alignment);
        Assert.False(c.Wrap);
        Assert.Equal(0.5f, c.Color.A, 5);
        Assert.Equal(0.5f, c.OutlineColor.A, 5);
        // The rectangle stays in the node's own units around its centred pivot, -300 / 2 and -80 /
        // 2. The command's Transform carries it to the screen, where this corner lands at (220,
        // 660).
        Assert.Equal(new Vector2(-150, -40), c.RectMin);
        Assert.Equal(new Vector2(300, 80), c.RectSize);
        Near(new Vector2(360 + 10 - 150, 640 - 20 + 40), Vector2.Transform(c.RectMin, c.Transform));
    }

    [Fact]
    public void Gray_and_clip_switches_come_from_keywords_or_properties()
    {
        var root = Canvas("Root");
        var byKeyword = new Material("Gray_UI", UIShader.Name);
        byKeyword.EnableKeyword(UIShader.GrayKeyword);
        var byProperty = new Material("Clip", UIShader.Name);
        byProperty.SetFloat(UIShader.Clip2DProperty, 1);
        Img("A", root).Material = byKeyword;
        Img("B", root).Material = byProperty;
        Img("C", root);

        var cmds = Build().Commands.ToArray();
        // Each switch is tried by one route, gray by keyword and clip by a float property. The two
        // arrays also show that setting one leaves the other off.
        Assert.Equal(new[] { true, false, false }, cmds.Select(c => c.IsGray));
        Assert.Equal(new[] { false, true, false }, cmds.Select(c => c.Use2DClip));
        Assert.Same(byKeyword, cmds[0].Material);
    }

    /// <summary>
    /// Stands in for a graphic that makes its own quads. Calls goes up before the throw, so a
    /// failed attempt counts too, and the test can tell a graphic that is no longer asked from one
    /// that fails again.
    /// </summary>
    sealed class Sparks : Graphic, IQuadEmitter
    {
        public bool Throw;
        public int Calls;

        public void EmitQuads(DrawContext context)
        {
            Calls++;
            if (Throw) throw new InvalidOperationException("broken");
            context.AddSprite(new Vector2(10, 0), new Vector2(4, 2), 90, null, new Color(1, 1, 1, 0.5f));
        }
    }

    [Fact]
    public void A_custom_graphic_emits_quads_in_its_place_and_a_failing_one_is_logged_once_and_hidden()
    {
        var root = Canvas("Root");
        Img("Before", root);
        var sparks = Box("Sparks", root, 100, 0, 10, 10).AddComponent<Sparks>();
        sparks.Color = new Color(1, 0, 0, 1);
        sparks.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Img("After", root);

        var cmds = Build().Commands.ToArray();
        Assert.Equal(new[] { "Before", "Sparks", "After" }, cmds.Select(c => c.Node.Name));
        var q = cmds[1];
        // Red comes from the graphic's own Color, and the alpha is the quad's 0.5 times the
        // group's 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.25f), q.Color);
        // 4 x 2 turned by 90° at local (10, 0) of a node at (100, 0): 2 wide, 4 high around screen (470, 640)
        Near(new Vector2(471, 642), q.P0);
        // The upper-right corner (2, 1) turns to (-1, 2), so it lies 1 left of and 2 above the
        // quad's centre on the screen.
        Near(new Vector2(469, 638), q.P2);

        var errors = new List<string>();
        m_Scene.Log.MessageReceived += (text, _, type) => { if (type == Logging.LogType.Exception) errors.Add(text); };
        sparks.Throw = true;
        Assert.Equal(new[] { "Before", "After" }, Names());
        Assert.Equal(new[] { "Before", "After" }, Names());
        Assert.Single(errors);
        Assert.Contains("Sparks", errors[0]);
        // One call is from the good frame and one from the frame that threw; the build after that
        // did not call it again.
        Assert.Equal(2, sparks.Calls);
    }
}
