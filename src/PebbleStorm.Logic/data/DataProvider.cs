using PebbleStorm.Engine.Archives;
using PebbleStorm.Logic.Localization;
using PebbleStorm.Logic.Resources;

namespace PebbleStorm.Logic.Data;

/// <summary>Where the configuration tables come from, and the per-language texts of table rows.</summary>
public static class DataProvider
{
    public const string ArchiveName = "Data";
    /// <summary>The language file that holds table texts per language, keyed "Table-define".</summary>
    public const string LanguageFileName = "DataText";

    /// <summary>The bytes of the table file <paramref name="name"/>; null when the archive has no such object (the archive layer logs it).</summary>
    public static byte[]? Get(string name) =>
        ResourceManager.Instance.LoadResource<TextAsset>(ArchiveName, name)?.Bytes;

    /// <summary>The localized text of row <paramref name="key"/> of table <paramref name="file"/> (key "Item-3010005" in "DataText").</summary>
    public static string? GetLanguage(string file, int key) =>
        LanguageManager.Instance.GetString(LanguageFileName, string.Format("{0}-{1}", file, key));
}
