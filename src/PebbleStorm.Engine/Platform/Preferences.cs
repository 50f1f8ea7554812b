using System.Text.Json;
using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Engine.Platform;

/// <summary>
/// Integer preferences by key, kept in one small JSON file ("prefs.json") in the data folder. The file is read
/// on first use; <see cref="Save"/> writes it only when something changed, through a temporary file that
/// replaces the old one, so a crash mid-write never leaves a half-written file. A file that cannot be read
/// is moved aside as "prefs.json.bad" (kept for the player to inspect) and the preferences start empty.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    readonly string m_Folder;
    readonly EngineLog m_Log;
    Dictionary<string, int>? m_Values;
    bool m_Dirty;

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
        if (!m_Dirty || m_Values == null) return;
        string path = FilePath;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(m_Folder);
            var sorted = new SortedDictionary<string, int>(m_Values, StringComparer.Ordinal);
            File.WriteAllText(temp, JsonSerializer.Serialize(sorted, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, path, overwrite: true);
            m_Dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Log.Error($"Preferences could not be saved to \"{path}\": {e.Message}");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    Dictionary<string, int> Load()
    {
        string path = FilePath;
        if (!File.Exists(path)) return new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path));
            return read == null
                ? new Dictionary<string, int>(StringComparer.Ordinal)
                : new Dictionary<string, int>(read, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            m_Log.Error($"Preferences file \"{path}\" could not be read ({e.Message}); it is kept as \"{FileName}.bad\" and the preferences start empty.");
            try { File.Move(path, path + ".bad", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
    }
}
