using PebbleStorm.Engine.Logging;
using SkiaSharp;

namespace PebbleStorm.Desktop.Text;

/// <summary>
/// Finds the font the game's text is drawn with. The interface speaks English, Simplified and Traditional
/// Chinese, so the first choice is a face with CJK glyphs: the file named by <see cref="FontPath"/> (by
/// default the environment variable <see cref="FontPathVariable"/>, for players whose system lacks one), else the
/// system font manager's match for a Chinese character (fontconfig on Linux, the platform's own elsewhere),
/// else a known CJK file in the usual font folders. Without one, text falls back to a Latin face and the log
/// says so in one line.
/// </summary>
public sealed class FontLocator
{
    // a common ideograph that every Chinese font has ("open")
    const int ProbeCharacter = 0x5F00;

    /// <summary>File names of widespread fonts with CJK glyphs, best first.</summary>
    static readonly string[] s_KnownCjkFiles =
    {
        // Linux
        "wqy-microhei.ttc", "wqy-zenhei.ttc", "NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Regular.otf",
        "NotoSansSC-Regular.otf", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf",
        // Windows
        "msyh.ttc", "msyh.ttf", "simhei.ttf", "msjh.ttc", "simsun.ttc", "mingliu.ttc",
        // macOS
        "PingFang.ttc", "Hiragino Sans GB.ttc", "STHeiti Medium.ttc", "STHeiti Light.ttc", "Arial Unicode.ttf",
    };

    /// <summary>The environment variable that may name the font file to use.</summary>
    public const string FontPathVariable = "PEBBLESTORM_FONT";

    /// <summary>A font file chosen by the player or the host; tried before anything else.</summary>
    public string? FontPath { get; init; } = Environment.GetEnvironmentVariable(FontPathVariable);

    /// <summary>Whether the system font manager may be asked (for the main face and for characters it lacks).</summary>
    public bool UseSystemFonts { get; init; } = true;

    /// <summary>Folders searched (with their subfolders) for the known CJK files.</summary>
    public IReadOnlyList<string> FontFolders { get; init; } = DefaultFontFolders();

    public static IReadOnlyList<string> DefaultFontFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return new[]
            {
                Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts"),
            };
        if (OperatingSystem.IsMacOS())
            return new[] { "/System/Library/Fonts", "/Library/Fonts", Path.Combine(home, "Library", "Fonts") };
        return new[]
        {
            "/usr/share/fonts", "/usr/local/share/fonts",
            Path.Combine(home, ".local", "share", "fonts"), Path.Combine(home, ".fonts"),
        };
    }

    public FontSet Locate(EngineLog log)
    {
        var manager = UseSystemFonts ? SKFontManager.Default : null;

        if (!string.IsNullOrEmpty(FontPath))
        {
            var chosen = FromFile(FontPath, requireCjk: false);
            if (chosen != null) return new FontSet(chosen, manager);
            log.Warning($"Font file \"{FontPath}\" could not be read; looking for a system font instead.");
        }

        if (manager != null)
        {
            var match = manager.MatchCharacter(null, SKFontStyle.Normal, new[] { "zh-Hans", "zh-Hant", "zh" }, ProbeCharacter);
            if (match != null && Draws(match, ProbeCharacter)) return new FontSet(match, manager);
            match?.Dispose();
        }

        foreach (var file in KnownFilesInFolders())
        {
            var face = FromFile(file, requireCjk: true);
            if (face != null) return new FontSet(face, manager);
        }

        var latin = LatinFace(manager);
        log.Warning($"No font with Chinese glyphs was found; text is drawn with \"{latin.FamilyName}\" and Chinese characters will show as boxes.");
        return new FontSet(latin, manager);
    }

    IEnumerable<string> KnownFilesInFolders()
    {
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 };
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in FontFolders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            foreach (var path in Directory.EnumerateFiles(folder, "*", options))
            {
                var name = Path.GetFileName(path);
                if (!found.ContainsKey(name) && Array.IndexOf(s_KnownCjkFiles, name) >= 0) found[name] = path;
            }
        }
        foreach (var name in s_KnownCjkFiles)
            if (found.TryGetValue(name, out var path)) yield return path;
    }

    /// <summary>
    /// Whether the face has a glyph for the character. Asked through a font made here rather than
    /// <see cref="SKTypeface.ContainsGlyph"/>, whose hidden font is kept in a concurrent ownership table: that
    /// alone would load System.Collections.Concurrent, which the game otherwise has no use for at the menu.
    /// </summary>
    internal static bool Draws(SKTypeface face, int codepoint)
    {
        using var font = new SKFont(face);
        return font.ContainsGlyph(codepoint);
    }

    /// <summary>The first face of a file (or of a collection) that can be used, or null.</summary>
    static SKTypeface? FromFile(string path, bool requireCjk)
    {
        if (!File.Exists(path)) return null;
        // a collection holds several faces; the first with the glyphs we need wins
        for (int index = 0; index < 8; index++)
        {
            var face = SKTypeface.FromFile(path, index);
            if (face == null) break;
            if (face.GlyphCount > 0 && (!requireCjk || Draws(face, ProbeCharacter))) return face;
            face.Dispose();
        }
        return null;
    }

    SKTypeface LatinFace(SKFontManager? manager)
    {
        var match = manager?.MatchCharacter('A');
        if (match != null) return match;
        foreach (var folder in FontFolders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            foreach (var path in Directory.EnumerateFiles(folder, "*.ttf", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
            {
                var face = FromFile(path, requireCjk: false);
                if (face != null && Draws(face, 'A')) return face;
                face?.Dispose();
            }
        }
        return SKTypeface.Default;
    }
}
