/*
 * Checks the canonical text that TemplateFormat.Format gives for JSON templates. Accepted inputs
 * go through AssertCanonical, which compares the output with the expected text, builds node trees
 * from input and output to see that they match, and formats the output again to see that it no
 * longer changes. Refused inputs go to both loader and formatter, and the two error messages must
 * agree. The scene, registry and assets are made anew for each case, because xUnit constructs the
 * class once per case.
 */
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.TestKit;

namespace PebbleStorm.Engine.Tests.Templates;

public class TemplateFormatTests
{
    readonly Scene m_Scene = TestScene.Create();
    readonly ComponentRegistry m_Registry = TemplateFixtures.Registry();
    readonly FixtureAssets m_Assets = new();

    /// <summary>
    /// Passes no template name, which matters only where an error message is compared.
    /// </summary>
    string Format(string json) => TemplateFormat.Format(json, m_Registry);

    /// <summary>The tree an instance gets, built under an inactive holder so that nothing wakes.</summary>
    string Tree(string json)
    {
        // Each call makes its own holder under the same name, so the two trees that
        // AssertCanonical compares stand under like parents.
        var holder = new Node("Holder", m_Scene);
        // Has to come before Instantiate: switched off afterwards, the components would already
        // have run Awake.
        holder.SetActive(false);
        return NodeTreeText.Describe(TemplateLoader.Parse(json, m_Registry, m_Assets).Instantiate(holder));
    }

    /// <summary>
    /// The merged cases show why the trees are compared as well as the text: a rect without its own
    /// z takes it from the node, so pos [9, 9, 2] with rect pos [1, 2] must come out as rect pos
    /// [1, 2, 2].
    /// </summary>
    void AssertCanonical(string json, string expected)
    {
        string canonical = Format(json);
        Assert.Equal(expected, canonical);
        // Guards against an expected text that is itself wrong: dropping defaults and reordering
        // keys must not change what gets built.
        Assert.Equal(Tree(json), Tree(canonical));
        // Canonical text must be a fixed point, or formatting a template twice would keep
        // producing changes.
        Assert.Equal(canonical, Format(canonical));
    }

    [Fact]
    public void A_template_written_out_in_full_comes_out_compact_and_loads_the_same_tree()
    {
        // The input has a comment, a trailing comma, shuffled keys and padded numbers such as
        // 60.50, none of which may survive. Many values equal the defaults, among them Wrap, Tint
        // and Mood.
        const string verbose = """
            {
              // the panel
              "children": [
                { "rect": { "pos": [0, 0], "size": [100, 100], "pivot": [0.5, 0.5], "anchorMax": [0.5, 0.5], "anchorMin": [0.5, 0.5] },
                  "name": "Plain", "active": true, "layer": 0, "tag": "", "scale": [1, 1, 1], "rotZ": 0,
                  "components": [], "children": [] },
                { "name": "Caption", "layer": 5,
                  "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0, 1], "size": [-20, 60.50], "pos": [10, -4] },
                  "components": [ { "type": "Label", "fields": { "Text": "商店 \"Shop\"\nline two", "FontSize": 40, "Wrap": true } } ] }
              ],
              "name": "Panel", "pos": [0, 0, 0], "scale": [2, 2, 1],
              "components": [
                { "type": "Probe", "fields": { "Count": 7, "Speed": 0.10, "Title": "", "Tint": "#ffffff", "Mood": "Calm",
                  "Icon": null, "Target": "Caption", "Words": ["a"], "Weights": [] } }
              ],
            }
            """;
        // Plain keeps an empty rect although all its values are defaults, since having a rect
        // differs from having none. The blank line before the closing quotes makes the text end in
        // a newline.
        AssertCanonical(verbose, """
            {
              "name": "Panel", "scale": [2, 2, 1],
              "components": [
                {"type": "Probe", "fields": {"Count": 7, "Speed": 0.1, "Target": "Caption", "Words": ["a"]}}
              ],
              "children": [
                {"name": "Plain", "rect": {}},
                {
                  "name": "Caption", "layer": 5, "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0, 1], "size": [-20, 60.5], "pos": [10, -4]},
                  "components": [
                    {"type": "Label", "fields": {"Text": "商店 \"Shop\"\nline two", "FontSize": 40}}
                  ]
                }
              ]
            }

            """);
    }

    // one node, as given and as the canonical form writes it
    [Theory]
    [InlineData("""{"name": "N", "rect": {"size": [0, 0]}}""", """{"name": "N", "rect": {"size": [0, 0]}}""")]
    [InlineData("""{"name": "N", "pos": [9, 9, 2], "rect": {"pos": [1, 2]}}""", """{"name": "N", "rect": {"pos": [1, 2, 2]}}""")]
    [InlineData("""{"name": "N", "pos": [9, 9, 2], "rect": {"pos": [1, 2, 0]}}""", """{"name": "N", "rect": {"pos": [1, 2]}}""")]
    [InlineData("""{"name": "N", "pos": [0, 0, -3], "rect": {}}""", """{"name": "N", "rect": {"pos": [0, 0, -3]}}""")]
    [InlineData("""{"name": "N", "pos": [0.25, -1e-7, 1E7]}""", """{"name": "N", "pos": [0.25, -1E-07, 10000000]}""")]
    [InlineData("""{"name": "N", "rotZ": 45, "active": false, "tag": "t"}""", """{"name": "N", "active": false, "tag": "t", "rotZ": 45}""")]
    [InlineData("""{"name": "N", "rotation": [0, 0, 0, 2]}""", """{"name": "N"}""")]
    [InlineData("""{"name": "N", "rotation": [0.5, 0, 0, 1]}""", """{"name": "N", "rotation": [0.5, 0, 0, 1]}""")]
    [InlineData("""{"name": "N", "layer": 1, "layer": 0}""", """{"name": "N"}""")]
    public void Single_nodes_drop_their_defaults_and_keep_everything_else(string json, string expected) =>
        AssertCanonical(json, expected + "\n");

    // the fields of one Probe component, as given and as written (null: no fields left)
    [Theory]
    [InlineData("""{"Count": 5, "Count": 0}""", null)]
    [InlineData("""{"Count": 0, "Count": 5}""", """{"Count": 5}""")]
    [InlineData("""{"Tint": "#00ff00"}""", """{"Tint": "#00FF00FF"}""")]
    [InlineData("""{"Mood": "Sleepy", "Flag": false, "Icon": "UI/Bricks:BrickRed", "Look": null}""", """{"Mood": "Sleepy", "Icon": "UI/Bricks:BrickRed"}""")]
    [InlineData("""{"Size": [0, 0], "Offset": [0, 0, 1.5], "Names": [], "Words": ["x", ""]}""", """{"Offset": [0, 0, 1.5], "Words": ["x", ""]}""")]
    [InlineData("""{"Title": "tab\tand \\ slash", "Caption": null}""", """{"Title": "tab\tand \\ slash"}""")]
    public void Component_fields_at_a_fresh_component_s_value_are_left_out(string fields, string? expected)
    {
        // With $$ a hole takes two braces, so single JSON braces stand as plain text.
        string json = $$"""{"name": "N", "components": [{"type": "Probe", "fields": {{fields}}}]}""";
        // When no field is left, the whole "fields" key must go, not stay as an empty object. For
        // Count 5 followed by Count 0 the last one wins, and 0 is the default, so nothing remains.
        string component = expected == null ? """{"type": "Probe"}""" : $$"""{"type": "Probe", "fields": {{expected}}}""";
        AssertCanonical(json, $$"""
            {
              "name": "N",
              "components": [
                {{component}}
              ]
            }

            """);
    }

    /// <summary>
    /// One case each for an unknown key, an unregistered type, a fraction in a whole-number field,
    /// a reference to a missing node, and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "N", "size": [1, 1]}""")]
    [InlineData("""{"name": "N", "components": [{"type": "Nobody"}]}""")]
    [InlineData("""{"name": "N", "components": [{"type": "Probe", "fields": {"Count": 1.5}}]}""")]
    [InlineData("""{"name": "N", "components": [{"type": "Probe", "fields": {"Target": "Missing"}}]}""")]
    [InlineData("""{"name": "N", """)]
    public void A_template_the_loader_refuses_is_refused_with_the_loader_s_error(string json)
    {
        // Both calls get the name "T", because the name is part of the message.
        var loaderError = Assert.Throws<TemplateException>(() => TemplateLoader.Parse(json, m_Registry, m_Assets, "T"));
        var formatError = Assert.Throws<TemplateException>(() => TemplateFormat.Format(json, m_Registry, "T"));
        // Comparing whole messages keeps path and wording the same whichever of the two reports
        // the mistake.
        Assert.Equal(loaderError.Message, formatError.Message);
    }
}
