/*
 * Checks the string rules that turn asset paths into archive names and content-server addresses.
 * The rules are static, but the server address depends on the current scene, so the tests that
 * involve it first create a scene and set its Cdn switch.
 */
using PebbleStorm.Logic.Resources;

namespace PebbleStorm.Logic.Tests.resources;

public class URLUtilityTests
{
    [Fact]
    public void Game_logic_naming_is_the_first_stage_rule() =>
        Assert.Equal("atlas/icon/bricks/bricks_atlas.assetbundle", URLUtility.GetAssetBundleFullName("Atlas\\Icon\\Bricks"));

    [Fact]
    public void Atlas_and_build_side_names()
    {
        // A server address is set, yet none of the names below may contain it.
        TestScene.Create().Platform.NetworkSwitches.Cdn = "http://127.0.0.1:8080/pebblestorm";
        Assert.Equal("Atlas/Icon/Bricks", URLUtility.GetAtlasURL("Icon/Bricks"));
        // The leading "Assets/" is dropped and the extension replaced, while upper and lower case
        // are kept, unlike in GetAssetBundleFullName.
        Assert.Equal("UI/Panels/LoginPanel.assetbundle", URLUtility.AssetPathToAssetbundleName("Assets/UI/Panels/LoginPanel.prefab"));
        Assert.Equal("Atlas/Icon/Bricks/Bricks_Atlas.assetbundle", URLUtility.GetSpriteAtlasAssetBundlePath("Assets/Atlas/Icon/Bricks"));
        Assert.Equal("Atlas/Icon/Bricks/Bricks_Atlas.assetbundle", URLUtility.GetAtlasAssetBundlePath("Icon/Bricks"));
        Assert.Equal("Assets/Atlas/Icon/Bricks/Bricks_Atlas.spriteatlas", URLUtility.GetAtlasPlatformUrl("Icon/Bricks"));
    }

    [Fact]
    public void The_server_archive_folder_follows_the_content_server_address()
    {
        string dir = Directory.CreateTempSubdirectory("pebble-url-").FullName;
        var scene = new Engine.SceneGraph.Scene(new Engine.Platform.PlatformFolders(dir, dir));
        scene.Platform.NetworkSwitches.Cdn = "http://127.0.0.1:8080/pebblestorm";
        // The application id comes between the configured address and the archive folder.
        Assert.Equal("http://127.0.0.1:8080/pebblestorm/com.larkvane.pebblestorm/AssetBundles", URLUtility.GetCDNAssetBundlePath());
        scene.Platform.Shutdown();
        Directory.Delete(dir, recursive: true);
    }
}
