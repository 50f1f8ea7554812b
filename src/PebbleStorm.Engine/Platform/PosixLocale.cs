namespace PebbleStorm.Engine.Platform;

/// <summary>
/// The device language of a Linux session, read from the environment the way the C library chooses the
/// language of messages, without culture data: the program runs with invariant globalization there, so
/// the culture the runtime would build from the same variables is not available. Names come out exactly as
/// <see cref="PlatformServices.LanguageOf"/> names the same culture.
/// </summary>
public static class PosixLocale
{

    /// <summary>
    /// The language named by the environment: the first entry of LANGUAGE (a colon list) that names a
    /// language the game knows, unless the locale is "C" or "POSIX"; else the locale itself, the first set
    /// of LC_ALL, LC_MESSAGES and LANG. "Unknown" when none names a language.
    /// </summary>
    public static string LanguageFromEnvironment(Func<string, string?> variable)
    {
        string? locale = FirstSet(variable("LC_ALL"), variable("LC_MESSAGES"), variable("LANG"));
        if (locale == null || IsPlainC(locale)) return "Unknown";
        // LANGUAGE is the user's order of preference; an entry the game has no name for is passed over,
        // as the C library passes over a language it has no messages in
        foreach (var entry in (variable("LANGUAGE") ?? "").Split(':', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string language = LanguageOf(entry);
            if (language != "Unknown") return language;
        }
        return LanguageOf(locale);
    }

    /// <summary>
    /// The device language of one locale name: language[_territory][.codeset][@modifier], also with "-" and
    /// a script ("zh_Hant_TW", "zh-Hans"). Chinese by script or region; other languages by their English
    /// name; "Unknown" for "C", "POSIX", a malformed name or a language outside the game's list.
    /// </summary>
    public static string LanguageOf(string locale)
    {
        int end = locale.IndexOfAny(['.', '@']);
        var parts = (end < 0 ? locale : locale[..end]).Split('_', '-');
        string code = parts[0].ToLowerInvariant();
        if (code.Length is < 2 or > 3 || code.AsSpan().ContainsAnyExceptInRange('a', 'z')) return "Unknown";
        if (code != "zh") return EnglishName(code);

        string? script = null, region = null;
        foreach (var part in parts.AsSpan(1))
        {
            if (part.Length == 4 && script == null && region == null) script = part;
            else if (part.Length is 2 or 3 && region == null) region = part.ToUpperInvariant();
        }
        if (script != null)
        {
            if (script.Equals("Hant", StringComparison.OrdinalIgnoreCase)) return "ChineseTraditional";
            if (script.Equals("Hans", StringComparison.OrdinalIgnoreCase)) return "ChineseSimplified";
            return "Chinese";
        }
        return region switch
        {
            "TW" or "HK" or "MO" => "ChineseTraditional",
            "CN" or "SG" => "ChineseSimplified",
            _ => "Chinese",
        };
    }

    /// <summary>The English name of an ISO 639 code among the device languages, as the culture data spells it without spaces.</summary>
    static string EnglishName(string code) => code switch
    {
        "af" => "Afrikaans",
        "ar" => "Arabic",
        "eu" => "Basque",
        "be" => "Belarusian",
        "bg" => "Bulgarian",
        "ca" => "Catalan",
        "cs" => "Czech",
        "da" => "Danish",
        "nl" => "Dutch",
        "en" => "English",
        "et" => "Estonian",
        "fo" => "Faroese",
        "fi" => "Finnish",
        "fr" => "French",
        "de" => "German",
        "el" => "Greek",
        "he" or "iw" => "Hebrew",
        "hu" => "Hungarian",
        "is" => "Icelandic",
        "id" or "in" => "Indonesian",
        "it" => "Italian",
        "ja" => "Japanese",
        "ko" => "Korean",
        "lv" => "Latvian",
        "lt" => "Lithuanian",
        "nb" => "NorwegianBokmål",
        "nn" => "NorwegianNynorsk",
        "no" => "Norwegian",
        "pl" => "Polish",
        "pt" => "Portuguese",
        "ro" => "Romanian",
        "ru" => "Russian",
        "sk" => "Slovak",
        "sl" => "Slovenian",
        "es" => "Spanish",
        "sv" => "Swedish",
        "th" => "Thai",
        "tr" => "Turkish",
        "uk" => "Ukrainian",
        "vi" => "Vietnamese",
        // a language outside the device languages has no number, so its name would not be used either
        _ => "Unknown",
    };

    // plain loops here and in LanguageOf: every start reads the locale, and nothing else at start needs System.Linq
    static string? FirstSet(params string?[] values)
    {
        foreach (var v in values)
            if (!string.IsNullOrEmpty(v)) return v;
        return null;
    }

    /// <summary>The C library's own locale, in which messages are untranslated ("C.UTF-8" too).</summary>
    static bool IsPlainC(string locale) =>
        locale == "POSIX" || locale == "C" || locale.StartsWith("C.", StringComparison.Ordinal) || locale.StartsWith("C@", StringComparison.Ordinal);
}
