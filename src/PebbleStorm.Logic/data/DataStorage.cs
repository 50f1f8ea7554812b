using System.Text;
using System.Text.Json;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Data;

/// <summary>
/// Files below the persistent data folder, and the saved records as JSON text files in the player's
/// account folder (<see cref="userAccount"/>). Failures are logged and reported by the result, never thrown.
/// </summary>
public static class DataStorage
{
    /// <summary>The suffix of a record file that could not be read and was kept aside.</summary>
    public const string UnreadableSuffix = ".bad";

    /// <summary>The current scene's account folder below the persistent data folder; empty until the boot sets it.</summary>
    public static string userAccount
    {
        get => Scene.Current.Services.Find<Account>()?.Folder ?? "";
        set => Scene.Current.Services.Set(new Account(value));
    }

    // the account of one scene: a new run (or a test) starts without one
    sealed record Account(string Folder);

    static Engine.Logging.EngineLog Log => Scene.Current.Log;

    /// <summary>The full path of <paramref name="relativePath"/>, below the account folder when <paramref name="isUserData"/>; null (logged) without an account.</summary>
    public static string? GetFullPath(string relativePath, bool isUserData)
    {
        if (isUserData && string.IsNullOrEmpty(userAccount))
        {
            Log.Error(string.Format("userAccount can not be null to user this method, relativePath={0}", relativePath));
            return null;
        }
        string root = Scene.Current.Platform.PersistentDataPath;
        return string.Format("{0}/{1}", root, isUserData ? userAccount + "/" + relativePath : relativePath);
    }

    /// <summary>
    /// Writes the bytes to a temporary file beside the target and then moves it over the target, so a
    /// crash or a full disk during the write leaves the old file as it was.
    /// </summary>
    public static bool Save(string relativePath, byte[] data, bool isUserData)
    {
        string? path = GetFullPath(relativePath, isUserData);
        if (path == null) return false;
        string temp = path + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(data);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(string.Format("DataStorage could not write \"{0}\": {1}", path, e.Message));
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>The whole file, or null when it does not exist or cannot be read (logged).</summary>
    public static byte[]? Load(string relativePath, bool isUserData)
    {
        string? path = GetFullPath(relativePath, isUserData);
        return path == null ? null : ReadFile(path, out _);
    }

    public static bool SaveString(string relativePath, string text, bool isUserData) =>
        Save(relativePath, new UTF8Encoding(false).GetBytes(text), isUserData);

    /// <summary>The file as UTF-8 text; the empty text when there is none.</summary>
    public static string LoadString(string relativePath, bool isUserData)
    {
        var bytes = Load(relativePath, isUserData);
        return bytes == null ? "" : new UTF8Encoding(false).GetString(bytes);
    }

    public static bool SaveObject(object obj, string relativePath, bool isUserData) =>
        SaveString(relativePath, RecordJson.ToJson(obj), isUserData);

    /// <summary>The record in the file, or null when there is none or it cannot be read.</summary>
    public static object? LoadObject(string relativePath, Type type, bool isUserData) =>
        LoadObject(relativePath, type, isUserData, out _);

    /// <summary>
    /// The record in the file, or null. A file that exists but cannot be read or decoded is renamed aside
    /// (<see cref="UnreadableSuffix"/>, numbered when that name is taken) and logged, so a fresh record can
    /// take its place without destroying it; <paramref name="result"/> says which case it was.
    /// </summary>
    public static object? LoadObject(string relativePath, Type type, bool isUserData, out RecordLoadResult result)
    {
        result = RecordLoadResult.Missing;
        string? path = GetFullPath(relativePath, isUserData);
        if (path == null) return null;
        var bytes = ReadFile(path, out bool failed);
        string? why = null;
        if (!failed)
        {
            if (bytes == null || bytes.Length == 0) return null;
            try
            {
                var record = RecordJson.FromJson(DecodeUtf8(bytes), type);
                result = RecordLoadResult.Loaded;
                return record;
            }
            catch (Exception e) when (e is JsonException or DecoderFallbackException)
            {
                why = e.Message;
            }
        }
        result = SetAside(path, why ?? "it could not be read");
        return null;
    }

    static string DecodeUtf8(byte[] bytes)
    {
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return strict.GetString(span);
    }

    static RecordLoadResult SetAside(string path, string why)
    {
        string aside = path + UnreadableSuffix;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = path + UnreadableSuffix + n;
        try
        {
            File.Move(path, aside);
            Log.Error(string.Format("The record file \"{0}\" cannot be read ({1}); it is kept as \"{2}\" and a new record starts in its place.", path, why, aside));
            return RecordLoadResult.SetAside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(string.Format("The record file \"{0}\" cannot be read ({1}) nor moved aside ({2}); it will not be written over in this run.", path, why, e.Message));
            return RecordLoadResult.Unreadable;
        }
    }

    static byte[]? ReadFile(string path, out bool failed)
    {
        failed = false;
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(string.Format("DataStorage could not read \"{0}\": {1}", path, e.Message));
            failed = true;
            return null;
        }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
