/*
 * Checks which fonts FontLocator.Locate settles on, from a named file, the system's font manager
 * and a list of folders, and how the font set it returns measures text and picks a face for each
 * character. Each test closes off some of those sources through the locator's properties, then
 * looks at the result and at the log lines gathered in m_Lines. The number of lines matters as
 * much as their text: a search that succeeds must stay silent. Tests that need real fonts are
 * skipped where these are not installed.
 */
using PebbleStorm.Desktop.Text;
using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Desktop.Tests.Text;

// with the window tests: the font setting's environment variable is the process's, and each window reads it
[Collection(RaylibCollection.Name)]
public sealed class FontLocatorTests : IDisposable
{
    /// <summary>
    /// Given as the only font folder, it makes the folder search come up empty. Some tests also
    /// write a broken font here or name a file in it that does not exist.
    /// </summary>
    readonly string m_EmptyFolder = Directory.CreateTempSubdirectory("pebble-fonts-").FullName;
    readonly EngineLog m_Log = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so this holds the lines of one test only.
    /// </summary>
    readonly List<string> m_Lines = new();

    /// <summary>
    /// Subscribed before any Locate runs, and without looking at the other arguments, so a message
    /// of any kind counts as a line.
    /// </summary>
    public FontLocatorTests() => m_Log.MessageReceived += (text, _, _) => m_Lines.Add(text);

    public void Dispose() => Directory.Delete(m_EmptyFolder, true);

    /// <summary>
    /// Null when neither file is there. It decides whether a test is skipped, so a machine whose
    /// only Chinese font is another one skips as well.
    /// </summary>
    static string? InstalledCjkFile() =>
        new[] { "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf" }
            .FirstOrDefault(File.Exists);

    [SkippableFact]
    public void The_system_search_finds_a_face_that_draws_latin_and_both_chinese_scripts()
    {
        Skip.If(InstalledCjkFile() == null, "no CJK font is installed on this machine");
        // No property is set here, so this is the search with the locator's defaults.
        using var fonts = new FontLocator().Locate(m_Log);
        foreach (var c in "开始游戏設定Start") Assert.True(fonts.CanDraw(c), $"cannot draw '{c}' with {fonts.FamilyName}");
        Assert.Empty(m_Lines);
    }

    [SkippableFact]
    public void A_collection_file_named_in_the_setting_is_used_without_the_system()
    {
        var file = InstalledCjkFile();
        Skip.If(file == null, "no CJK font is installed on this machine");
        // With the system off and an empty folder, the named file is the only place the glyphs can
        // come from.
        using var fonts = new FontLocator { FontPath = file, UseSystemFonts = false, FontFolders = new[] { m_EmptyFolder } }.Locate(m_Log);
        Assert.True(fonts.CanDraw('設'));
        Assert.True(fonts.Ascent > 0.5f && fonts.Descent > 0f);
        Assert.Empty(m_Lines);
    }

    [Fact]
    public void Without_any_cjk_font_text_falls_back_to_latin_with_exactly_one_log_line()
    {
        // Every source is closed, yet Locate still returns a usable font set: the lack shows in
        // the log and in CanDraw, not as null or an exception.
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
        // The order is part of the check: the named file is tried and reported first, and only
        // then does the empty search report its own result.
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
        // The width of a text is the plain sum of its characters' advances, with no kerning
        // between a pair, so a caller may add up widths piece by piece.
        Assert.Equal(fonts.MeasureWidth("A", 20, false) + fonts.MeasureWidth("B", 20, false), ab, 3);
        Assert.Equal(ab * 2, fonts.MeasureWidth("AB", 40, false), 3);
        // an ideograph is about one em wide, much wider than an "i"
        Assert.InRange(fonts.MeasureWidth("开", 20, false), 16f, 24f);
        Assert.True(fonts.MeasureWidth("i", 20, false) < 10f);
        // A line break takes no width, so text that contains one can be measured as it is.
        Assert.Equal(0, fonts.MeasureWidth("\n", 20, false));
    }

    [SkippableFact]
    public void The_font_manager_alone_finds_a_chinese_face_and_an_inner_face_of_a_collection()
    {
        Skip.If(InstalledCjkFile() == null, "no CJK font is installed on this machine");
        // no folder to search: whatever is found, fontconfig found it
        using var fonts = new FontLocator { FontPath = null, FontFolders = new[] { m_EmptyFolder } }.Locate(m_Log);
        // The same character in its simplified and its traditional form, so a face for one script
        // alone does not pass.
        Assert.True(fonts.CanDraw('开') && fonts.CanDraw('開'), $"{fonts.FamilyName} lacks Chinese");
        Assert.Empty(m_Lines);
    }

    [SkippableFact]
    public void A_latin_face_from_the_setting_borrows_chinese_characters_from_a_face_the_system_finds()
    {
        Skip.IfNot(File.Exists(FontFaceTests.DejaVuSans) && InstalledCjkFile() != null, "DejaVu Sans or a CJK font is missing");
        // The system search stays on: DejaVu Sans has no Chinese, and with an empty folder only
        // the font manager can supply a second face.
        using var fonts = new FontLocator { FontPath = FontFaceTests.DejaVuSans, FontFolders = new[] { m_EmptyFolder } }.Locate(m_Log);
        Assert.Equal("DejaVu Sans", fonts.FamilyName);
        Assert.Empty(m_Lines);
        // Borrowing is decided per character: what the primary face has stays with it, even when
        // another face has been found.
        Assert.Same(fonts.Primary, fonts.FaceFor('A'));
        var borrowed = fonts.FaceFor('开');
        Assert.NotNull(borrowed);
        Assert.NotSame(fonts.Primary, borrowed);
        // one face serves every character it has, and the line is measured with its widths
        Assert.Same(borrowed, fonts.FaceFor('設'));
        Assert.True(fonts.CanDraw('开') && fonts.CanDraw('設'));
        // The advance must come from the face that draws the character. Taken from the primary
        // face, it would give the width of a glyph that is not shown.
        Assert.Equal(borrowed!.Advance(borrowed.GlyphIndex('开')), fonts.Advance('开'));
        // without the system's help the same setting leaves Chinese to the missing-glyph box
        using var alone = new FontLocator { FontPath = FontFaceTests.DejaVuSans, UseSystemFonts = false, FontFolders = new[] { m_EmptyFolder } }.Locate(m_Log);
        // FaceFor gives the primary face, not null, when no face has the character, so CanDraw is
        // the way to tell the two cases apart.
        Assert.Same(alone.Primary, alone.FaceFor('开'));
        Assert.False(alone.CanDraw('开'));
    }

    [SkippableTheory]
    [InlineData("garbage.ttf")]
    [InlineData("truncated.ttc")]
    public void A_setting_naming_an_unreadable_font_says_so_and_the_system_font_is_used(string name)
    {
        Skip.If(InstalledCjkFile() == null, "no CJK font is installed on this machine");
        var file = Path.Combine(m_EmptyFolder, name);
        // The first 4096 bytes keep the start of a real font but lose most of its content; the
        // other file is plain text. Both exist, so the message is the one for unreadable files.
        File.WriteAllBytes(file, name.EndsWith(".ttc") ? File.ReadAllBytes(InstalledCjkFile()!)[..4096] : "{ not a font }"u8.ToArray());
        using var fonts = new FontLocator { FontPath = file, FontFolders = new[] { m_EmptyFolder } }.Locate(m_Log);
        // Only the bad setting is reported. The system then finds a face, so no second line about
        // missing Chinese glyphs may follow.
        var line = Assert.Single(m_Lines);
        Assert.Contains(file, line);
        Assert.Contains("could not be read", line);
        Assert.True(fonts.CanDraw('开'));
    }

    [SkippableFact]
    public void Without_the_font_manager_library_the_font_folders_are_searched_after_one_log_line()
    {
        Skip.If(InstalledCjkFile() == null, "no CJK font is installed on this machine");
        // The file is never created, so loading it fails even on a machine that has fontconfig.
        var library = Path.Combine(m_EmptyFolder, "libfontconfig-none.so.1");
        // The folders are left at their defaults here, as they are the only source that can still
        // find a font.
        using var fonts = new FontLocator { FontconfigLibrary = library }.Locate(m_Log);
        var line = Assert.Single(m_Lines);
        Assert.Contains("font manager is not available", line);
        Assert.Contains(library, line);
        Assert.True(fonts.CanDraw('开'), $"the folders gave {fonts.FamilyName}");
        // and no per-character help is asked of a manager that is not there
        Assert.Same(fonts.Primary, fonts.FaceFor(0x1F600));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_environment_variable_names_the_font_file_tried_first(bool readable)
    {
        Skip.IfNot(File.Exists(FontFaceTests.DejaVuSans) && InstalledCjkFile() != null, "DejaVu Sans or a CJK font is missing");
        string file = readable ? FontFaceTests.DejaVuSans : Path.Combine(m_EmptyFolder, "gone.otf");
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block even when an assertion fails. A null there removes the variable again.
        var before = Environment.GetEnvironmentVariable(FontLocator.FontPathVariable);
        Environment.SetEnvironmentVariable(FontLocator.FontPathVariable, file);
        try
        {
            // FontPath is left out so that the variable supplies it; setting the property would
            // hide what is tested.
            using var fonts = new FontLocator { FontFolders = new[] { m_EmptyFolder } }.Locate(m_Log);
            if (readable)
            {
                Assert.Equal("DejaVu Sans", fonts.FamilyName);
                Assert.Empty(m_Lines);
            }
            else
            {
                // The missing file costs one line, and the system search then succeeds without
                // another.
                Assert.Contains(file, Assert.Single(m_Lines));
                Assert.True(fonts.CanDraw('开'));
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(FontLocator.FontPathVariable, before);
        }
    }

    [Fact]
    public void A_system_without_any_font_file_still_measures_text_and_says_it_cannot_draw_it()
    {
        var library = Path.Combine(m_EmptyFolder, "libfontconfig-none.so.1");
        // All sources are closed, the library included, so not even a Latin face can turn up.
        using var fonts = new FontLocator { FontPath = null, UseSystemFonts = false, FontconfigLibrary = library, FontFolders = new[] { m_EmptyFolder } }.Locate(m_Log);
        // One line covers both lacks, instead of one for Chinese and another for the rest.
        Assert.Contains("nor any other font file", Assert.Single(m_Lines));
        Assert.False(fonts.CanDraw('A'));
        // common proportions, so that layout still wraps and centres
        Assert.Equal(50f, fonts.MeasureWidth("Start", 20, false), 3);
        // In place of a font's own metrics, the five letters of "Start" average half an em, 5 × 20
        // × 0.5 = 50, and a line is 1.15 em high, 20 × 1.15 = 23.
        Assert.Equal(23f, fonts.LineHeight(20), 3);
        Assert.Equal(0f, fonts.MeasureWidth("\n", 20, false));
    }
}
