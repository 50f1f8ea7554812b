/*
 * Checks that a window's saved position and size survive from one run to the next, that impossible
 * sizes are dropped, and that a position counts only where a monitor can show it. The stored cases
 * go through Preferences in a temporary folder that is deleted after each test.
 */
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Platform;

namespace PebbleStorm.Desktop.Tests.Window;

public sealed class WindowPlacementTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "pebblestorm-placement-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The position tests store nothing, so the folder may not exist.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(m_Dir)) Directory.Delete(m_Dir, true);
    }

    /// <summary>
    /// Each call makes a new instance over the same folder, so a value saved through one and loaded
    /// through another must have gone through the disk, as between two runs.
    /// </summary>
    Preferences Prefs() => new(m_Dir, new EngineLog());

    [Fact]
    public void A_saved_placement_is_read_back_by_the_next_run()
    {
        Assert.Null(WindowPlacement.Load(Prefs()));
        new WindowPlacement(-1900, 40, 600, 1000, true).Save(Prefs());
        Assert.Equal(new WindowPlacement(-1900, 40, 600, 1000, true), WindowPlacement.Load(Prefs()));
    }

    [Theory]
    [InlineData(100, 900)] // narrower than a window may be
    [InlineData(540, 0)]
    [InlineData(540, 200000)]
    public void A_size_no_window_can_have_is_forgotten(int width, int height)
    {
        var prefs = Prefs();
        prefs.SetInt("window.width", width);
        prefs.SetInt("window.height", height);
        Assert.Null(WindowPlacement.Load(prefs));
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(-1800, 10, true)] // on the monitor to the left
    [InlineData(1900, 100, false)] // the corner is off the right edge: nothing to grab
    [InlineData(3000, 100, false)] // a monitor that was unplugged
    [InlineData(100, -50, false)]
    public void A_position_counts_only_where_a_monitor_shows_its_corner(int x, int y, bool reachable)
    {
        (int, int, int, int)[] monitors = [(0, 0, 1920, 1080), (-1920, 0, 1920, 1080)];
        Assert.Equal(reachable, new WindowPlacement(x, y, 540, 960, false).IsReachableOn(monitors));
    }
}
