using PebbleStorm.Engine.Platform;

namespace PebbleStorm.Desktop;

/// <summary>
/// Where the window stood, how large it was (in window coordinates, when not full screen) and whether it
/// was full screen, kept in the preferences ("window.x", "window.y", "window.width", "window.height",
/// "window.fullscreen") so that the next run opens the same way.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const int MinWidth = 180;
    public const int MinHeight = 320;
    const int MaxSide = 16384;
    // how much of the window's top-left corner must lie on a monitor for the player to grab its title bar
    const int GrabWidth = 64;
    const int GrabHeight = 24;

    /// <summary>The placement the preferences hold; null when none was saved or the saved size is not one a window can have.</summary>
    public static WindowPlacement? Load(Preferences prefs)
    {
        if (!prefs.HasKey("window.width") || !prefs.HasKey("window.height")) return null;
        int w = prefs.GetInt("window.width"), h = prefs.GetInt("window.height");
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide) return null;
        return new WindowPlacement(prefs.GetInt("window.x"), prefs.GetInt("window.y"), w, h, prefs.GetInt("window.fullscreen") != 0);
    }

    public void Save(Preferences prefs)
    {
        prefs.SetInt("window.x", X);
        prefs.SetInt("window.y", Y);
        prefs.SetInt("window.width", Width);
        prefs.SetInt("window.height", Height);
        prefs.SetInt("window.fullscreen", Fullscreen ? 1 : 0);
        prefs.Save();
    }

    /// <summary>
    /// Whether the window's top-left corner lies on one of <paramref name="monitors"/> (x, y, width, height):
    /// a position saved on a monitor that has since been unplugged would open the window where nobody sees it.
    /// </summary>
    public bool IsReachableOn(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach (var m in monitors)
            if (X >= m.X && Y >= m.Y && X + GrabWidth <= m.X + m.Width && Y + GrabHeight <= m.Y + m.Height) return true;
        return false;
    }
}
