/*
 * Fixes the rule that turns a content path into an archive file name: the path in lower case with
 * forward slashes, then its last segment, an underscore and its first segment. "Atlas/Icon/Bricks"
 * gives bricks_atlas, and the single segment "Data" serves as both. Paths that are empty, end in a
 * separator or have AssetBundles as last segment come back as they are.
 */
using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Tests.resources;

public class AssetBundleNameTests
{
    [Theory]
    [InlineData("UI/Panels", "ui/panels/panels_ui.assetbundle")]
    [InlineData("Atlas/Icon/Bricks", "atlas/icon/bricks/bricks_atlas.assetbundle")]
    [InlineData("Data", "data/data_data.assetbundle")]
    [InlineData("Effects/UI_combo2", "effects/ui_combo2/ui_combo2_effects.assetbundle")]
    [InlineData("Assembly", "assembly/assembly_assembly.assetbundle")]
    [InlineData("UI\\Panels", "ui/panels/panels_ui.assetbundle")]
    [InlineData("Atlas\\Icon/Bricks", "atlas/icon/bricks/bricks_atlas.assetbundle")]
    [InlineData("atlas/icon/bricks", "atlas/icon/bricks/bricks_atlas.assetbundle")]
    // returned unchanged, not lower-cased
    [InlineData("AssetBundles", "AssetBundles")]
    [InlineData("assetBUNDLES", "assetBUNDLES")]
    [InlineData("Some/Where/AssetBundles", "Some/Where/AssetBundles")]
    [InlineData("UI/Panels/", "UI/Panels/")]
    [InlineData("UI\\Panels\\", "UI\\Panels\\")]
    [InlineData("", "")]
    public void Full_name_rule(string relativePath, string expected) =>
        Assert.Equal(expected, DriverURLUtils.GetAssetBundleFullName(relativePath));
}
