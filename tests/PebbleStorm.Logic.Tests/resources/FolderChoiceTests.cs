/*
 * Checks which folder archives and update files are taken from: the package folder at first, the
 * persistent folder once the update is complete. xUnit creates a new instance for each test case,
 * so the field initializer gives each case a fresh ResourceTestBed and Dispose tears it down. The
 * tests then act through static members and Instance singletons, which must resolve against that
 * bed's package and data folders.
 */
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Resources;

namespace PebbleStorm.Logic.Tests.resources;

public sealed class FolderChoiceTests : IDisposable
{
    readonly ResourceTestBed m_Bed = new(ResourceTestBed.Sample());

    public void Dispose() => m_Bed.Dispose();

    /// <summary>
    /// The bed leaves this folder uncreated, so a test that wants an update to have landed must
    /// create it.
    /// </summary>
    string Persistent => Path.Combine(m_Bed.DataDir, "AssetBundles_" + Config.BundleVersion, "AssetBundles");

    [Fact]
    public void Paths_are_plain_desktop_folders()
    {
        Assert.Equal(Path.Combine(m_Bed.PackageDir, "AssetBundles").Replace('\\', '/'), URL.AssetBundleStreamingAssetsPath);
        Assert.Equal(Path.Combine(m_Bed.PackageDir, "DataCopy").Replace('\\', '/'), URL.DataFilePath);
        Assert.Equal($"{m_Bed.DataDir}/AssetBundles_1.0.0/AssetBundles", URL.AssetBundlePersistentPath);
        Assert.Contains(URL.PlatformFolder, new[] { "Linux", "Windows", "OSX" });
        // The lookup lower-cases the path and builds the file name from its last and first
        // segments: "UI/Panels" becomes ui/panels/panels_ui.assetbundle.
        Assert.Equal(Path.Combine(URL.AssetBundleStreamingAssetsPath, "ui/panels/panels_ui.assetbundle"), URLUtility.GetAssetBundleFullPath("UI/Panels"));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void The_persistent_folder_is_used_only_when_it_exists_and_the_update_completed(bool exists, bool complete, bool persistent)
    {
        // Neither condition is enough alone: only the row with both folder and completed update
        // expects the persistent path.
        if (exists) Directory.CreateDirectory(Persistent);
        HotUpdateManager.Instance.SetUpdateComplete(complete);
        Assert.Equal(persistent ? Persistent : URL.AssetBundleStreamingAssetsPath, URL.AssetBundlePath);
    }

    [Fact]
    public void An_archive_opened_before_the_update_keeps_its_package_file()
    {
        var before = AssetBundleManager.Instance.Load("Data", false)!;
        // the update lands a different Data archive in the persistent folder
        Directory.CreateDirectory(Path.Combine(Persistent, "data"));
        // Item is [9] here and [1, 2, 3] in the package, so its bytes tell which Data archive was
        // opened.
        Engine.Archives.ArchiveWriter.Write(Path.Combine(Persistent, "data/data_data.assetbundle"),
            [new Engine.Archives.ArchiveObjectData("Item", Engine.Archives.ArchiveObjectKind.Bytes, [9])]);
        HotUpdateManager.Instance.SetUpdateComplete(true);

        Assert.Same(before, AssetBundleManager.Instance.Load("Data", false));
        Assert.StartsWith(m_Bed.PackageDir, before.FilePath);
        var fresh = AssetBundleManager.Instance.Load("Atlas/Icon/Bricks", false);
        Assert.Null(fresh);   // the persistent folder is now in use and holds no such archive
        // Opening by path goes around AssetBundleManager, which still holds the package's Data
        // archive, and so shows that new lookups do resolve to the persistent file.
        Assert.Equal([9], ((Engine.Archives.TextAsset)Engine.Archives.Archive.Open(URLUtility.GetAssetBundleFullPath("Data")).LoadObject("Item").Value).Bytes);
    }

    [Fact]
    public void First_stage_addresses_and_the_local_manifest_file()
    {
        Assert.Null(DriverURLUtils.GetCDNAddress());   // no server set: no content update
        Assert.Null(URLUtility.GetCDNAssetBundlePath());
        // The version is put straight in front of the file name, and the file sits in the data
        // folder itself, not under AssetBundles.
        string local = Path.Combine(m_Bed.DataDir, "1.0.0UpdateManifest.bytes");
        Assert.Equal(local, DriverURLUtils.GetUpdateManifestFilePath());
        Assert.Equal(Path.Combine(URL.AssetBundleStreamingAssetsPath, "UpdateManifest.bytes"), DriverURLUtils.GetUpdateManifestStreamAssetPath());
        Assert.Equal(Path.Combine(Persistent, "assembly/assembly_assembly.assetbundle"), DriverURLUtils.GetAssemblyAssetBundlePath());

        var manifest = new UpdateManifest();
        manifest.AddAssetEntry("data/data_data.assetbundle", 20480, "0123456789abcdef0123456789abcdef");
        HotUpdateManager.Instance.SaveUpdateManifest(manifest);
        Assert.Equal("1\ndata/data_data.assetbundle,20480,0123456789abcdef0123456789abcdef\n", File.ReadAllText(local));
        Assert.False(File.Exists(local + ".tmp"));
    }
}
