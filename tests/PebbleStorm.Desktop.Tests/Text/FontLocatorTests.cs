using PebbleStorm.Desktop.Text;
using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Desktop.Tests.Text;

public sealed class FontLocatorTests : IDisposable
{
    readonly string m_EmptyFolder = Directory.CreateTempSubdirectory("pebble-fonts-").FullName;
    readonly EngineLog m_Log = new();
    readonly List<string> m_Lines = new();

    public FontLocatorTests() => m_Log.MessageReceived += (text, _, _) => m_Lines.Add(text);

    public void Dispose() => Directory.Delete(m_EmptyFolder, true);

    static string? InstalledCjkFile() =>
        new[] { "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf" }
            .FirstOrDefault(File.Exists);

    [SkippableFact]
    public void The_system_search_finds_a_face_that_draws_latin_and_both_chinese_scripts()
    {
        Skip.If(InstalledCjkFile() == null, "no CJK font is installed on this machine");
        using var fonts = new FontLocator().Locate(m_Log);
        foreach (var c in "开始游戏設定Start") Assert.True(fonts.CanDraw(c), $"cannot draw '{c}' with {fonts.FamilyName}");
        Assert.Empty(m_Lines);
    }

    [SkippableFact]
    public void A_collection_file_named_in_the_setting_is_used_without_the_system()
    {
        var file = InstalledCjkFile();
        Skip.If(file == null, "no CJK font is installed on this machine");
        using var fonts = new FontLocator { FontPath = file, UseSystemFonts = false, FontFolders = new[] { m_EmptyFolder } }.Locate(m_Log);
        Assert.True(fonts.CanDraw('設'));
        Assert.True(fonts.Ascent > 0.5f && fonts.Descent > 0f);
        Assert.Empty(m_Lines);
    }

    [Fact]
    public void Without_any_cjk_font_text_falls_back_to_latin_with_exactly_one_log_line()
    {
        using var fonts = new FontLocator { UseSystemFonts = false, FontFolders = new[] { m_EmptyFolder } }.Locate(m_Log);
        var line = Assert.Single(m_Lines);
        Assert.Contains("No font with Chinese glyphs", line);
        Assert.False(fonts.CanDraw('开'));
        Assert.True(fonts.MeasureWidth("Start", 20, false) > 0);
    }

    [Fact]
    public void A_setting_naming_a_missing_file_says_so_and_the_search_goes_on()
    {
        var missing = Path.Combine(m_EmptyFolder, "nope.ttf");
        using var fonts = new FontLocator { FontPath = missing, UseSystemFonts = false, FontFolders = new[] { m_EmptyFolder } }.Locate(m_Log);
        Assert.Equal(2, m_Lines.Count);
        Assert.Contains(missing, m_Lines[0]);
        Assert.Contains("No font with Chinese glyphs", m_Lines[1]);
    }

    [SkippableFact]
    public void Widths_add_up_per_character_and_scale_with_the_font_size()
    {
        Skip.If(InstalledCjkFile() == null, "no CJK font is installed on this machine");
        using var fonts = new FontLocator().Locate(m_Log);
        float ab = fonts.MeasureWidth("AB", 20, false);
        Assert.Equal(fonts.MeasureWidth("A", 20, false) + fonts.MeasureWidth("B", 20, false), ab, 3);
        Assert.Equal(ab * 2, fonts.MeasureWidth("AB", 40, false), 3);
        // an ideograph is about one em wide, much wider than an "i"
        Assert.InRange(fonts.MeasureWidth("开", 20, false), 16f, 24f);
        Assert.True(fonts.MeasureWidth("i", 20, false) < 10f);
        Assert.Equal(0, fonts.MeasureWidth("\n", 20, false));
    }
}
