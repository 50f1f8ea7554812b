/*
 * Pins down how PosixLocale turns the four locale variables into a language name. Each row hands
 * them over through a lookup function, so the environment of the process is neither read nor
 * changed. The rows cover which variable wins, when the LANGUAGE list counts, and what the script,
 * territory, character set and modifier in a value do to the result.
 */
using PebbleStorm.Engine.Platform;

namespace PebbleStorm.Engine.Tests.Platform;

/// <summary>
/// LC_ALL goes before LC_MESSAGES, and that before LANG. If the winner is C, POSIX or unset, the
/// result is Unknown whatever LANGUAGE holds. Otherwise the LANGUAGE entries are tried from left to
/// right: in "eo:pt_BR:fr" eo has no name, so pt_BR gives Portuguese, while "eo" alone falls back
/// to the locale's German. For Chinese the script outranks the territory: zh_Hant_CN is traditional
/// although zh_CN is simplified.
/// </summary>
public class PosixLocaleTests
{
    // LANGUAGE, LC_ALL, LC_MESSAGES, LANG ("-" for unset)
    [Theory]
    [InlineData("-", "-", "-", "fr_FR.UTF-8", "French")]
    [InlineData("-", "-", "de_DE.UTF-8", "fr_FR.UTF-8", "German")]
    [InlineData("-", "ja_JP.UTF-8", "de_DE.UTF-8", "fr_FR.UTF-8", "Japanese")]
    [InlineData("-", "", "", "en_GB.UTF-8", "English")] // empty counts as unset
    [InlineData("it:fr", "-", "-", "de_DE.UTF-8", "Italian")]
    [InlineData("eo:pt_BR:fr", "-", "-", "de_DE.UTF-8", "Portuguese")] // passes over what the game has no name for
    [InlineData("eo", "-", "-", "de_DE.UTF-8", "German")]
    [InlineData("::zh_TW", "-", "-", "en_US.UTF-8", "ChineseTraditional")]
    [InlineData("fr", "-", "-", "C", "Unknown")] // LANGUAGE is ignored in the C locale
    [InlineData("fr", "POSIX", "-", "de_DE.UTF-8", "Unknown")]
    [InlineData("fr", "-", "-", "C.UTF-8", "Unknown")]
    [InlineData("fr", "-", "-", "-", "Unknown")]
    [InlineData("-", "-", "-", "-", "Unknown")]
    [InlineData("-", "-", "-", "zh_CN.UTF-8@euro", "ChineseSimplified")]
    [InlineData("-", "-", "-", "zh_CN.GB18030", "ChineseSimplified")]
    [InlineData("-", "-", "-", "zh_HK.Big5-HKSCS", "ChineseTraditional")]
    [InlineData("-", "-", "-", "zh_Hant_CN.UTF-8", "ChineseTraditional")]
    [InlineData("-", "-", "-", "zh-Hans-HK", "ChineseSimplified")]
    [InlineData("-", "-", "-", "zh_SG", "ChineseSimplified")]
    [InlineData("-", "-", "-", "zh.UTF-8", "Chinese")]
    [InlineData("-", "-", "-", "ZH_tw", "ChineseTraditional")]
    [InlineData("-", "-", "-", "ca_ES.UTF-8@valencia", "Catalan")]
    [InlineData("-", "-", "-", "nb_NO.UTF-8", "NorwegianBokmål")]
    [InlineData("-", "-", "-", "hi_IN.UTF-8", "Unknown")]
    [InlineData("-", "-", "-", "en_US.UTF-8", "English")]
    [InlineData("-", "-", "-", "english", "Unknown")]
    [InlineData("-", "-", "-", ".UTF-8", "Unknown")]
    public void The_device_language_comes_from_the_locale_variables_as_the_c_library_picks_them(
        string language, string all, string messages, string lang, string expected)
    {
        var variables = new Dictionary<string, string>
        {
            ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang,
        };
        // A dash becomes null, while an empty string is passed on as it is, so unset and empty are
        // tested as separate inputs.
        Assert.Equal(expected, PosixLocale.LanguageFromEnvironment(name => variables[name] == "-" ? null : variables[name]));
    }
}
