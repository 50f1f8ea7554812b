/*
 * Pins the JSON that archives, archive indexes and atlases are stored as. Expected text is
 * compared with what the writers give, and hand-written variants are fed to the readers to show
 * what they accept and refuse. Archives are zip files holding a toc.json beside their objects, so
 * some tests build such a zip directly instead of going through ArchiveWriter.
 */
using System.IO.Compression;
using System.Text;
using PebbleStorm.Engine.Archives;

namespace PebbleStorm.Engine.Tests.Archives;

/// <summary>
/// The stored JSON of the archive formats, byte for byte: archives built by an older builder, and those a
/// content server hands out, must read as they always did, and a new build must write what they hold.
/// </summary>
public sealed class ArchiveJsonTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("pebble-archive-json-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void Table_of_contents_is_written_in_its_stored_form_and_read_back_in_any_letter_case()
    {
        string path = Path.Combine(m_Dir, "a.assetbundle");
        // Note is passed before Big, yet the stored table lists Big first: the writer orders the
        // objects by name. The kind is written by name, and the entry path is built from the
        // object's name and an extension.
        ArchiveWriter.Write(path, [new ArchiveObjectData("Note", ArchiveObjectKind.Bytes, [7]), new ArchiveObjectData("Big", ArchiveObjectKind.Bytes, [8])]);
        using (var zip = ZipFile.OpenRead(path))
        using (var toc = new StreamReader(zip.GetEntry("toc.json")!.Open()))
            Assert.Equal("""{"format":1,"objects":[{"name":"Big","kind":"Bytes","entry":"objects/Big.bytes"},{"name":"Note","kind":"Bytes","entry":"objects/Note.bytes"}]}""", toc.ReadToEnd());

        // the same archive with a table written by hand: other letter cases, the kind by number
        string hand = Path.Combine(m_Dir, "b.assetbundle");
        using (var zip = ZipFile.Open(hand, ZipArchiveMode.Create))
        {
            // A zip being created allows one open entry at a time, so this writer is closed before
            // the next entry is made. The zip itself must be closed before Archive.Open, since its
            // directory is written last.
            using (var w = new StreamWriter(zip.CreateEntry("toc.json").Open()))
                w.Write("""{"Format":1,"OBJECTS":[{"Name":"Note","Kind":4,"Entry":"objects/Note.bytes"}]}""");
            using (var s = zip.CreateEntry("objects/Note.bytes").Open()) s.Write([7]);
        }
        var archive = Archive.Open(hand);
        Assert.Equal(ArchiveObjectKind.Bytes, archive.KindOf("Note"));
        Assert.Equal([7], Assert.IsType<TextAsset>(archive.LoadObject("Note").Value).Bytes);
    }

    [Fact]
    public void Index_and_atlas_keep_their_stored_form()
    {
        var index = new ArchiveIndex([new("ui/panels/panels_ui.assetbundle", "0f", ["atlas/ui/ui_atlas.assetbundle"]), new("atlas/ui/ui_atlas.assetbundle", "1e", [])]);
        // Property names are in camel case, archives keep the order they were given in, and an
        // empty dependency list is written as [] instead of being left out.
        Assert.Equal("""{"archives":[{"name":"ui/panels/panels_ui.assetbundle","hash":"0f","dependencies":["atlas/ui/ui_atlas.assetbundle"]},{"name":"atlas/ui/ui_atlas.assetbundle","hash":"1e","dependencies":[]}]}""",
            Encoding.UTF8.GetString(index.ToJsonBytes()));
        var read = ArchiveIndex.Parse("""{"Archives":[{"NAME":"a","Hash":"1","Dependencies":["b"]}]}"""u8.ToArray());
        Assert.Equal(["b"], read.GetDirectDependencies("a"));

        // Bomb has a border and no pivot, Crush a pivot and no border, so the text below shows
        // that an absent value is left out, not written as null.
        var atlas = new AtlasDocument { Name = "Icons", Texture = "Icons.png", Sprites = { new AtlasSpriteEntry("Bomb", [0, 0, 4, 2], [1, 0, 1, 0]), new AtlasSpriteEntry("Crush", [4, 2, 4, 2], Pivot: [0.5f, 0f]) } };
        string stored = """{"name":"Icons","texture":"Icons.png","sprites":[{"name":"Bomb","rect":[0,0,4,2],"border":[1,0,1,0]},{"name":"Crush","rect":[4,2,4,2],"pivot":[0.5,0]}]}""";
        Assert.Equal(stored, Encoding.UTF8.GetString(atlas.ToJsonBytes()));
        // The quotes in the search text limit the change to the property name, giving a file that
        // differs from the stored form in letter case alone.
        var parsed = AtlasDocument.Parse(Encoding.UTF8.GetBytes(stored.Replace("\"texture\"", "\"Texture\"")));
        Assert.Equal(("Icons", "Icons.png"), (parsed.Name, parsed.Texture));
        Assert.Equal([0.5f, 0f], parsed.Sprites[1].Pivot!);
        // The pivot left out of the file comes back as null, so a reader can tell it from one that
        // was set.
        Assert.Null(parsed.Sprites[0].Pivot);
    }

    /// <summary>
    /// The cases are a null object, an unknown kind name, a number where the entry path belongs,
    /// the format as a string, and an array at the root. Each is refused on opening, before an
    /// object is asked for.
    /// </summary>
    [Theory]
    [InlineData("""{"format":1,"objects":[null]}""")]
    [InlineData("""{"format":1,"objects":[{"name":"Note","kind":"Nothing","entry":"objects/Note.bytes"}]}""")]
    [InlineData("""{"format":1,"objects":[{"name":"Note","kind":"Bytes","entry":7}]}""")]
    [InlineData("""{"format":"1","objects":[]}""")]
    [InlineData("""[1]""")]
    public void A_table_of_contents_of_another_shape_makes_the_archive_corrupt(string toc)
    {
        string path = Path.Combine(m_Dir, "bad.assetbundle");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        using (var w = new StreamWriter(zip.CreateEntry("toc.json").Open()))
            w.Write(toc);
        var e = Assert.Throws<ArchiveException>(() => Archive.Open(path));
        Assert.Contains("is corrupt", e.Message);
    }

    [Theory]
    [InlineData("""{"archives":[null]}""")]
    [InlineData("""{"archives":[{"name":"a","hash":"1","dependencies":[null]}]}""")]
    [InlineData("""{"archives":{}}""")]
    [InlineData("""null""")]
    [InlineData("""{"name":"A","texture":null}""")]
    [InlineData("""{"texture":"T","sprites":[null]}""")]
    [InlineData("""{"texture":"T","sprites":[{"name":"S","rect":[0,0,1.5,2]}]}""")]
    [InlineData("""{"texture":"T","sprites":null,"name":[]}""")]
    public void An_index_or_atlas_of_another_shape_is_refused_with_the_reason(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var e = Assert.Throws<FormatException>(() =>
        {
            // Text that mentions archives, and the bare null, go to the index parser, the rest to
            // the atlas parser; the message check below splits the cases the same way. For
            // example, {"name":"A","texture":null} must be refused with "Not an atlas".
            if (json.Contains("archives") || json == "null") ArchiveIndex.Parse(bytes);
            else AtlasDocument.Parse(bytes);
        });
        Assert.StartsWith(json.Contains("archives") || json == "null" ? "Not an archive index" : "Not an atlas", e.Message);
    }
}
