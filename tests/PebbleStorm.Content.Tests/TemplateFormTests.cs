/*
 * Holds the hand-written JSON templates under content/Templates to the text the formatter
 * produces, and shows that this text still builds the same node tree. The folder is found by
 * walking up from the test binaries, so the source tree itself is read. One test compares whole
 * file texts, a theory run per file compares instantiated trees, and a third drives the format
 * command over a temporary folder. The theory relies on two helpers: SpellOut makes a verbose
 * variant of a template, and Tree turns template text into a description that can be compared as a
 * string.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using PebbleStorm.ContentBuilder.Templates;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.TestKit;

namespace PebbleStorm.Content.Tests;

/// <summary>The hand-written templates of content/Templates stay in the one canonical form, and that form loses nothing.</summary>
[Collection(GeneratedContentCollection.Name)]
public sealed class TemplateFormTests(GeneratedContent content)
{
    static readonly ComponentRegistry s_Registry = TemplateFiles.Registry();

    static string Root
    {
        get
        {
            // Parent is null at the file system root, which ends the loop and leads to the throw,
            // so a run outside the source tree fails by name instead of testing an empty folder.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "PebbleStorm.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("The source tree (PebbleStorm.slnx) is not above " + AppContext.BaseDirectory);
        }
    }

    static string TemplatesFolder => Path.Combine(Root, "content", "Templates");

    /// <summary>
    /// Paths are made relative and given forward slashes so that a case has the same name on each
    /// machine; the theory joins them to TemplatesFolder again.
    /// </summary>
    public static TheoryData<string> Files()
    {
        var files = new TheoryData<string>();
        foreach (var file in TemplateFiles.Find([TemplatesFolder]))
            files.Add(Path.GetRelativePath(TemplatesFolder, file).Replace('\\', '/'));
        return files;
    }

    [Fact]
    public void Every_template_file_is_in_the_canonical_form()
    {
        // Stale files are gathered before the assert, so one failing run names them all together
        // with the command that rewrites them.
        var stale = new List<string>();
        // The comparison is on the whole text: key order, spacing and the final line break count
        // as much as the values.
        foreach (var file in TemplateFiles.Find([TemplatesFolder]))
            if (TemplateFiles.Canonical(file, s_Registry) != File.ReadAllText(file))
                stale.Add(Path.GetRelativePath(Root, file).Replace('\\', '/'));
        Assert.True(stale.Count == 0,
            $"not in the canonical template form: {string.Join(", ", stale)}; run from the repository root: {TemplateFiles.FormatCommand}");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Formatting_keeps_the_tree_even_from_a_file_that_spells_out_every_default(string file)
    {
        string text = File.ReadAllText(Path.Combine(TemplatesFolder, file));
        string name = Path.GetFileNameWithoutExtension(file);
        string canonical = TemplateFormat.Format(text, s_Registry, name);
        string spelledOut = SpellOut(text);

        // The tree of the file as it stands is the reference; the canonical and the spelled-out
        // text must both build it.
        string tree = Tree(text, name);
        Assert.Equal(tree, Tree(canonical, name));
        Assert.Equal(tree, Tree(spelledOut, name));
        // Formatting the verbose variant must give the very same text, which proves that added
        // defaults such as "active": true are dropped and the key order is restored.
        Assert.Equal(canonical, TemplateFormat.Format(spelledOut, s_Registry, name));
    }

    [Fact]
    public void The_format_command_rewrites_what_is_not_canonical_and_reports_what_it_cannot_read()
    {
        string dir = Directory.CreateTempSubdirectory("pebble-templates-").FullName;
        try
        {
            // Three cases: a file already canonical, one in a subfolder with swapped keys and a
            // written-out default, which also shows that subfolders are searched, and one with an
            // unknown key.
            string canonical = Path.Combine(dir, "Canonical.json"), loose = Path.Combine(dir, "UI", "Loose.json"), broken = Path.Combine(dir, "Broken.json");
            Directory.CreateDirectory(Path.GetDirectoryName(loose)!);
            File.WriteAllText(canonical, "{\"name\": \"Canonical\", \"layer\": 5}\n");
            File.WriteAllText(loose, "{ \"layer\": 5,\n  \"name\": \"Loose\", \"active\": true }");
            File.WriteAllText(broken, "{ \"name\": \"Broken\", \"colour\": 1 }");

            var output = new StringWriter();
            var errors = new StringWriter();
            // A check run returns 1 and only reports; the loose file is read back below to show
            // that it was not touched.
            Assert.Equal(1, TemplateFiles.Format([dir], checkOnly: true, output, errors));
            Assert.Contains("not canonical: " + loose, output.ToString());
            Assert.DoesNotContain(canonical, output.ToString());
            Assert.Contains($"{broken}: Template \"Broken\": $.colour: unknown key", errors.ToString());
            Assert.Equal("{ \"layer\": 5,\n  \"name\": \"Loose\", \"active\": true }", File.ReadAllText(loose));

            // rewriting fixes the loose file, keeps the broken one as it was, and still fails for it
            Assert.Equal(1, TemplateFiles.Format([dir], checkOnly: false, new StringWriter(), new StringWriter()));
            // "name" moves before "layer", the default "active": true disappears, and the text
            // ends with a line break.
            Assert.Equal("{\"name\": \"Loose\", \"layer\": 5}\n", File.ReadAllText(loose));
            Assert.Equal("{ \"name\": \"Broken\", \"colour\": 1 }", File.ReadAllText(broken));
            // With the unreadable file gone the same folder passes with 0, so what the rewrite
            // produced is itself accepted as canonical.
            File.Delete(broken);
            Assert.Equal(0, TemplateFiles.Format([dir], checkOnly: true, new StringWriter(), new StringWriter()));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>The tree an instance of the template gets, built under an inactive holder so that no component wakes.</summary>
    string Tree(string json, string name)
    {
        var scene = TestScene.Create();
        var holder = new Node("Holder", scene);
        // Has to come before Instantiate, because the new nodes take their active state in the
        // hierarchy from the holder.
        holder.SetActive(false);
        var node = TemplateLoader.Parse(json, s_Registry, content.Assets, name).Instantiate(holder);
        return NodeTreeText.Describe(node);
    }

    /// <summary>
    /// The template with every default of a node and a rect written out, added keys last, one number a line:
    /// the way such files looked when written by hand or by a general JSON writer.
    /// </summary>
    static string SpellOut(string json)
    {
        // Comments and trailing commas are accepted on reading but do not survive into the node
        // tree, so the text written back has neither.
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        SpellOutNode(root.AsObject());
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Changes the object in place and then descends into its children; a key that is present keeps
    /// its value, whatever it is.
    /// </summary>
    static void SpellOutNode(JsonObject node)
    {
        void Default(JsonObject o, string key, Func<JsonNode> value)
        {
            // A JsonObject keeps insertion order, so a key added here lands behind the ones the
            // file already had.
            if (!o.ContainsKey(key)) o[key] = value();
        }
        Default(node, "active", () => true);
        Default(node, "layer", () => 0);
        Default(node, "tag", () => "");
        Default(node, "scale", () => new JsonArray(1, 1, 1));
        // A node that gives "rotation" gets no "rotZ", so the variant does not state the turn in
        // two ways.
        if (!node.ContainsKey("rotation")) Default(node, "rotZ", () => 0);
        // With a rect the position is a pair inside the rect, without one it is three numbers on
        // the node itself. A missing rect is not added, since that would change the node rather
        // than spell out a default.
        if (node["rect"] is JsonObject rect)
        {
            Default(rect, "anchorMin", () => new JsonArray(0.5, 0.5));
            Default(rect, "anchorMax", () => new JsonArray(0.5, 0.5));
            Default(rect, "pivot", () => new JsonArray(0.5, 0.5));
            Default(rect, "size", () => new JsonArray(100, 100));
            Default(rect, "pos", () => new JsonArray(0, 0));
        }
        else Default(node, "pos", () => new JsonArray(0, 0, 0));
        // Added before the loop so that the lookup below finds an array even on a node without
        // components; "children" is handled the same way, and a leaf's empty array ends the
        // recursion.
        Default(node, "components", () => new JsonArray());
        foreach (var c in node["components"]!.AsArray()) Default(c!.AsObject(), "fields", () => new JsonObject());
        Default(node, "children", () => new JsonArray());
        foreach (var child in node["children"]!.AsArray()) SpellOutNode(child!.AsObject());
    }
}
