using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Desktop.Text;

/// <summary>
/// Finds the font the game's text is drawn with. The interface speaks English, Simplified and Traditional
/// Chinese, so the first choice is a face with CJK glyphs: the file named by <see cref="FontPath"/> (by
/// default the environment variable <see cref="FontPathVariable"/>, for players whose system lacks one), else the
/// system font manager's match for a Chinese character, else a known CJK file in the usual font folders.
/// Without one, text falls back to a Latin face and the log says so in one line. The font manager is
/// fontconfig, on Linux and the other Unix desktops; Windows and macOS have none the game can ask, and there
/// the known files in the system's font folders serve (both ship CJK fonts with the system).
/// </summary>
public sealed class FontLocator
{
    // a common ideograph that every Chinese font has ("open")
    const int ProbeCharacter = 0x5F00;

    static readonly string[] s_ChineseLanguages = { "zh-Hans", "zh-Hant", "zh" };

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

    /// <summary>The fontconfig library asked; a system without it is searched through <see cref="FontFolders"/>.</summary>
    internal string FontconfigLibrary { get; init; } = Fontconfig.DefaultLibrary;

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
        var set = Choose(log, out var manager);
        // the manager's loaded configuration is let go once the face is chosen, before the window's first
        // frames, so that they do not peak with it; a character the face lacks loads it again
        manager?.Unload();
        return set;
    }

    FontSet Choose(EngineLog log, out Fontconfig? manager)
    {
        manager = null;
        if (UseSystemFonts)
        {
            manager = Fontconfig.TryOpen(FontconfigLibrary, out var failure);
            if (failure != null) log.Warning($"The system font manager is not available ({failure}); fonts are looked for in the font folders.");
        }

        if (!string.IsNullOrEmpty(FontPath))
        {
            var chosen = FromFile(FontPath, requireCjk: false);
            if (chosen != null) return new FontSet(chosen, manager);
            log.Warning($"Font file \"{FontPath}\" could not be read; looking for a system font instead.");
        }

        if (manager?.MatchCharacter(ProbeCharacter, languages: s_ChineseLanguages) is { } match
            && FontFace.Open(match.Path, match.Index) is { } matched)
        {
            if (matched.Draws(ProbeCharacter)) return new FontSet(matched, manager);
            matched.Dispose();
        }

        foreach (var file in KnownFilesInFolders())
        {
            var face = FromFile(file, requireCjk: true);
            if (face != null) return new FontSet(face, manager);
        }

        var latin = LatinFace(manager);
        log.Warning(latin != null
            ? $"No font with Chinese glyphs was found; text is drawn with \"{latin.FamilyName}\" and Chinese characters will show as boxes."
            : "No font with Chinese glyphs was found, nor any other font file; text cannot be drawn.");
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

    /// <summary>The first face of a file (or of a collection) that can be used, or null.</summary>
    static FontFace? FromFile(string path, bool requireCjk)
    {
        if (!File.Exists(path)) return null;
        // a collection holds several faces; the first with the glyphs we need wins
        int faces = FontFace.FaceCount(path);
        for (int index = 0; index < faces; index++)
        {
            var face = FontFace.Open(path, index);
            if (face == null) continue;
            if (!requireCjk || face.Draws(ProbeCharacter)) return face;
            face.Dispose();
        }
        return null;
    }

    FontFace? LatinFace(Fontconfig? manager)
    {
        if (manager?.MatchCharacter('A') is { } match && FontFace.Open(match.Path, match.Index) is { } matched)
        {
            if (matched.Draws('A')) return matched;
            matched.Dispose();
        }
        foreach (var folder in FontFolders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            foreach (var path in Directory.EnumerateFiles(folder, "*.ttf", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
            {
                var face = FromFile(path, requireCjk: false);
                if (face != null && face.Draws('A')) return face;
                face?.Dispose();
            }
        }
        return SystemDefaultFace();
    }

    /// <summary>The face the system draws Latin text with, asked even when its matches are not otherwise wanted (the set then has no per-character fallback).</summary>
    FontFace? SystemDefaultFace()
    {
        using var fontconfig = Fontconfig.TryOpen(FontconfigLibrary, out _);
        if (fontconfig?.MatchCharacter('A') is not { } match) return null;
        var face = FontFace.Open(match.Path, match.Index);
        if (face != null && face.Draws('A')) return face;
        face?.Dispose();
        return null;
    }
}
