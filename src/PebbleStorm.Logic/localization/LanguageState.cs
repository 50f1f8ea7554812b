using System.Text.Json;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Localization;

/// <summary>
/// The loaded files of one language: file name → (key → text). Every change raises its event after it is
/// made. The files are the built-in language files of the language, loaded when the state is made.
/// </summary>
public sealed class LanguageState
{
    readonly LanguageEntry m_LanguageInfo;
    readonly Dictionary<string, Dictionary<string, string>> m_FileCache = new(StringComparer.Ordinal);

    public LanguageState(LanguageEntry info)
    {
        m_LanguageInfo = info;
        LoadAllFiles();
    }

    public event LanguageKeyValueHandler? OnSetString;
    public event LanguageKeyHandler? OnDeleteString;
    public event LanguageFileHandler? OnClearStrings;
    public event LanguageFileHandler? OnAddFile;
    public event LanguageFileHandler? OnRemoveFile;

    public LanguageEntry languageInfo => m_LanguageInfo;
    public DeviceLanguage language => m_LanguageInfo.language;

    public int fileCount => m_FileCache.Count;

    public IEnumerable<string> GetAllFileNames() => m_FileCache.Keys;

    public bool ContainsFile(string file) => !string.IsNullOrEmpty(file) && m_FileCache.ContainsKey(file);

    public bool ContainsKey(string file, string key) => m_FileCache.TryGetValue(file, out var map) && map.ContainsKey(key);

    public int GetStringCount(string file) => m_FileCache.TryGetValue(file, out var map) ? map.Count : 0;

    /// <summary>The text, or null when the file or key is missing.</summary>
    public string? GetString(string file, string key) =>
        m_FileCache.TryGetValue(file, out var map) && map.TryGetValue(key, out var text) ? text : null;

    public IEnumerable<KeyValuePair<string, string>>? GetStringEnumerable(string file) =>
        m_FileCache.TryGetValue(file, out var map) ? map : null;

    /// <summary>The file's "__location__"; for an unknown file an error and the empty text.</summary>
    public string GetFileLocation(string file)
    {
        if (!m_FileCache.TryGetValue(file, out var map))
        {
            Scene.Current.Log.Error(string.Format("File {0} does not exist.", file));
            return "";
        }
        return LanguageUtility.GetFileLocationFromStringDictionary(map);
    }

    /// <summary>Sets a text, making the file's map when the file is not loaded.</summary>
    public void SetString(string file, string key, string value)
    {
        Map(file)[key] = value;
        OnSetString?.Invoke(this, file, key, value);
    }

    public bool DeleteString(string file, string key)
    {
        bool removed = m_FileCache.TryGetValue(file, out var map) && map.Remove(key);
        OnDeleteString?.Invoke(this, file, key);
        return removed;
    }

    public void ClearStrings(string file)
    {
        if (m_FileCache.TryGetValue(file, out var map)) map.Clear();
        OnClearStrings?.Invoke(this, file);
    }

    public bool AddEmptyFile(string file, string location)
    {
        if (m_FileCache.ContainsKey(file))
        {
            Scene.Current.Log.Error(string.Format("File {0} is already exist.", file));
            return false;
        }
        m_FileCache[file] = new Dictionary<string, string>(StringComparer.Ordinal) { [LanguageUtility.LanguageFileLocationKey] = location };
        OnAddFile?.Invoke(this, file);
        return true;
    }

    public bool RemoveFile(string file)
    {
        if (!m_FileCache.Remove(file)) return false;
        OnRemoveFile?.Invoke(this, file);
        return true;
    }

    /// <summary>Reloads one built-in file; false when the language has no such file.</summary>
    public bool LoadLanguageFile(string file)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!LanguageUtility.LoadLanguageFile(map, file, language)) return false;
        m_FileCache[file] = map;
        OnClearStrings?.Invoke(this, file);
        return true;
    }

    /// <summary>Empties the cache and loads every built-in file of the language.</summary>
    public void LoadAllFiles()
    {
        m_FileCache.Clear();
        foreach (var file in LanguageUtility.GetLanguageFileNames(language))
        {
            var map = Map(file);
            LanguageUtility.LoadLanguageFile(map, file, language);
        }
    }

    /// <summary>Reloads every file and tells the listeners each file changed.</summary>
    public void Refresh()
    {
        LoadAllFiles();
        foreach (var file in m_FileCache.Keys.ToList()) OnClearStrings?.Invoke(this, file);
    }

    public string? SaveLanguageFile(string file, string projectDataPath) =>
        m_FileCache.TryGetValue(file, out var map) ? LanguageUtility.SaveLanguageFile(map, file, language, projectDataPath) : null;

    public JsonElement? StringsToJson(string file) =>
        m_FileCache.TryGetValue(file, out var map) ? LanguageUtility.StringDictionaryToJson(map) : null;

    public string? StringsToJsonString(string file) =>
        m_FileCache.TryGetValue(file, out var map) ? LanguageUtility.StringDictionaryToJsonString(map) : null;

    public byte[]? StringsToUTF8Bytes(string file) =>
        m_FileCache.TryGetValue(file, out var map) ? LanguageUtility.StringDictionaryToUTF8Bytes(map) : null;

    /// <summary>Replaces the file's texts by the members of a JSON object.</summary>
    public void StringsFromJson(string file, JsonElement json)
    {
        LanguageUtility.StringDictionaryFromJson(Map(file), json);
        OnClearStrings?.Invoke(this, file);
    }

    public void StringsFromJsonString(string file, string text)
    {
        LanguageUtility.StringDictionaryFromJsonString(Map(file), text);
        OnClearStrings?.Invoke(this, file);
    }

    public void StringsFromUTF8Bytes(string file, byte[] bytes)
    {
        LanguageUtility.StringDictionaryFromUTF8Bytes(Map(file), bytes);
        OnClearStrings?.Invoke(this, file);
    }

    Dictionary<string, string> Map(string file)
    {
        if (!m_FileCache.TryGetValue(file, out var map)) m_FileCache[file] = map = new Dictionary<string, string>(StringComparer.Ordinal);
        return map;
    }
}
