/*
 * Runs BuiltinResources against real files in a temporary folder. A test first writes a template
 * and, where it needs one, an atlas with its texture, then loads the template and instantiates it
 * under a fresh node. The constructor sets up what the tests share: the registry that resolves
 * component names, the scene, and a log whose warnings are gathered in a list. A missing atlas has
 * to end as a warning there, a missing template as an exception.
 */
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.Engine.Tests.Archives;
using PebbleStorm.Engine.UI;
using PebbleStorm.TestKit;

namespace PebbleStorm.Engine.Tests.Platform;

public sealed class BuiltinResourcesTests : IDisposable
{
    readonly TempFolder m_Dir = new();
    readonly EngineLog m_Log = new();
    readonly List<string> m_Warnings = new();
    readonly ComponentRegistry m_Registry = new();
    readonly Scene m_Scene;

    public BuiltinResourcesTests()
    {
        m_Log.MessageReceived += (text, _, type) => { if (type == LogType.Warning) m_Warnings.Add(text); };
        // The template JSON names its component just by the text "Image", so the assembly that
        // holds the type must be registered before a template is loaded.
        m_Registry.RegisterAssembly(typeof(Image).Assembly);
        m_Scene = new Scene(new PlatformFolders(m_Dir.Path, m_Dir.Path));
    }

    public void Dispose() => m_Dir.Dispose();

    string Folder => Path.Combine(m_Dir.Path, BuiltinResources.FolderName);

    void WriteAtlas()
    {
        string atlas = Path.Combine(Folder, "Atlas", "UI");
        Directory.CreateDirectory(atlas);
        var doc = new AtlasDocument { Name = "UI", Texture = "UI.png", Sprites = { new AtlasSpriteEntry("PanelBg", [0, 0, 4, 4], [1, 1, 1, 1], [0.5f, 0.5f]) } };
        File.WriteAllBytes(Path.Combine(atlas, "UI" + BuiltinResources.AtlasSuffix), doc.ToJsonBytes());
        // 4 x 4 pixels of four bytes make the 64 bytes. The width of 4 is what the first test
        // reads back through the sprite's texture.
        File.WriteAllBytes(Path.Combine(atlas, "UI.png"), TestPng.Encode(4, 4, new byte[64]));
    }

    /// <summary>
    /// The sprite text is pasted into the JSON unescaped, so it must contain no quote or backslash.
    /// In "Atlas/UI:PanelBg" the part before the colon is the atlas folder and the part after it
    /// the sprite's name.
    /// </summary>
    void WriteTemplate(string sprite)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "Dialog.json"),
            "{\"name\": \"Dialog\", \"components\": [{\"type\": \"Image\", \"fields\": {\"Sprite\": \"" + sprite + "\"}}]}");
    }

    [Fact]
    public void A_template_and_the_atlas_it_names_come_from_the_built_in_folder()
    {
        WriteAtlas();
        WriteTemplate("Atlas/UI:PanelBg");
        var node = new BuiltinResources(Folder, m_Log).LoadTemplate("Dialog", m_Registry).Instantiate(new Node("Canvas", m_Scene));
        var sprite = node.GetComponent<Image>()!.Sprite!;
        Assert.Equal("PanelBg", sprite.Name);
        Assert.Equal(4, sprite.Texture.Width);
        Assert.Empty(m_Warnings);
    }

    [Fact]
    public void A_missing_atlas_is_a_warning_and_leaves_the_image_without_a_sprite()
    {
        WriteTemplate("Atlas/Gone:PanelBg");
        var node = new BuiltinResources(Folder, m_Log).LoadTemplate("Dialog", m_Registry).Instantiate(new Node("Canvas", m_Scene));
        Assert.Null(node.GetComponent<Image>()!.Sprite);
        Assert.Contains(m_Warnings, w => w.Contains("no atlas", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_template_is_an_io_error_the_caller_handles()
    {
        // The folder itself does not exist here either, so ThrowsAny accepts whichever IOException
        // subclass the missing path leads to.
        Assert.ThrowsAny<IOException>(() => new BuiltinResources(Folder, m_Log).LoadTemplate("Nothing", m_Registry));
    }
}
