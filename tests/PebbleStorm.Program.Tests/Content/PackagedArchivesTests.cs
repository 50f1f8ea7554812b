/*
 * Checks the archive folder in the tests' output directory: the root archive's index must list
 * four known bundles, and the update manifest must agree with that index in count and with the
 * disk in file sizes.
 */
using PebbleStorm.Engine.Archives;
using PebbleStorm.FirstStage;

namespace PebbleStorm.Program.Tests.Content;

/// <summary>The program's build leaves the package's archive folder beside it (and so beside these tests).</summary>
public class PackagedArchivesTests
{
    static string Folder => Path.Combine(AppContext.BaseDirectory, URL.AssetBundlesName);

    [Fact]
    public void Every_archive_of_the_index_and_the_update_manifest_are_beside_the_program()
    {
        var root = Archive.Open(Path.Combine(Folder, URL.AssetBundlesName));
        var index = Assert.IsType<ArchiveIndex>(root.LoadObject("AssetBundleManifest").Value);
        foreach (var relative in new[] { "UI/Bricks", "Atlas/Icon/Bricks", "Data", "Assembly" })
            Assert.Contains(DriverURLUtils.GetAssetBundleFullName(relative), index.GetAllArchives());

        var manifest = UpdateManifest.Parse(Path.Combine(Folder, URL.UpdateManifestName));
        // The manifest holds exactly one entry more than the index: 40 indexed archives would need
        // 41.
        Assert.Equal(index.Entries.Count + 1, manifest.Count);
        // FileInfo.Length throws for an absent file, so this loop proves existence as well as
        // size.
        foreach (var entry in manifest.GetAssetEntryList())
            Assert.Equal(new FileInfo(Path.Combine(Folder, entry.name)).Length, entry.size);
    }
}
