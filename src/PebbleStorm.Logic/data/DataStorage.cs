using System.Text;
using System.Text.Json;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Data;

/// <summary>
/// Files below the persistent data folder, and the saved records as JSON text files in the player's
/// account folder (<see cref="userAccount"/>). Failures are logged and reported by the result, never thrown.
/// </summary>
public static class DataStorage
{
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
    /// crash or a full disk during the write leaves the old file as it was (<see cref="SafeFile"/>).
    /// </summary>
    public static bool Save(string relativePath, byte[] data, bool isUserData)
    {
        string? path = GetFullPath(relativePath, isUserData);
        if (path == null) return false;
        try
        {
            SafeFile.Write(path, data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogWriteFailure(path, e);
            return false;
        }
    }

    /// <summary>
    /// Writes several records that belong together — a purchase changes both the gold and the items — so
    /// that they change on disk together: every temporary file first, then the moves in one quick step
    /// (<see cref="SafeFile.WriteAll"/>). A record that cannot be encoded or written is logged and keeps its
    /// old file; the others are written all the same. Returns how many were written.
    /// </summary>
    public static int SaveObjects(IReadOnlyList<(object Record, string RelativePath)> records, bool isUserData)
    {
        var files = new List<(string Path, byte[] Data)>(records.Count);
        foreach (var (record, relativePath) in records)
        {
            string? path = GetFullPath(relativePath, isUserData);
            if (path == null) continue;
            try
            {
                files.Add((path, new UTF8Encoding(false).GetBytes(RecordJson.ToJson(record))));
            }
            catch (ArgumentException e)
            {
                // a value JSON has no form for (NaN, infinity) must cost this record's save, not the others'
                Log.Error(string.Format("DataStorage could not encode \"{0}\": {1}", path, e.Message));
            }
        }
        return SafeFile.WriteAll(files, LogWriteFailure);
    }

    /// <summary>
    /// Completes a save of several records that a kill cut short between its moves (see
    /// <see cref="SafeFile.FinishPendingMoves"/>), so the records read next are all from the same save.
    /// </summary>
    public static void FinishInterruptedSave(bool isUserData)
    {
        string? folder = GetFullPath("", isUserData);
        if (folder == null) return;
        try
        {
            int moved = SafeFile.FinishPendingMoves(folder);
            if (moved > 0) Log.Info(string.Format("DataStorage finished the save that was cut short in \"{0}\" ({1} files).", folder, moved));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(string.Format("DataStorage could not finish the save that was cut short in \"{0}\": {1}", folder, e.Message));
        }
    }

    static void LogWriteFailure(string path, Exception e) =>
        Log.Error(string.Format("DataStorage could not write \"{0}\": {1}", path, e.Message));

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
    /// (<see cref="SafeFile.UnreadableSuffix"/>, numbered when that name is taken) and logged, so a fresh record can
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
                var record = RecordJson.FromJson(SafeFile.DecodeUtf8(bytes), type);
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

    static RecordLoadResult SetAside(string path, string why)
    {
        try
        {
            string aside = SafeFile.SetAside(path);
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
}
