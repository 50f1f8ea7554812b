/*
 * Checks UIGray, a component that draws a graphic grey by swapping in a grey copy of its material.
 * The copies are shared between graphics with the same source material and are kept in static
 * state, so the class clears them before and after each test. Button builds a small tree with an
 * inactive part for the recursive calls, and IsGray inspects the material a graphic would render
 * with. Other tests follow a shared copy from creation to release, and cover shaders, masks and a
 * node without a graphic.
 */
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Tests.Widgets;

public class UIGrayTests : IDisposable
{
    readonly Scene m_Scene = TestScene.Create();

    /// <summary>
    /// The grey materials are static and outlive a scene, so leftovers from another test would
    /// upset the counts checked here.
    /// </summary>
    public UIGrayTests() => UIGray.ClearAllGrayMaterials();

    public void Dispose() => UIGray.ClearAllGrayMaterials();

    /// <summary>
    /// Gives three graphics: the button's image, a label and an image on an inactive node. The
    /// material, which may be null, goes to the two images and not to the label.
    /// </summary>
    Node Button(Material? material = null)
    {
        var button = new Node("Button", m_Scene);
        button.AddComponent<Image>().Material = material;
        var text = new Node("Text", m_Scene);
        text.SetParent(button);
        text.AddComponent<Label>().Text = "Lv3";
        var hidden = new Node("Lock", m_Scene);
        hidden.SetParent(button);
        hidden.AddComponent<Image>().Material = material;
        hidden.SetActive(false);
        return button;
    }

    /// <summary>
    /// Needs both the keyword and the float to be set; a graphic with no rendering material counts
    /// as not grey.
    /// </summary>
    static bool IsGray(Graphic g) => g.MaterialForRendering is { } m && m.IsKeywordEnabled("IS_GRAY") && m.GetFloat("_IsGray") == 1;

    [Fact]
    public void Greying_a_button_greys_every_graphic_and_ungreying_leaves_the_components_disabled_for_the_next_time()
    {
        var button = Button();
        UIGray.SetGrayRecursively(button, true, includeInactive: true);
        m_Scene.Step(0.01f);
        var graphics = button.GetComponentsInChildren<Graphic>(includeInactive: true);
        Assert.Equal(3, graphics.Count);
        // The inactive image does have a UIGray, but its rendering material is checked only for
        // graphics that are active.
        Assert.All(graphics.Where(g => g.IsActiveAndEnabled), g => Assert.True(IsGray(g)));
        var grays = button.GetComponentsInChildren<UIGray>(includeInactive: true);
        Assert.Equal(3, grays.Count);

        UIGray.SetGrayRecursively(button, false, includeInactive: true);
        // No frame is stepped here, so the normal material must be back as soon as the call
        // returns.
        Assert.All(graphics, g => Assert.False(IsGray(g)));
        Assert.All(grays, g => Assert.False(g.Enabled));

        UIGray.SetGrayRecursively(button, true, includeInactive: true);
        // Comparing the component lists shows that the same instances are enabled again, with no
        // second UIGray added to a node.
        Assert.Equal(grays, button.GetComponentsInChildren<UIGray>(includeInactive: true));
        Assert.All(grays, g => Assert.True(g.Enabled));
        Assert.True(IsGray(button.GetComponent<Image>()!));
    }

    [Fact]
    public void Hidden_graphics_are_left_alone_unless_asked_for()
    {
        var button = Button();
        UIGray.SetGrayRecursively(button, true, includeInactive: false);
        Assert.Null(button.Find("Lock")!.GetComponent<UIGray>());
        Assert.NotNull(button.Find("Text")!.GetComponent<UIGray>());
    }

    [Fact]
    public void Graphics_with_one_material_share_one_grey_copy_that_lives_until_the_last_lets_go()
    {
        var material = new Material("Skin", "Custom/UI/Default");
        // Set to 0 on the source, so that the check further down can tell whether greying wrote to
        // the source instead of the copy.
        material.SetFloat("_IsGray", 0);
        var a = new Node("A", m_Scene).AddComponent<Image>();
        var b = new Node("B", m_Scene).AddComponent<Image>();
        a.Material = material;
        b.Material = material;
        var grayA = a.Node.AddComponent<UIGray>();
        var grayB = b.Node.AddComponent<UIGray>();

        var copy = a.MaterialForRendering;
        Assert.Same(copy, b.MaterialForRendering);
        Assert.NotSame(material, copy);
        Assert.Equal("Gray_Skin", copy!.Name);
        Assert.Equal(0, material.GetFloat("_IsGray"));
        Assert.Equal(1, UIGray.GrayMaterialCount);
        // The entry found by the source material keeps a set of its users, here one for each
        // image.
        Assert.Equal(2, UIGray.FindElement(material)!.referenceSet.Count);

        // Disabling one user gives its graphic the source material back, while the copy stays
        // because the other still holds it. The count drops to 0 once the second lets go.
        grayA.Enabled = false;
        Assert.Same(material, a.MaterialForRendering);
        Assert.Same(copy, b.MaterialForRendering);
        Assert.Equal(1, UIGray.GrayMaterialCount);

        grayB.Enabled = false;
        Assert.Same(material, b.MaterialForRendering);
        Assert.Equal(0, UIGray.GrayMaterialCount);
    }

    [Fact]
    public void A_material_of_another_shader_is_greyed_through_the_UI_shader()
    {
        var material = new Material("Glow", "Custom/Effects/Glow");
        var image = new Node("A", m_Scene).AddComponent<Image>();
        image.Material = material;
        image.Node.AddComponent<UIGray>();
        // The grey copy does not keep the source's shader: it switches to the UI shader, which
        // takes the grey keyword and float.
        Assert.Equal("Custom/UI/Default", image.MaterialForRendering!.ShaderName);
        Assert.True(IsGray(image));
    }

    [Fact]
    public void A_grey_graphic_under_a_mask_is_clipped_by_the_shader()
    {
        var mask = new Node("Viewport", m_Scene);
        mask.EnsureRect().SizeDelta = new Vector2(200, 100);
        mask.AddComponent<RectMask>();
        var inside = new Node("Icon", m_Scene);
        // The icon is placed under the mask before its image and UIGray are added, so the mask is
        // already an ancestor when the grey material is made.
        inside.SetParent(mask);
        var image = inside.AddComponent<Image>();
        inside.AddComponent<UIGray>();
        var m = image.MaterialForRendering!;
        Assert.True(m.IsKeywordEnabled("USE_2D_CLIP"));
        Assert.Equal(1, m.GetFloat("_Use2DClip"));
    }

    [Fact]
    public void Destroying_the_grey_components_removes_them_and_their_copies()
    {
        var button = Button();
        UIGray.SetGrayRecursively(button, true, includeInactive: false);
        // Reads the rendering material so that a grey copy exists before the count is checked.
        _ = button.GetComponent<Image>()!.MaterialForRendering;
        Assert.Equal(1, UIGray.GrayMaterialCount);
        // Includes the inactive node although it was never greyed, so the call must cope with a
        // graphic that has no UIGray.
        UIGray.DestroyGrayRecursively(button, includeInactive: true);
        // Gives the removal a frame to finish before the components are looked up.
        m_Scene.Step(0.01f);
        Assert.Empty(button.GetComponentsInChildren<UIGray>(includeInactive: true));
        Assert.Equal(0, UIGray.GrayMaterialCount);
        Assert.False(IsGray(button.GetComponent<Image>()!));
    }

    [Fact]
    public void On_a_node_without_a_graphic_it_logs_an_error_and_disables_itself()
    {
        var errors = new List<string>();
        // Subscribed before the component is added, since the error is logged while it attaches;
        // other log types are ignored.
        m_Scene.Log.MessageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };
        var gray = new Node("Empty", m_Scene).AddComponent<UIGray>();
        Assert.False(gray.Enabled);
        Assert.Contains("UIGray must use with a Graphic, such as Image,Text,RawImage etc.", errors);
    }
}
