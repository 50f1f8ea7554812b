/*
 * Pins down which archive names ArchiveNames.Resolve turns into a path below a folder and which it
 * refuses with a reason.
 */
using PebbleStorm.FirstStage;

namespace PebbleStorm.ContentUpdate.Tests;

public sealed class ArchiveNamesTests
{
    /// <summary>
    /// The tests do not create this folder; only the resulting path text is compared.
    /// </summary>
    static readonly string s_Folder = Path.Combine(Path.GetTempPath(), "pebble-names", "AssetBundles");

    /// <summary>
    /// The last row shows that two dots inside a longer segment are an ordinary name; they are
    /// refused only as a segment of their own.
    /// </summary>
    [Theory]
    [InlineData("AssetBundles", "AssetBundles")]
    [InlineData("ui/panels/panels_ui.assetbundle", "ui/panels/panels_ui.assetbundle")]
    [InlineData("a..b/c.assetbundle", "a..b/c.assetbundle")]
    public void Plain_relative_names_resolve_below_the_folder(string name, string relative) =>
        Assert.Equal(Path.GetFullPath(Path.Combine(s_Folder, relative)), ArchiveNames.Resolve(s_Folder, name, out _));

    /// <summary>
    /// The drive and backslash rows carry no platform condition, so these names must be refused on
    /// Linux and macOS too.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("../escaped.assetbundle", "\"..\"")]
    [InlineData("ui/../../escaped.assetbundle", "\"..\"")]
    [InlineData("..", "\"..\"")]
    [InlineData("./ui.assetbundle", "\".\"")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("C:/Windows/win.ini", "colon")]
    [InlineData("c:relative", "colon")]
    [InlineData("ui\\panels.assetbundle", "backslash")]
    [InlineData("ui//panels.assetbundle", "empty segment")]
    [InlineData("ui/", "empty segment")]
    [InlineData("ui/panels.", "dot or a space")]
    [InlineData("ui\u0000.assetbundle", "control")]
    public void Names_that_could_lead_elsewhere_are_refused_with_the_reason(string name, string reason)
    {
        // A refusal is a null result with the reason in the out parameter, not an exception.
        Assert.Null(ArchiveNames.Resolve(s_Folder, name, out string why));
        Assert.Contains(reason, why);
    }
}
