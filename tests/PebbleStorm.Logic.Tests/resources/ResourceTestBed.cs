/*
 * Builds the temporary package and data folders, and the scene over them, that the resource tests
 * run against. The constructor packs a ContentSet into real archive files and then creates the
 * scene, so the loading code reads from disk just as it would in a run. Sample supplies the small
 * content set used by most of these tests, and a test may add to it before passing it in. Dispose
 * must be called, or the scene and the folder under Root stay behind.
 */
using PebbleStorm.ContentBuilder;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Tests.resources;

/// <summary>
/// A fresh scene whose package folder holds archives built from a small content set, and whose data
/// folder is empty; every log line is kept for the test to read.
/// </summary>
sealed class ResourceTestBed : IDisposable
{
    public readonly string Root = Directory.CreateTempSubdirectory("pebble-res-").FullName;
    public readonly List<(string Text, LogType Type)> Log = new();
    public readonly Scene Scene;

    public ResourceTestBed(ContentSet content)
    {
        Directory.CreateDirectory(PackageDir);
        Directory.CreateDirectory(DataDir);
        ArchivePacker.Write(content, PackageArchives);
        Scene = TestScene.Create(DataDir, PackageDir);
        // Messages are recorded only from here on; anything logged while the scene is being
        // created is not in Log.
        Scene.Log.MessageReceived += (text, _, type) => Log.Add((text, type));
    }

    public string PackageDir => Path.Combine(Root, "package");
    public string DataDir => Path.Combine(Root, "data");
    public string PackageArchives => Path.Combine(PackageDir, "AssetBundles");

    /// <summary>
    /// The query runs again each time it is enumerated, so a test sees errors logged since its last
    /// look.
    /// </summary>
    public IEnumerable<string> Errors => Log.Where(l => l.Type == LogType.Error).Select(l => l.Text);

    public void Dispose()
    {
        // The platform goes first, since files that are still open can make the folder's deletion
        // fail on Windows.
        Scene.Platform.Shutdown();
        Directory.Delete(Root, recursive: true);
    }

    static byte[] Png(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        // Four bytes per pixel, filled with a repeatable pattern. The cast keeps the low eight
        // bits, so byte 20 becomes 260 - 256 = 4.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 13);
        return PebbleStorm.ContentBuilder.Art.PngWriter.Encode(w, h, rgba);
    }

    /// <summary>An atlas archive "Atlas/Icon/Bricks" with the sprites ItemBomb and ItemCrush, a panel archive whose
    /// template shows ItemBomb, a data archive, an effect, and a shader archive.</summary>
    public static ContentSet Sample()
    {
        var set = new ContentSet();
        var atlas = new AtlasDocument
        {
            Name = "Bricks",
            Texture = "BricksTexture",
            Sprites = { new AtlasSpriteEntry("ItemBomb", [0, 0, 4, 4]), new AtlasSpriteEntry("ItemCrush", [4, 0, 4, 4]) },
        };
        set.Add("Atlas/Icon/Bricks", "Bricks", ArchiveObjectKind.Atlas, atlas.ToJsonBytes());
        set.Add("Atlas/Icon/Bricks", "BricksTexture", ArchiveObjectKind.Texture, Png(8, 4));
        // The Sprite field has the form archive:sprite, and this reference is what makes the panel
        // archive depend on the atlas archive.
        set.Add("UI/Panels", "LoginPanel", ArchiveObjectKind.Template, """
            {"name":"LoginPanel","pos":[5,6,0],"components":[{"type":"Image","fields":{"Sprite":"Atlas/Icon/Bricks:ItemBomb","Material":"Custom/UI/Default"}}],
             "children":[{"name":"Title","components":[{"type":"Label","fields":{"Text":"Pebble Storm"}}]}]}
            """u8.ToArray());
        set.Add("UI/Panels", "ShopPanel", ArchiveObjectKind.Template, """{"name":"ShopPanel"}"""u8.ToArray());
        set.Add("Effects/UI_combo2", "UI_combo2", ArchiveObjectKind.Template, """{"name":"UI_combo2","children":[{"name":"Burst"}]}"""u8.ToArray());
        set.Add("Data", "Item", ArchiveObjectKind.Bytes, [1, 2, 3]);
        set.Add("Shaders/UI", "Custom/UI/Default", ArchiveObjectKind.Shader, "// Shader \"Custom/UI/Default\"\n"u8.ToArray());
        return set;
    }
}
