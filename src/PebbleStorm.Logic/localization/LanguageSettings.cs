using System.Text.Json;

namespace PebbleStorm.Logic.Localization;

/// <summary>
/// The supported languages, in order, and the default language, whose files are always loaded and
/// which answers every lookup the others cannot. Shipped as the built-in resource "LanguageSettings",
/// a JSON object {"supportLanguages":[{"language":6,"name":"简体中文","fontSizeFactor":1.0},…],"defaultLanguage":6}.
/// </summary>
public sealed class LanguageSettings
{
    public LanguageEntry[] supportLanguages = [];
    public DeviceLanguage defaultLanguage = DeviceLanguage.Chinese;

    public static int GetLanguageIndex(LanguageEntry[] entries, DeviceLanguage language) =>
        Array.FindIndex(entries, e => e.language == language);

    public static int GetLanguageIndex(LanguageEntry[] entries, string name) =>
        Array.FindIndex(entries, e => e.name == name);

    public static LanguageEntry? GetLanguage(LanguageEntry[] entries, DeviceLanguage language)
    {
        int i = GetLanguageIndex(entries, language);
        return i < 0 ? null : entries[i];
    }

    public static LanguageEntry? GetLanguage(LanguageEntry[] entries, string name)
    {
        int i = GetLanguageIndex(entries, name);
        return i < 0 ? null : entries[i];
    }

    public int GetSupportLanguageIndex(DeviceLanguage language) => GetLanguageIndex(supportLanguages, language);

    public LanguageEntry? GetSupportLanguage(DeviceLanguage language) => GetLanguage(supportLanguages, language);

    /// <summary>
    /// The built-in defaults: Simplified Chinese (as Chinese), Traditional Chinese and English, and as
    /// default the device's language when it is one of them, else Chinese.
    /// </summary>
    public static void SetToDefault(LanguageSettings settings, DeviceLanguage deviceLanguage)
    {
        settings.supportLanguages =
        [
            new LanguageEntry(DeviceLanguage.Chinese, "简体中文", 1.0f),
            new LanguageEntry(DeviceLanguage.ChineseTraditional, "繁體中文", 1.0f),
            new LanguageEntry(DeviceLanguage.English, "English", 0.6f),
        ];
        settings.defaultLanguage = GetLanguageIndex(settings.supportLanguages, deviceLanguage) >= 0
            ? deviceLanguage
            : settings.supportLanguages[0].language;
    }

    /// <summary>Reads the settings asset's JSON; a <see cref="JsonException"/> when it does not have the settings' shape.</summary>
    public static LanguageSettings FromJson(string json)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The language settings are not a JSON object.");
        var settings = new LanguageSettings();
        if (root.TryGetProperty("supportLanguages", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) throw new JsonException("\"supportLanguages\" is not a list.");
            var entries = new List<LanguageEntry>();
            foreach (var e in list.EnumerateArray())
                entries.Add(new LanguageEntry(
                    (DeviceLanguage)e.GetProperty("language").GetInt32(),
                    e.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "",
                    e.TryGetProperty("fontSizeFactor", out var f) ? f.GetSingle() : 1f));
            settings.supportLanguages = entries.ToArray();
        }
        if (root.TryGetProperty("defaultLanguage", out var d)) settings.defaultLanguage = (DeviceLanguage)d.GetInt32();
        return settings;
    }
}
