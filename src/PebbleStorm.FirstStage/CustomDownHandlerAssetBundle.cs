using PebbleStorm.Engine.Platform;

namespace PebbleStorm.FirstStage;

/// <summary>
/// Writes a downloaded archive, chunk by chunk as it arrives, into a temporary file beside its destination
/// (4096-byte receive buffer). The destination itself is never touched here: the update moves the
/// temporary file over it once the whole body is in and checked (<see cref="IsComplete"/>). A body longer
/// than the expected size is cut off and fails, so a server cannot fill the disk; a failed or aborted
/// download removes its temporary file.
/// </summary>
public sealed class CustomDownHandlerAssetBundle : DownloadChunkHandler
{
    public const int ReceiveBufferSize = 4096;

    readonly string m_AssetBundlePath;
    readonly long m_MaxSize;
    FileStream? m_FileSteam;

    /// <param name="assetBundlePath">Where the archive belongs.</param>
    /// <param name="maxSize">The size the manifest gives it; more bytes than that end the download.</param>
    public CustomDownHandlerAssetBundle(string assetBundlePath, long maxSize) : base(new byte[ReceiveBufferSize])
    {
        m_AssetBundlePath = assetBundlePath;
        m_MaxSize = maxSize;
        TempPath = assetBundlePath + SafeFile.TempSuffix;
    }

    /// <summary>The file the body is written to.</summary>
    public string TempPath { get; }

    public long BytesWritten { get; private set; }

    /// <summary>Whether the whole body arrived and was written; only then is <see cref="TempPath"/> kept.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Why the handler stopped the download (a write error, a body too long), or null.</summary>
    public string? Failure { get; private set; }

    protected override bool ReceiveData(byte[] data, int length)
    {
        if (BytesWritten + length > m_MaxSize)
        {
            Failure = $"the body is longer than the manifest's {m_MaxSize} bytes";
            return false;
        }
        try
        {
            // the destination's folder is made on the first chunk; opening empties a temporary file an earlier run left
            m_FileSteam ??= Open();
            m_FileSteam.Write(data, 0, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = $"\"{TempPath}\" cannot be written: {e.Message}";
            return false;
        }
        BytesWritten += length;
        return true;
    }

    protected override void CompleteContent()
    {
        try
        {
            // an empty body still leaves a file, so the size check sees 0 bytes rather than no file
            m_FileSteam ??= Open();
            m_FileSteam.Flush(flushToDisk: true);
            m_FileSteam.Dispose();
            m_FileSteam = null;
            IsComplete = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = $"\"{TempPath}\" cannot be written: {e.Message}";
        }
    }

    FileStream Open()
    {
        SafeFile.CreateParentFolder(m_AssetBundlePath);
        return new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None);
    }

    protected override void Close()
    {
        m_FileSteam?.Dispose();
        m_FileSteam = null;
        if (!IsComplete) SafeFile.TryDelete(TempPath);
    }

    /// <summary>Removes the temporary file (after a check that failed).</summary>
    public void Discard()
    {
        IsComplete = false;
        SafeFile.TryDelete(TempPath);
    }
}
