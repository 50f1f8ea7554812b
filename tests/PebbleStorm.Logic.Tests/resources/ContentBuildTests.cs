/*
 * Builds archives into a temporary directory and reads them back from disk. Two tests pack the
 * repository's real content together with the logic assembly, through ContentBuild.Collect and
 * then ArchivePacker.Write; the third packs a small hand-made set to look at dependencies alone.
 * The index, the update manifest and the files themselves are checked against one another.
 */
using PebbleStorm.ContentBuilder;
using PebbleStorm.Engine.Archives;
using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Tests.resources;

public sealed class ContentBuildTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own directory and Dispose
    /// removes it afterwards.
    /// </summary>
    readonly string m_Dir = Directory.CreateTempSubdirectory("pebble-build-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    static string LogicModule => typeof(Logic.Data.TableReader).Assembly.Location;

    /// <summary>
    /// Keys are relative to the directory and use forward slashes, so two builds in different
    /// places can be compared by name.
    /// </summary>
    static Dictionary<string, byte[]> Files(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f).Replace('\\', '/'), File.ReadAllBytes);

    [Fact]
    public void Building_twice_gives_byte_identical_output()
    {
        string a = Path.Combine(m_Dir, "a"), b = Path.Combine(m_Dir, "b");
        ArchivePacker.Write(ContentBuild.Collect(RepoPaths.Content, LogicModule), a);
        ArchivePacker.Write(ContentBuild.Collect(RepoPaths.Content, LogicModule), b);
        var fa = Files(a);
        var fb = Files(b);
        // Comparing the names first finds files missing from either build and makes the lookup in
        // fb below certain to succeed.
        Assert.Equal(fa.Keys.Order(), fb.Keys.Order());
        foreach (var (name, bytes) in fa) Assert.True(bytes.AsSpan().SequenceEqual(fb[name]), name);
    }

    [Fact]
    public void Output_is_every_archive_under_its_full_name_with_the_index_and_the_update_manifest()
    {
        string dir = Path.Combine(m_Dir, "out");
        Directory.CreateDirectory(dir);
        // Planted before the build, to show that Write clears archives that are not part of the
        // set.
        File.WriteAllText(Path.Combine(dir, "stale.assetbundle"), "left from an older build");
        var set = ContentBuild.Collect(RepoPaths.Content, LogicModule);
        ArchivePacker.Write(set, dir);

        Assert.False(File.Exists(Path.Combine(dir, "stale.assetbundle")));
        var root = Archive.Open(Path.Combine(dir, URL.AssetBundlesName));
        var index = Assert.IsType<ArchiveIndex>(root.LoadObject(ArchivePacker.IndexObjectName).Value);
        // Order counts here: the index lists the archives in the order of the set's paths.
        Assert.Equal(set.ArchivePaths.Select(DriverURLUtils.GetAssetBundleFullName), index.GetAllArchives());
        Assert.Contains("data/data_data.assetbundle", index.GetAllArchives());
        Assert.Contains("assembly/assembly_assembly.assetbundle", index.GetAllArchives());

        var manifest = UpdateManifest.Parse(Path.Combine(dir, URL.UpdateManifestName));
        var entries = manifest.GetAssetEntryList();
        // The manifest names the root archive first and then the indexed ones in index order; it
        // has no entry for itself.
        Assert.Equal([URL.AssetBundlesName, .. index.GetAllArchives()], entries.Select(e => e.name));
        foreach (var e in entries)
        {
            string file = Path.Combine(dir, e.name);
            Assert.Equal(new FileInfo(file).Length, e.size);
            // The root and assembly archives are listed with the MD5 of their file, the others
            // with the hash that the index records for them.
            string expected = e.name is URL.AssetBundlesName or "assembly/assembly_assembly.assetbundle"
                ? UpdateManifest.CalculateFileMD5(file)
                : index.GetArchiveHash(e.name)!;
            Assert.Equal(expected, e.hash);
        }

        var module = Archive.Open(Path.Combine(dir, "assembly/assembly_assembly.assetbundle"));
        Assert.Equal(File.ReadAllBytes(LogicModule), Assert.IsType<TextAsset>(module.LoadObject(URL.ScriptAssemblyBundleName).Value).Bytes);
    }

    [Fact]
    public void Templates_depend_on_the_atlas_archives_they_name()
    {
        var set = new ContentSet();
        // The atlas names a texture in its own archive, which must not show up as a dependency, as
        // the last assertion checks.
        set.Add("Atlas/Icon/Bricks", "Bricks", ArchiveObjectKind.Atlas, new AtlasDocument { Texture = "BricksTexture" }.ToJsonBytes());
        set.Add("Atlas/Icon/Bricks", "BricksTexture", ArchiveObjectKind.Texture, [1]);
        // The Sprite value has the form archive path, colon, object name and yields the
        // dependency. The child's Text has a colon after a real archive path too, but it must add
        // nothing to the list.
        set.Add("UI/Panels", "ShopPanel", ArchiveObjectKind.Template,
            """{"name":"ShopPanel","components":[{"type":"Image","fields":{"Sprite":"Atlas/Icon/Bricks:ItemBomb"}}],"children":[{"name":"Own","components":[{"type":"Label","fields":{"Text":"UI/Panels: not an atlas"}}]}]}"""u8.ToArray());
        var index = ArchivePacker.Write(set, Path.Combine(m_Dir, "deps"));
        Assert.Equal(["atlas/icon/bricks/bricks_atlas.assetbundle"], index.GetDirectDependencies("ui/panels/panels_ui.assetbundle"));
        Assert.Empty(index.GetDirectDependencies("atlas/icon/bricks/bricks_atlas.assetbundle"));
    }
}
