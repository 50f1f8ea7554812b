/*
 * Checks UpdateManifest, the list of archive names, sizes and hashes that decides what a content
 * update downloads. The tests build manifests with Make or Parse and compare them through their
 * text form, which shows order and content at once. Others diff a local list against a server
 * list, or build one from a folder of archives and its index. Warnings go to the current scene's
 * log, so the constructor creates a scene and records its messages in m_Log.
 */
using System.Text;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Tests.resources;

public sealed class UpdateManifestTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("pebble-manifest-").FullName;
    readonly List<(string Text, LogType Type)> m_Log = new();

    public UpdateManifestTests()
    {
        var scene = TestScene.Create();
        scene.Log.MessageReceived += (text, _, type) => m_Log.Add((text, type));
    }

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    static UpdateManifest Make(params (string Name, long Size, string Hash)[] entries)
    {
        var m = new UpdateManifest();
        foreach (var e in entries) m.AddAssetEntry(e.Name, e.Size, e.Hash);
        return m;
    }

    static string Text(UpdateManifest m) => Encoding.UTF8.GetString(m.ToBytes());

    [Fact]
    public void File_form_is_count_then_lines_and_round_trips_byte_for_byte()
    {
        var m = Make(("AssetBundles", 1873, "0123456789abcdef0123456789abcdef"), ("data/data_data.assetbundle", 20480, "FEDCBA98765432100123456789ABCDEF"));
        byte[] saved = m.ToBytes();
        // Hashes are written exactly as given, so the upper-case one stays upper-case.
        Assert.Equal("2\nAssetBundles,1873,0123456789abcdef0123456789abcdef\ndata/data_data.assetbundle,20480,FEDCBA98765432100123456789ABCDEF\n", Encoding.UTF8.GetString(saved));
        Assert.Equal(saved, UpdateManifest.Parse(saved).ToBytes());

        string path = Path.Combine(m_Dir, "sub", "UpdateManifest.bytes");
        // The "sub" folder does not exist yet, so SaveTo has to create it.
        m.SaveTo(path);
        Assert.Equal(saved, File.ReadAllBytes(path));
        Assert.Equal(saved, UpdateManifest.Parse(path).ToBytes());
    }

    [Fact]
    public void Empty_manifest_is_the_single_line_zero()
    {
        Assert.Equal("0\n", Text(new UpdateManifest()));
        Assert.Equal(0, UpdateManifest.Parse("0\n"u8.ToArray()).Count);
        Assert.Equal(0, new UpdateManifest().TotalSize());
    }

    [Fact]
    public void Reader_accepts_crlf_a_byte_order_mark_extra_fields_and_trailing_lines()
    {
        // The leading count decides how many lines are read: with 2, the line "not,counted" is
        // never looked at, although it has too few fields. Fields after the third are dropped, so
        // writing the manifest again gives the plain form.
        byte[] text = [.. Encoding.UTF8.Preamble, .. "2\r\na,1,h1,extra,more\r\nb,2,h2\r\nnot,counted\r\n"u8.ToArray()];
        var m = UpdateManifest.Parse(text);
        Assert.Equal("2\na,1,h1\nb,2,h2\n", Text(m));
    }

    /// <summary>
    /// The rows cover a missing, non-numeric or negative count, fewer lines than the count
    /// promises, a line with too few fields, and a size that is not a whole number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("x\n")]
    [InlineData("-1\n")]
    [InlineData("2\na,1,h\n")]
    [InlineData("1\na,1\n")]
    [InlineData("1\na,big,h\n")]
    [InlineData("1\na,1.5,h\n")]
    public void A_text_not_in_the_form_gives_no_manifest(string text) =>
        Assert.Throws<FormatException>(() => UpdateManifest.Parse(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void Repeated_name_keeps_the_first_and_warns_once()
    {
        var m = UpdateManifest.Parse("2\na,1,first\na,2,second\n"u8.ToArray());
        Assert.Equal("1\na,1,first\n", Text(m));
        // The whole log is compared, so a second warning or any other message would fail the test
        // too.
        Assert.Equal([("Asset Entry a is already exist.", LogType.Warning)], m_Log);
    }

    [Fact]
    public void AddOrUpdate_replaces_in_place()
    {
        var m = Make(("a", 1, "h1"), ("b", 2, "h2"));
        // Entry "a" keeps its first place while "c", being new, goes to the end. The total is then
        // 5 + 2 + 3 = 10.
        m.AddOrUpdate(new AssetEntry("a", 5, "h5"));
        m.AddOrUpdate(new AssetEntry("c", 3, "h3"));
        Assert.Equal("3\na,5,h5\nb,2,h2\nc,3,h3\n", Text(m));
        Assert.Equal(10, m.TotalSize());
    }

    [Fact]
    public void Diff_takes_new_and_rehashed_entries_in_server_order_and_ignores_size_and_local_extras()
    {
        var local = Make(("a", 1, "h1"), ("b", 2, "h2"), ("onlyLocal", 9, "x"), ("c", 3, "H3"));
        var server = Make(("new", 4, "n"), ("a", 100, "h1"), ("b", 2, "changed"), ("c", 3, "h3"));
        var diff = local.GetDiffManifest(server);
        // Only the hash decides: "a" is skipped although its size went from 1 to 100. "c" is taken
        // because H3 and h3 differ in case, and the comparison is case-sensitive. "onlyLocal" is
        // not in the server list and so never appears.
        Assert.Equal(["new", "b", "c"], diff.GetAssetEntryList().Select(e => e.name));
        // The diff holds the server's own entry objects, not copies, so changing an entry through
        // one manifest would show in the other.
        Assert.Same(server.GetAssetEntrys()["b"], diff.GetAssetEntrys()["b"]);

        var all = new UpdateManifest().GetDiffManifest(server);
        Assert.Equal(["new", "a", "b", "c"], all.GetAssetEntryList().Select(e => e.name));
    }

    /// <summary>
    /// The unit is chosen before rounding to two decimals. 1048575 is still below 1 MB, so it is
    /// divided by 1024 and rounds up to 1024KB, not 1MB. 5000000 / 1048576 is about 4.768, shown as
    /// 4.77MB.
    /// </summary>
    [Theory]
    [InlineData(0, "0B")]
    [InlineData(512, "512B")]
    [InlineData(1023, "1023B")]
    [InlineData(1024, "1KB")]
    [InlineData(1536, "1.5KB")]
    [InlineData(1048575, "1024KB")]
    [InlineData(1048576, "1MB")]
    [InlineData(5000000, "4.77MB")]
    [InlineData(1073741823, "1024MB")]
    [InlineData(1073741824, "1GB")]
    [InlineData(3221225472, "3GB")]
    public void Readable_size(long size, string expected) => Assert.Equal(expected, AssetEntry.GetReadableSizeString(size));

    [Fact]
    public void Build_folder_manifest_uses_file_md5_for_the_index_and_the_module_and_index_hashes_for_the_rest()
    {
        ArchiveWriter.Write(Path.Combine(m_Dir, "AssetBundles"), [new ArchiveObjectData("AssetBundleManifest", ArchiveObjectKind.Index, "{}"u8.ToArray())]);
        string dataHash = ArchiveWriter.Write(Path.Combine(m_Dir, "data/data_data.assetbundle"), [new ArchiveObjectData("Item", ArchiveObjectKind.Bytes, [1])]);
        ArchiveWriter.Write(Path.Combine(m_Dir, "assembly/assembly_assembly.assetbundle"), [new ArchiveObjectData(URL.ScriptAssemblyBundleName, ArchiveObjectKind.Bytes, [2])]);
        // The assembly's index hash deliberately differs from the file's MD5, so the result shows
        // which one was used. The "ui/gone" archive is listed but was never written to disk.
        var index = new ArchiveIndex(
        [
            new("data/data_data.assetbundle", dataHash, []),
            new("assembly/assembly_assembly.assetbundle", "ffffffffffffffffffffffffffffffff", []),
            new("ui/gone/gone_ui.assetbundle", "00000000000000000000000000000000", []),
        ]);

        var m = new UpdateManifest();
        m.AddAssetBundleManifest(m_Dir, index);

        var list = m.GetAssetEntryList();
        // The index file comes first, followed by the archives in index order. The missing archive
        // is left out with a warning and does not stop the rest.
        Assert.Equal(["AssetBundles", "data/data_data.assetbundle", "assembly/assembly_assembly.assetbundle"], list.Select(e => e.name));
        Assert.Equal(UpdateManifest.CalculateFileMD5(Path.Combine(m_Dir, "AssetBundles")), list[0].hash);
        Assert.Equal(new FileInfo(Path.Combine(m_Dir, "AssetBundles")).Length, list[0].size);
        Assert.Equal(dataHash, list[1].hash);
        // The assembly archive is hashed from its file like the index, whereas the data archive
        // above takes its hash from the index entry.
        Assert.Equal(UpdateManifest.CalculateFileMD5(Path.Combine(m_Dir, "assembly/assembly_assembly.assetbundle")), list[2].hash);
        Assert.Contains(m_Log, l => l.Type == LogType.Warning && l.Text == "asset bundle not exist !!! path : " + Path.Combine(m_Dir, "ui/gone/gone_ui.assetbundle"));
    }

    [Fact]
    public void File_md5_is_rfc1321_in_lower_case_hex()
    {
        string p = Path.Combine(m_Dir, "abc");
        File.WriteAllText(p, "abc");
        // This is the published MD5 test value for the three bytes "abc". File.WriteAllText adds
        // no byte order mark, so the file holds just those bytes.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", UpdateManifest.CalculateFileMD5(p));
    }
}
