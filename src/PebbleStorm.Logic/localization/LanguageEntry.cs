namespace PebbleStorm.Logic.Localization;

/// <summary>A supported language: its number, its name in its own script, and a font scale carried with it.</summary>
public struct LanguageEntry
{
    public DeviceLanguage language;
    public string name;
    public float fontSizeFactor;

    public LanguageEntry(DeviceLanguage language, string name, float fontSizeFactor)
    {
        this.language = language;
        this.name = name;
        this.fontSizeFactor = fontSizeFactor;
    }

    /// <summary>"English(English)", "简体中文(Chinese)": the display name and the language's name.</summary>
    public override readonly string ToString() => string.Format("{0}({1})", name, language);

    /// <summary>The language named between the last "(" and the last ")" of a <see cref="ToString"/> text; Unknown when there is none.</summary>
    public static DeviceLanguage GetLanguageFromFormattedName(string formattedName)
    {
        int open = formattedName.LastIndexOf('(');
        int close = formattedName.LastIndexOf(')');
        if (open < 0 || close <= open) return DeviceLanguage.Unknown;
        return Enum.TryParse<DeviceLanguage>(formattedName[(open + 1)..close], out var language) && Enum.IsDefined(language)
            ? language
            : DeviceLanguage.Unknown;
    }
}
