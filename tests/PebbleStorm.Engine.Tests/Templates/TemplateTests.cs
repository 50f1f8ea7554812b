/*
 * Loads JSON templates with TemplateLoader.Parse and checks the node trees that Instantiate builds
 * from them, either under a parent node or as a root in a scene. The first tests cover field
 * values, the moment Awake runs, and the independence of instances. The later ones cover problems:
 * a missing sprite only logs a warning, while malformed templates throw a TemplateException that
 * carries the template name and, for a bad value, its JSON path. Sprites and materials are
 * compared by reference with those in the shared fixture assets.
 */
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.Templates;

public class TemplateTests
{
    readonly Scene m_Scene = TestScene.Create();
    readonly ComponentRegistry m_Registry = TemplateFixtures.Registry();
    readonly FixtureAssets m_Assets = new();

    /// <summary>
    /// Gives no template name, so messages fall back to the root node's name. A log is passed only
    /// where a test reads the warnings.
    /// </summary>
    Template Load(string json, EngineLog? log = null) => TemplateLoader.Parse(json, m_Registry, m_Assets, log: log);

    [Fact]
    public void Instantiate_builds_the_tree_with_transforms_rects_and_every_kind_of_field()
    {
        var template = Load(TemplateFixtures.Brick);
        Assert.Equal("Brick", template.Name);
        var parent = new Node("Board", m_Scene);
        var brick = template.Instantiate(parent);

        Assert.Same(parent, brick.Parent);
        // Find takes a path relative to the brick, while Path starts at the topmost node, here the
        // parent Board.
        Assert.Equal("Board/Brick/Root/Label", brick.Find("Root/Label")!.Path);
        Assert.Equal(5, brick.Layer);
        Assert.Equal(new Vector3(1, 2, 3), brick.LocalPosition);
        // Compared to 4 decimals, unlike position and scale, to leave room for rounding in the
        // angle.
        Assert.Equal(90, brick.LocalEulerZ, 4);
        Assert.Equal(new Vector3(2, 2, 1), brick.LocalScale);

        var rect = brick.Find("Root")!.Rect!;
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(Vector2.One, rect.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0), rect.Pivot);
        Assert.Equal(new Vector2(-10, -20), rect.SizeDelta);
        Assert.Equal(new Vector2(4, 5), rect.AnchoredPosition);

        var image = brick.GetComponent<Image>()!;
        // Assert.Same, because the field must hold the very object from the assets, looked up by
        // its atlasPath:spriteName key.
        Assert.Same(m_Assets.Sprites["UI/Bricks:BrickBlue"], image.Sprite);
        Assert.Same(m_Assets.Materials["UIGray"], image.Material);
        Assert.Equal(ImageType.Sliced, image.Type);
        // Color holds channels as floats from 0 to 1, so an alpha byte of 128 becomes 128 / 255,
        // about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), image.Color);

        var probe = brick.GetComponent<Probe>()!;
        Assert.Equal(7, probe.Count);
        Assert.Equal(2.5f, probe.Speed);
        Assert.True(probe.Flag);
        Assert.Equal(ProbeMood.Angry, probe.Mood);
        Assert.Equal(new Vector2(60, 30), probe.Size);
        Assert.Equal(new Vector3(1, -1, 0.5f), probe.Offset);
        Assert.Equal(new Color(0, 1, 0, 1), probe.Tint);
        Assert.Same(m_Assets.Sprites["UI/Bricks:BrickRed"], probe.Icon);
        // One node reached in two ways: a node field gets the node itself, and a component field
        // gets the component of its type on that node.
        Assert.Same(brick.Find("Root/Label"), probe.Target);
        Assert.Same(brick.Find("Root/Label")!.GetComponent<Label>(), probe.Caption);
        Assert.Equal(new[] { "a", "b" }, probe.Words);
        Assert.Equal(new[] { "x" }, probe.Names);
        Assert.Equal(new[] { 0.5f, 1.5f }, probe.Weights);
        Assert.Equal(40, probe.Caption!.FontSize);
    }

    [Fact]
    public void Awake_sees_field_values_and_references_and_inactive_nodes_stay_asleep()
    {
        var brick = Load(TemplateFixtures.Brick).Instantiate(m_Scene, null);
        // The last two parts are the target's name and the caption's text, so Awake ran only after
        // references to nodes deeper in the tree were set. Had it run earlier, they would be
        // empty, as they are for the sleeper below.
        Assert.Equal("blue|7|Label|Hello", brick.GetComponent<Probe>()!.AwakeSaw);

        var hidden = brick.Find("Hidden")!;
        Assert.False(hidden.ActiveSelf);
        var sleeper = hidden.GetComponent<Probe>()!;
        // An empty AwakeSaw means Awake has not run yet.
        Assert.Equal("", sleeper.AwakeSaw);
        hidden.SetActive(true);
        // SetActive wakes the component at once, without a scene step. Its title is already there,
        // its count is 0 and it has no references, hence the two empty parts.
        Assert.Equal("hidden|0||", sleeper.AwakeSaw);
    }

    [Fact]
    public void An_inactive_root_is_built_inactive()
    {
        var template = Load("""{ "name": "Dialog", "active": false, "components": [ { "type": "Probe", "fields": { "Title": "t" } } ] }""");
        // With a null parent, nothing above the root can keep it asleep, so its own inactive state
        // has to be in force before its component could wake.
        var dialog = template.Instantiate(m_Scene, null);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal("", dialog.GetComponent<Probe>()!.AwakeSaw);
        dialog.SetActive(true);
        Assert.Equal("t|0||", dialog.GetComponent<Probe>()!.AwakeSaw);
    }

    [Fact]
    public void Every_instance_is_an_independent_copy()
    {
        var template = Load(TemplateFixtures.Brick);
        var a = template.Instantiate(m_Scene, null);
        var b = template.Instantiate(m_Scene, null);
        var pa = a.GetComponent<Probe>()!;
        var pb = b.GetComponent<Probe>()!;

        Assert.NotSame(a, b);
        Assert.NotSame(pa, pb);
        Assert.Same(b.Find("Root/Label"), pb.Target);   // references point into their own instance

        // Lists and arrays are the main risk: an instance that shared them with the template or
        // with another instance would pass these changes on.
        pa.Words.Add("c");
        pa.Names[0] = "changed";
        pa.Weights[0] = 9;
        pa.Caption!.Text = "changed";
        a.Find("Root")!.Rect!.SizeDelta = Vector2.Zero;
        a.LocalPosition = Vector3.Zero;

        // Made after the changes, so it shows that the template itself is untouched, while b shows
        // the same for an instance that already existed.
        var c = template.Instantiate(m_Scene, null);
        foreach (var other in new[] { b, c })
        {
            var p = other.GetComponent<Probe>()!;
            Assert.Equal(new[] { "a", "b" }, p.Words);
            Assert.Equal(new[] { "x" }, p.Names);
            Assert.Equal(0.5f, p.Weights[0]);
            Assert.Equal("Hello", p.Caption!.Text);
            Assert.Equal(new Vector2(-10, -20), other.Find("Root")!.Rect!.SizeDelta);
            Assert.Equal(new Vector3(1, 2, 3), other.LocalPosition);
        }
    }

    [Fact]
    public void A_missing_sprite_is_a_warning_and_the_field_keeps_its_default()
    {
        var log = new EngineLog();
        var warnings = new List<string>();
        // Collects only warnings, so other log messages cannot upset the count checked below.
        log.MessageReceived += (text, _, type) => { if (type == LogType.Warning) warnings.Add(text); };
        // The sprite name is well formed but not in the assets, which gives a warning. A name
        // without the atlas part, such as "BrickBlue", is an error instead, as the bad template
        // cases show.
        var template = Load("""{ "name": "Icon", "components": [ { "type": "Image", "fields": { "Sprite": "UI/Bricks:Nope", "FillAmount": 0.5 } } ] }""", log);
        var image = template.Instantiate(m_Scene, null).GetComponent<Image>()!;
        Assert.Null(image.Sprite);
        // The field after the missing sprite is still set, so one missing asset does not stop the
        // rest of the component from loading.
        Assert.Equal(0.5f, image.FillAmount);
        var warning = Assert.Single(warnings);
        Assert.Contains("\"Icon\"", warning);
        Assert.Contains("UI/Bricks:Nope", warning);
        Assert.Contains("$.components[0].fields.Sprite", warning);
    }

    /// <summary>
    /// The path must point at the exact value at fault: for Weights [1, "2"] it ends in [1],
    /// counted from zero. Mood "1" is refused although .NET's own enum parsing accepts numbers, so
    /// only the names count. A Caption of "" does find a node, but one without a Label, hence the
    /// message about the component and not about a missing node.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "T", "components": [ { "type": "Nope" } ] }""", "$.components[0].type", "unknown component type \"Nope\"")]
    [InlineData("""{ "name": "T", "children": [ { "name": "c", "components": [ { "type": "Image", "fields": { "Colour": "#FFFFFFFF" } } ] } ] }""",
        "$.children[0].components[0].fields.Colour", "no public settable member \"Colour\"")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Probe", "fields": { "Count": 1.5 } } ] }""", "$.components[0].fields.Count", "whole number")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Probe", "fields": { "Mood": "Happy" } } ] }""", "$.components[0].fields.Mood", "Calm, Angry, Sleepy")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Probe", "fields": { "Mood": "1" } } ] }""", "$.components[0].fields.Mood", "not one of")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Probe", "fields": { "Tint": "red" } } ] }""", "$.components[0].fields.Tint", "#RRGGBBAA")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Probe", "fields": { "Icon": "BrickBlue" } } ] }""", "$.components[0].fields.Icon", "atlasPath:spriteName")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Probe", "fields": { "Offset": [1, 2] } } ] }""", "$.components[0].fields.Offset", "expected 3 numbers")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Probe", "fields": { "Target": "Root/Nobody" } } ] }""", "$.components[0].fields.Target", "no node \"Root/Nobody\"")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Probe", "fields": { "Caption": "" } } ] }""", "$.components[0].fields.Caption", "has no \"Label\" component")]
    [InlineData("""{ "name": "T", "postion": [0, 0, 0] }""", "$.postion", "unknown key \"postion\"")]
    [InlineData("""{ "name": "T", "children": [ { "active": true } ] }""", "$.children[0]", "needs a \"name\"")]
    [InlineData("""{ "name": "T", "layer": "5" }""", "$.layer", "found the string \"5\"")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Probe", "fields": { "Weights": [1, "2"] } } ] }""", "$.components[0].fields.Weights[1]", "expected a number")]
    public void Bad_templates_fail_with_the_template_name_and_the_json_path(string json, string path, string problem)
    {
        // The given name differs from the root's name "T", so the checks below also show that a
        // given name wins. Parse alone throws; no instance has to be made.
        var e = Assert.Throws<TemplateException>(() => TemplateLoader.Parse(json, m_Registry, m_Assets, "Panels/Test"));
        Assert.Equal("Panels/Test", e.TemplateName);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains("Template \"Panels/Test\"", e.Message);
        // Only a fragment is compared, so the rest of the sentence can be reworded without
        // breaking the cases.
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Bad_json_fails_with_the_template_name_and_the_line()
    {
        // The \n puts the missing value on the second line, and the message counts lines from 1.
        var e = Assert.Throws<TemplateException>(() => TemplateLoader.Parse("{ \"name\": \"T\",\n  \"layer\": }", m_Registry, m_Assets, "Broken"));
        Assert.Equal("Broken", e.TemplateName);
        Assert.Contains("not valid JSON at line 2", e.Message);
    }

    [Fact]
    public void Without_a_given_name_errors_use_the_root_nodes_name()
    {
        var e = Assert.Throws<TemplateException>(() => TemplateLoader.Parse("""{ "name": "Shop", "components": [ { "type": "Shopkeeper" } ] }""", m_Registry, null));
        // StartsWith fixes the order of the message: template name, then JSON path, then the
        // problem.
        Assert.StartsWith("Template \"Shop\": $.components[0].type: unknown component type \"Shopkeeper\"", e.Message);
    }
}
