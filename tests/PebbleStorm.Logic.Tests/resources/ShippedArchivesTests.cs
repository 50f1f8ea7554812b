using PebbleStorm.ContentBuilder;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Templates;
using PebbleStorm.Logic.Resources;

namespace PebbleStorm.Logic.Tests.resources;

/// <summary>Everything the content build ships loads in the game: every object decodes, every template finds its components and sprites.</summary>
public class ShippedArchivesTests
{
    [Fact]
    public void Every_shipped_object_loads_without_an_error_or_warning()
    {
        using var bed = new ResourceTestBed(ContentBuild.Collect(RepoPaths.Content, typeof(ResourceManager).Assembly.Location));
        AssetBundleManager.Instance.LoadAssetBundleManifest();
        var archives = Directory.GetFiles(bed.PackageArchives, "*.assetbundle", SearchOption.AllDirectories);
        Assert.NotEmpty(archives);
        foreach (var file in archives)
        {
            // the relative path the game would use: the lower-case directory of the full name names the same archive
            string relative = Path.GetDirectoryName(Path.GetRelativePath(bed.PackageArchives, file))!.Replace('\\', '/');
            var bundle = ResourceManager.Instance.Load(relative);
            Assert.NotNull(bundle);
            foreach (var template in bundle!.LoadAll<Template>()) template.Instantiate(bed.Scene, null).Destroy();
        }
        bed.Scene.FlushDestroyed();
        Assert.Equal([], bed.Log.Where(l => l.Type is LogType.Error or LogType.Warning or LogType.Exception).Select(l => l.Text));
    }
}
