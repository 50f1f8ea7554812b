using System.Text;

namespace PebbleStorm.Engine.Platform;

/// <summary>
/// Saving and reading the game's own files (records, preferences, the update manifest) so that nothing
/// the player owns is lost. A file is written to a temporary file in the same folder and then moved over
/// the old one: a rename within one folder replaces the file in one step, so a crash, a kill or a full disk
/// during the write leaves the old file as it was, never a torn one. A file that cannot be read is renamed
/// aside (<see cref="UnreadableSuffix"/>, numbered when that name is taken) rather than overwritten, so the
/// player keeps its bytes.
/// </summary>
public static class SafeFile
{
    /// <summary>The suffix of the temporary file written beside its destination.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>The suffix of a file that could not be read and was kept aside.</summary>
    public const string UnreadableSuffix = ".bad";

    /// <summary>Creates the folder that holds <paramref name="path"/> when it is missing.</summary>
    public static void CreateParentFolder(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="data"/> through a temporary file
    /// beside it, creating the folder first. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot; the old file is then as it was.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> data)
    {
        MoveOver(WriteTemp(path, data), path);
    }

    /// <summary>
    /// Moves a finished temporary file (written beside <paramref name="path"/>, such as a completed download)
    /// over <paramref name="path"/> in one step. When it cannot, the temporary file is removed, the old file
    /// stays as it was and the <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> is thrown.
    /// </summary>
    public static void MoveOver(string tempPath, string path)
    {
        try
        {
            File.Move(tempPath, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>
    /// Replaces several files that belong together so that a kill leaves either all the old ones or all
    /// the new ones. Every temporary file is written (and flushed to disk) first; then, when the files share
    /// a folder, a list of them (<see cref="PendingMovesName"/>) is put beside them in one rename, the
    /// temporary files are moved over their destinations, and the list is removed. A run killed between
    /// the list and its last move leaves the list behind, and <see cref="FinishPendingMoves"/> completes the
    /// moves before the files are next read. A file whose temporary copy cannot be written is reported to
    /// <paramref name="failed"/> and left as it was; the others are still replaced. Returns how many were replaced.
    /// </summary>
    public static int WriteAll(IReadOnlyList<(string Path, byte[] Data)> files, Action<string, Exception> failed)
    {
        string? folder = files.Count > 1 ? SharedFolder(files.Select(f => f.Path).ToList()) : null;
        if (folder != null)
        {
            // a list left by a save cut short belongs to older temporary files than the ones about to be written
            try { FinishPendingMoves(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { folder = null; }
        }
        var ready = new List<string>(files.Count);
        foreach (var (path, data) in files)
        {
            try
            {
                WriteTemp(path, data);
                ready.Add(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failed(path, e); }
        }
        string? pending = null;
        if (folder != null && ready.Count > 1)
        {
            try
            {
                pending = Path.Combine(folder, PendingMovesName);
                Write(pending, Encoding.UTF8.GetBytes(string.Join("\n", ready.Select(Path.GetFileName)) + "\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // without the list the moves still run, one quick step after the other
                pending = null;
            }
        }
        int replaced = 0;
        foreach (var path in ready)
        {
            try
            {
                File.Move(path + TempSuffix, path, overwrite: true);
                replaced++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(path + TempSuffix);
                failed(path, e);
            }
        }
        if (pending != null) TryDelete(pending);
        return replaced;
    }

    /// <summary>The name of the list of moves that a <see cref="WriteAll"/> of several files leaves while it moves them.</summary>
    public const string PendingMovesName = ".pending-moves";

    /// <summary>
    /// Completes the moves of a <see cref="WriteAll"/> that was cut short in <paramref name="folder"/>: each
    /// listed file whose temporary copy is still there gets it, then the list goes. Only plain names in the
    /// folder are followed. Returns how many files were moved; throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when a move fails (the list then stays for the next try).
    /// </summary>
    public static int FinishPendingMoves(string folder)
    {
        string pending = Path.Combine(folder, PendingMovesName);
        if (!File.Exists(pending)) return 0;
        int moved = 0;
        foreach (var line in File.ReadAllLines(pending))
        {
            string name = line.Trim();
            if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..") continue;
            string path = Path.Combine(folder, name);
            if (!File.Exists(path + TempSuffix)) continue;
            File.Move(path + TempSuffix, path, overwrite: true);
            moved++;
        }
        File.Delete(pending);
        return moved;
    }

    static string? SharedFolder(List<string> paths)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(paths[0]));
        foreach (var p in paths)
            if (Path.GetDirectoryName(Path.GetFullPath(p)) != folder) return null;
        return folder;
    }

    /// <summary>
    /// Renames the file at <paramref name="path"/> to the first free name of "<c>path.bad</c>",
    /// "<c>path.bad1</c>", "<c>path.bad2</c>" ... and returns that name. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be moved.
    /// </summary>
    public static string SetAside(string path)
    {
        string aside = path + UnreadableSuffix;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = path + UnreadableSuffix + n;
        File.Move(path, aside);
        return aside;
    }

    /// <summary>
    /// The text of a file's bytes as strict UTF-8 (a leading byte-order mark is skipped). Invalid bytes throw
    /// <see cref="DecoderFallbackException"/> instead of turning into replacement characters that a later save
    /// would write back in place of the original bytes.
    /// </summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
    }

    static string WriteTemp(string path, ReadOnlySpan<byte> data)
    {
        CreateParentFolder(path);
        string temp = path + TempSuffix;
        try
        {
            using var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            file.Write(data);
            file.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
        return temp;
    }

    /// <summary>Removes the file when it is there; one that cannot be removed is left where it is.</summary>
    public static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
