using System.Text;
using System.Text.Json;
using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Engine.Platform;

/// <summary>
/// Integer preferences by key, kept in one small JSON file ("prefs.json") in the data folder. The file is read
/// on first use; <see cref="Save"/> writes it only when something changed, through a temporary file that
/// replaces the old one (<see cref="SafeFile"/>), so a crash mid-write never leaves a half-written file. A file
/// that cannot be read (not JSON, or not UTF-8) is moved aside as "prefs.json.bad" (numbered when that name is
/// taken, as the records are) and the preferences start empty.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    readonly string m_Folder;
    readonly EngineLog m_Log;
    Dictionary<string, int>? m_Values;
    bool m_Dirty;
    bool m_Unwritable;

    public Preferences(string folder, EngineLog log)
    {
        m_Folder = folder;
        m_Log = log;
    }

    public string FilePath => Path.Combine(m_Folder, FileName);

    Dictionary<string, int> Values => m_Values ??= Load();

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        m_Dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) m_Dirty = true;
    }

    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        m_Dirty = true;
    }

    /// <summary>Writes the preferences if they changed since the last load or save. Failures are logged, not thrown.</summary>
    public void Save()
    {
        if (!m_Dirty || m_Values == null || m_Unwritable) return;
        string path = FilePath;
        try
        {
            var sorted = new SortedDictionary<string, int>(m_Values, StringComparer.Ordinal);
            SafeFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(sorted, new JsonSerializerOptions { WriteIndented = true }));
            m_Dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Log.Error($"Preferences could not be saved to \"{path}\": {e.Message}");
        }
    }

    Dictionary<string, int> Load()
    {
        string path = FilePath;
        string why;
        try
        {
            if (!File.Exists(path)) return new Dictionary<string, int>(StringComparer.Ordinal);
            var read = JsonSerializer.Deserialize<Dictionary<string, int>>(SafeFile.DecodeUtf8(File.ReadAllBytes(path)));
            return read == null
                ? new Dictionary<string, int>(StringComparer.Ordinal)
                : new Dictionary<string, int>(read, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or IOException or UnauthorizedAccessException)
        {
            why = e.Message;
        }
        try
        {
            string aside = SafeFile.SetAside(path);
            m_Log.Error($"Preferences file \"{path}\" could not be read ({why}); it is kept as \"{Path.GetFileName(aside)}\" and the preferences start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the file stays unwritten over: saving now would destroy what could not be read
            m_Unwritable = true;
            m_Log.Error($"Preferences file \"{path}\" could not be read ({why}) nor moved aside ({e.Message}); it is not written in this run.");
        }
        return new Dictionary<string, int>(StringComparer.Ordinal);
    }
}
