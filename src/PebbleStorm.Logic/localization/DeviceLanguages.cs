using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Localization;

/// <summary>The device's language as the game sees it: the platform's language name (the system's interface culture, or --lang).</summary>
public static class DeviceLanguages
{
    /// <summary>The language of a platform name such as "English" or "ChineseTraditional" (any case); Unknown for a name outside the numbering.</summary>
    public static DeviceLanguage FromName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return DeviceLanguage.Unknown;
        name = name.Trim();
        // the system names some languages by a longer form ("NorwegianBokmål")
        if (name.StartsWith("Norwegian", StringComparison.OrdinalIgnoreCase)) return DeviceLanguage.Norwegian;
        return Enum.TryParse<DeviceLanguage>(name, ignoreCase: true, out var language) && Enum.IsDefined(language) && !char.IsDigit(name[0])
            ? language
            : DeviceLanguage.Unknown;
    }

    /// <summary>The current run's device language.</summary>
    public static DeviceLanguage Current => FromName(Scene.Current.Platform.SystemLanguage);
}
