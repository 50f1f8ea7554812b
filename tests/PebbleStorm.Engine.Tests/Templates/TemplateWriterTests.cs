/*
 * Writes node trees built in code to JSON with TemplateWriter.Write and checks the text and what
 * the loader makes of it. The main test takes the tree from BuildPanel through write, parse and
 * instantiate, writes the copy again, and then compares single values. The others check that
 * members at their defaults are left out, and that references or sprites which the text could not
 * express throw an error. Writer and loader share the same fixture assets, so sprites and
 * materials can be named and found again.
 */
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.Templates;

public class TemplateWriterTests
{
    readonly Scene m_Scene = TestScene.Create();
    readonly ComponentRegistry m_Registry = TemplateFixtures.Registry();
    readonly FixtureAssets m_Assets = new();

    /// <summary>
    /// Builds a tree whose values differ from the defaults and are awkward as text: Chinese
    /// characters, a line break, an empty list entry, very small and very large floats, and 1/3.
    /// </summary>
    Node BuildPanel()
    {
        var panel = new Node("Panel", m_Scene) { Layer = 3, Tag = "ui" };
        panel.LocalPosition = new Vector3(0.1f, -7, 2);
        // Turns about all three axes, so a single Z angle could not hold it; Content below turns
        // about Z only.
        panel.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var content = new Node("Content", m_Scene);
        content.SetParent(panel);
        var rect = content.EnsureRect();
        rect.AnchorMin = new Vector2(0, 0.25f);
        rect.AnchorMax = new Vector2(1, 0.75f);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(-40, 12.5f);
        rect.AnchoredPosition = new Vector2(3, -4);
        // AnchoredPosition has only x and y, so the depth is set separately.
        rect.LocalZ = -1;
        content.LocalEulerZ = 30;
        content.LocalScale = new Vector3(1.5f, 0.5f, 1);

        var title = new Node("Title", m_Scene);
        title.SetParent(content);
        var label = title.AddComponent<Label>();
        label.Text = "商店 Shop\nline two";
        label.Color = Color.FromHex("#336699CC");
        label.Alignment = TextAnchor.UpperLeft;
        label.Enabled = false;

        var icon = new Node("Icon", m_Scene);
        icon.SetParent(content);
        // The probe's Target points at this node, so references to inactive nodes are covered too.
        icon.SetActive(false);
        var image = icon.AddComponent<Image>();
        // Taken from the assets, because the writer can only name a sprite that it finds there.
        image.Sprite = m_Assets.Sprites["UI/Bricks:BrickRed"];
        image.Material = m_Assets.Materials["UIGray"];
        image.Type = ImageType.Filled;
        image.FillAmount = 0.3f;

        var probe = panel.AddComponent<Probe>();
        probe.Count = -3;
        probe.Speed = 1 / 3f;
        probe.Mood = ProbeMood.Sleepy;
        probe.Offset = new Vector3(1e-7f, 1e7f, -0f);
        // Both references lead to nodes below the panel; a target outside the written tree would
        // make Write throw.
        probe.Target = icon;
        probe.Caption = label;
        probe.Words = new List<string> { "one", "" };
        probe.Names = ["n"];
        probe.Weights = [0.1f, float.MaxValue];
        return panel;
    }

    [Fact]
    public void A_written_tree_reads_back_into_the_same_tree()
    {
        var original = BuildPanel();
        string json = TemplateWriter.Write(original, m_Assets);
        var copy = TemplateLoader.Parse(json, m_Registry, m_Assets, "Panel").Instantiate(m_Scene, null);

        // writing the copy gives the same text: nothing was lost or changed on the way
        Assert.Equal(json, TemplateWriter.Write(copy, m_Assets));

        Assert.Equal(3, copy.Layer);
        Assert.Equal("ui", copy.Tag);
        // Compared exactly: the floats must be written with enough digits to read back as the same
        // value.
        Assert.Equal(original.LocalPosition, copy.LocalPosition);
        Assert.Equal(original.LocalRotation, copy.LocalRotation);
        var content = copy.Find("Content")!;
        Assert.Equal(30, content.LocalEulerZ, 4);
        Assert.Equal(new Vector3(1.5f, 0.5f, 1), content.LocalScale);
        Assert.Equal(-1, content.Rect!.LocalZ);
        Assert.Equal(new Vector2(-40, 12.5f), content.Rect.SizeDelta);
        var label = content.Find("Title")!.GetComponent<Label>()!;
        Assert.Equal("商店 Shop\nline two", label.Text);
        Assert.False(label.Enabled);
        Assert.Equal(TextAnchor.UpperLeft, label.Alignment);
        var icon = content.Find("Icon")!;
        Assert.False(icon.ActiveSelf);
        Assert.Same(m_Assets.Sprites["UI/Bricks:BrickRed"], icon.GetComponent<Image>()!.Sprite);
        Assert.Equal(0.3f, icon.GetComponent<Image>()!.FillAmount);
        var probe = copy.GetComponent<Probe>()!;
        Assert.Equal(1 / 3f, probe.Speed);
        // Offset was given -0f for z. Float comparison treats it as equal to 0, so the sign is not
        // checked here.
        Assert.Equal(new Vector3(1e-7f, 1e7f, 0), probe.Offset);
        // The icon was found in the copy, so the reference must lead into the copy and not back to
        // the original tree.
        Assert.Same(icon, probe.Target);
        Assert.Same(label, probe.Caption);
        Assert.Equal(new[] { "one", "" }, probe.Words);
        Assert.Equal(new[] { 0.1f, float.MaxValue }, probe.Weights);
    }

    [Fact]
    public void Only_members_that_differ_from_a_fresh_component_are_written()
    {
        var node = new Node("Plain", m_Scene);
        node.AddComponent<Image>().FillAmount = 0.5f;
        // Works without assets because the sprite was left unset and needs no name.
        string json = TemplateWriter.Write(node);
        Assert.Contains("\"FillAmount\": 0.5", json);
        Assert.DoesNotContain("\"Color\"", json);
        Assert.DoesNotContain("\"Sprite\"", json);
    }

    [Fact]
    public void What_cannot_be_written_faithfully_is_an_error()
    {
        // A root of its own, so no path from Root leads to it.
        var outside = new Node("Elsewhere", m_Scene);
        var root = new Node("Root", m_Scene);
        root.AddComponent<Probe>().Target = outside;
        Assert.Contains("outside the tree", Assert.Throws<InvalidOperationException>(() => TemplateWriter.Write(root)).Message);

        // Both children have the path "Same", which finds the first one. Written for the second,
        // it would load as a reference to the wrong twin, so Write has to refuse.
        var twins = new Node("Twins", m_Scene);
        var first = new Node("Same", m_Scene);
        first.SetParent(twins);
        var second = new Node("Same", m_Scene);
        second.SetParent(twins);
        twins.AddComponent<Probe>().Target = second;
        Assert.Contains("another node", Assert.Throws<InvalidOperationException>(() => TemplateWriter.Write(twins)).Message);

        var drawn = new Node("Drawn", m_Scene);
        // Made in code and absent from the assets, so there is no name to write. The texture is
        // one pixel of four bytes.
        drawn.AddComponent<Image>().Sprite = new Sprite("Generated", new Texture("t", 1, 1, new byte[4]), new System.Drawing.Rectangle(0, 0, 1, 1));
        Assert.Contains("Generated", Assert.Throws<InvalidOperationException>(() => TemplateWriter.Write(drawn, m_Assets)).Message);
    }
}
