using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Localization;

/// <summary>
/// The language file format — a JSON object from key to text in UTF-8, a leading byte-order mark allowed —
/// its writer and key order, the built-in language files, and helpers to localize a label from code.
/// Built-in files are resources of this module named "Language/{language}/{file}".
/// </summary>
public static class LanguageUtility
{
    public const string LanguageFileLocationKey = "__location__";
    public const string DefaultFileLocation = "Resources/Language";
    public const string LanguageFolder = "Language";
    public const int JsonStringBuilderCapicity = 524288;

    static readonly Assembly s_Resources = typeof(LanguageUtility).Assembly;

    // ---- format ------------------------------------------------------------------------------------------

    public static void StringDictionaryFromUTF8Bytes(Dictionary<string, string> map, byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        StringDictionaryFromJsonString(map, Encoding.UTF8.GetString(span));
    }

    /// <summary>Fills the map from the text when it is a JSON object. Text that is not JSON is a <see cref="JsonException"/>; other JSON leaves the map as it was.</summary>
    public static void StringDictionaryFromJsonString(Dictionary<string, string> map, string text)
    {
        using var document = JsonDocument.Parse(text.TrimStart('\uFEFF'));
        if (document.RootElement.ValueKind == JsonValueKind.Object) StringDictionaryFromJson(map, document.RootElement);
    }

    /// <summary>Empties the map, then adds every member as key → text (a value that is not a string by its JSON text).</summary>
    public static void StringDictionaryFromJson(Dictionary<string, string> map, JsonElement json)
    {
        map.Clear();
        foreach (var member in json.EnumerateObject())
            map[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
    }

    /// <summary>The written form, in the map's order: "{", each entry on its own line as "key":"text" with commas between, "}".</summary>
    public static string StringDictionaryToJsonString(Dictionary<string, string> map)
    {
        var sb = new StringBuilder(Math.Min(JsonStringBuilderCapicity, 64 + map.Sum(kv => kv.Key.Length + kv.Value.Length + 8)));
        sb.Append('{');
        bool first = true;
        foreach (var (key, value) in map)
        {
            sb.Append(first ? "\n" : ",\n");
            first = false;
            sb.Append('"');
            Escape(sb, key);
            sb.Append("\":\"");
            Escape(sb, value);
            sb.Append('"');
        }
        sb.Append("\n}");
        return sb.ToString();
    }

    public static byte[] StringDictionaryToUTF8Bytes(Dictionary<string, string> map) =>
        new UTF8Encoding(false).GetBytes(StringDictionaryToJsonString(map));

    public static JsonElement StringDictionaryToJson(Dictionary<string, string> map)
    {
        using var document = JsonDocument.Parse(StringDictionaryToJsonString(map));
        return document.RootElement.Clone();
    }

    static void Escape(StringBuilder sb, string text)
    {
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '"': sb.Append("\\\""); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                // any other control character has no place unescaped in a JSON string: the file would not read back
                case < ' ': sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
                default: sb.Append(c); break;
            }
        }
    }

    // ---- built-in files -------------------------------------------------------------------------------------

    static string ResourceName(DeviceLanguage language, string file) => string.Format("{0}/{1}/{2}", LanguageFolder, language, file);

    /// <summary>The names of the built-in files of <paramref name="language"/>.</summary>
    public static IEnumerable<string> GetLanguageFileNames(DeviceLanguage language)
    {
        string prefix = string.Format("{0}/{1}/", LanguageFolder, language);
        // a plain loop: the start reads the player's language with it and otherwise has no use for System.Linq
        var names = new List<string>();
        foreach (var n in s_Resources.GetManifestResourceNames())
            if (n.StartsWith(prefix, StringComparison.Ordinal) && n.IndexOf('/', prefix.Length) < 0) names.Add(n[prefix.Length..]);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>The bytes of a built-in resource, or null when there is none.</summary>
    public static byte[]? ReadLanguageFileBytes(string resourceName)
    {
        using var stream = s_Resources.GetManifestResourceStream(resourceName);
        if (stream == null) return null;
        var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }

    /// <summary>
    /// Fills the map from the built-in file; false, leaving the map as it was, when there is no such file.
    /// A file that is not a JSON object is logged as an error and leaves the map empty, so the other files
    /// and the labels still work.
    /// </summary>
    public static bool LoadLanguageFile(Dictionary<string, string> map, string file, DeviceLanguage language)
    {
        var bytes = ReadLanguageFileBytes(ResourceName(language, file));
        if (bytes == null) return false;
        try
        {
            map.Clear();
            StringDictionaryFromUTF8Bytes(map, bytes);
        }
        catch (JsonException e)
        {
            map.Clear();
            Scene.Current.Log.Error(string.Format("The language file {0} of {1} is not a JSON object of texts and is left empty: {2}", file, language, e.Message));
        }
        return true;
    }

    public static string GetFileLocationFromStringDictionary(Dictionary<string, string> map) =>
        map.TryGetValue(LanguageFileLocationKey, out var location) ? location : "";

    /// <summary>The location of the first built-in file named <paramref name="fileName"/> in any language; <see cref="DefaultFileLocation"/> when there is none.</summary>
    public static string GetFileLocationFromExistFile(string fileName)
    {
        foreach (var language in Enum.GetValues<DeviceLanguage>())
        {
            var bytes = ReadLanguageFileBytes(ResourceName(language, fileName));
            if (bytes == null) continue;
            var map = new Dictionary<string, string>();
            try { StringDictionaryFromUTF8Bytes(map, bytes); }
            catch (JsonException) { continue; }
            string location = GetFileLocationFromStringDictionary(map);
            if (location.Length > 0) return location;
        }
        return DefaultFileLocation;
    }

    // ---- the authoring writer -----------------------------------------------------------------------------

    /// <summary>Writes the map as "{projectDataPath}/{location}/{language}/{file}.txt" (see the other overload).</summary>
    public static string SaveLanguageFile(Dictionary<string, string> map, string file, DeviceLanguage language, string projectDataPath)
    {
        string location = GetFileLocationFromStringDictionary(map);
        if (location.Length == 0)
        {
            location = GetFileLocationFromExistFile(file);
            map[LanguageFileLocationKey] = location;
        }
        string path = string.Format("{0}/{1}/{2}/{3}.txt", projectDataPath, location, language, file);
        return SaveLanguageFile(map, file, path);
    }

    /// <summary>Sorts the map by key and writes it to <paramref name="filePath"/> as UTF-8 with a byte-order mark, replacing the file; returns the path.</summary>
    public static string SaveLanguageFile(Dictionary<string, string> map, string file, string filePath)
    {
        SafeFile.CreateParentFolder(filePath);
        SortStringDictionary(map, file, true);
        File.WriteAllText(filePath, StringDictionaryToJsonString(map), new UTF8Encoding(true));
        return filePath;
    }

    /// <summary>Re-inserts the map's entries in key order (<see cref="CompareKeys"/>); returns the map.</summary>
    public static Dictionary<string, string> SortStringDictionary(Dictionary<string, string> map, string file, bool isAscending)
    {
        var entries = map.ToList();
        entries.Sort((a, b) => isAscending ? CompareKeys(a.Key, b.Key) : CompareKeys(b.Key, a.Key));
        map.Clear();
        foreach (var (k, v) in entries) map[k] = v;
        return map;
    }

    /// <summary>
    /// The key order of language files: keys of one length compare as ordinary (culture-aware) strings;
    /// keys of different lengths are walked over their common length, where equal characters and any two
    /// digits count as equal and the first other pair decides by code unit; with no difference the shorter
    /// comes first. So item9 sorts before item10, and a22 before b1.
    /// </summary>
    public static int CompareKeys(string a, string b)
    {
        if (a.Length == b.Length) return string.Compare(a, b, CultureInfo.InvariantCulture, CompareOptions.None);
        int common = Math.Min(a.Length, b.Length);
        for (int i = 0; i < common; i++)
        {
            char ca = a[i], cb = b[i];
            if (ca == cb || (char.IsAsciiDigit(ca) && char.IsAsciiDigit(cb))) continue;
            return ca.CompareTo(cb);
        }
        return a.Length.CompareTo(b.Length);
    }

    // ---- labels -------------------------------------------------------------------------------------------

    /// <summary>The label's <see cref="LocalizationText"/>, added when missing.</summary>
    public static LocalizationText GetLocalizationText(Label label) => label.Node.GetOrAddComponent<LocalizationText>();

    public static bool HasLocalizationText(Label label) => label.GetComponent<LocalizationText>() != null;

    /// <summary>Whether the label is localized now: a component that is on, with a file and a key, whose label was not changed from outside.</summary>
    public static bool IsLocalizationTextValid(Label label) =>
        label.GetComponent<LocalizationText>() is { Enabled: true } t && !string.IsNullOrEmpty(t.file) && !string.IsNullOrEmpty(t.key) && !t.changedOutside;

    public static void DisableLocalizationText(Label label)
    {
        if (label.GetComponent<LocalizationText>() is { } t) t.Enabled = false;
    }

    public static void EnableLocalizationText(Label label)
    {
        if (label.GetComponent<LocalizationText>() is { } t) t.Enabled = true;
    }

    /// <summary>Switches off every <see cref="LocalizationText"/> below <paramref name="node"/>, inactive ones included.</summary>
    public static void DisableLocalizationText(Node node)
    {
        foreach (var t in node.GetComponentsInChildren<LocalizationText>(includeInactive: true)) t.Enabled = false;
    }

    public static void EnableLocalizationText(Node node)
    {
        foreach (var t in node.GetComponentsInChildren<LocalizationText>(includeInactive: true)) t.Enabled = true;
    }

    /// <summary>Localizes the label with <paramref name="file"/>, <paramref name="key"/> and <paramref name="args"/>, switches its component on, and returns the text.</summary>
    public static string? SetLocalizationString(Label label, string file, string key, params object?[]? args)
    {
        var t = GetLocalizationText(label);
        t.SetString(file, key, args);
        t.Enabled = true;
        return t.value;
    }
}
