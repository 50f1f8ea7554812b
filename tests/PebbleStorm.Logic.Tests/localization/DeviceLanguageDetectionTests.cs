using System.Globalization;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Logic.Localization;

namespace PebbleStorm.Logic.Tests.localization;

/// <summary>The Linux locale variables and the system culture name the same device language for the same locale.</summary>
public class DeviceLanguageDetectionTests
{
    // every device language's code, the scripts and regions that decide Chinese, and languages with no device language
    public static TheoryData<string> Cultures => new(
        "af-ZA", "ar-EG", "eu-ES", "be-BY", "bg-BG", "ca-ES", "cs-CZ", "da-DK", "nl-NL", "nl-BE", "en", "en-US", "en-GB",
        "et-EE", "fo-FO", "fi-FI", "fr-FR", "fr-CA", "de-DE", "de-AT", "el-GR", "he-IL", "hu-HU", "is-IS", "id-ID",
        "it-IT", "ja-JP", "ko-KR", "lv-LV", "lt-LT", "nb-NO", "nn-NO", "no", "pl-PL", "pt-BR", "pt-PT", "ro-RO",
        "ru-RU", "sk-SK", "sl-SI", "es-ES", "es-MX", "sv-SE", "th-TH", "tr-TR", "uk-UA", "vi-VN",
        "zh", "zh-CN", "zh-SG", "zh-TW", "zh-HK", "zh-MO", "zh-Hans", "zh-Hant", "zh-Hans-HK", "zh-Hant-CN", "zh-Hant-TW",
        "hi-IN", "sw-KE", "sr-RS", "hr-HR", "bs-BA", "ga-IE", "fil-PH");

    [Theory]
    [MemberData(nameof(Cultures))]
    public void A_locale_variable_names_the_device_language_of_its_culture(string culture)
    {
        string fromCulture = PlatformServices.LanguageOf(new CultureInfo(culture));
        string fromLocale = PosixLocale.LanguageOf(culture.Replace('-', '_') + ".UTF-8");

        var device = DeviceLanguages.FromName(fromCulture);
        Assert.Equal(device, DeviceLanguages.FromName(fromLocale));
        // a device language keeps the very name; a language the game does not number is just "Unknown"
        Assert.Equal(device == DeviceLanguage.Unknown ? "Unknown" : fromCulture, fromLocale);
    }
}
