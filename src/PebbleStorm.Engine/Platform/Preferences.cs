using System.Buffers;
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
/// <para>The file is one object of whole numbers, read and written with the JSON reader and writer: the
/// serializer would load its reflection machinery at start for one small dictionary.</para>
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
            var json = new ArrayBufferWriter<byte>();
            using (var writer = new Utf8JsonWriter(json, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in new SortedDictionary<string, int>(m_Values, StringComparer.Ordinal)) writer.WriteNumber(key, value);
                writer.WriteEndObject();
            }
            SafeFile.Write(path, json.WrittenSpan);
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
            return Parse(SafeFile.DecodeUtf8(File.ReadAllBytes(path)));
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

    /// <summary>The values of a file: an object whose members are whole numbers (the last of a repeated key wins); a null file holds none.</summary>
    static Dictionary<string, int> Parse(string json)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        reader.Read();
        if (reader.TokenType == JsonTokenType.StartObject)
        {
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                    throw new JsonException($"\"{key}\" is not a whole number.");
                values[key] = value;
            }
        }
        else if (reader.TokenType != JsonTokenType.Null) throw new JsonException($"The preferences are not an object but {reader.TokenType}.");
        // past the one value only blanks may follow; the reader throws on anything else
        reader.Read();
        return values;
    }
}
