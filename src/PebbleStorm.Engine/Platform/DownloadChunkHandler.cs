namespace PebbleStorm.Engine.Platform;

/// <summary>
/// Receives the body of a <see cref="WebRequest"/> in chunks, on the main thread during the frame, in the
/// order they arrived. The chunk size is at most the length of the buffer given to the constructor.
/// </summary>
public abstract class DownloadChunkHandler
{
    protected DownloadChunkHandler(byte[] buffer)
    {
        if (buffer.Length == 0) throw new ArgumentException("The receive buffer must not be empty.", nameof(buffer));
        Buffer = buffer;
    }

    /// <summary>The buffer that chunks are delivered in; its length is the largest chunk.</summary>
    public byte[] Buffer { get; }

    /// <summary>Called with the body's length when the server announced one, before the first chunk.</summary>
    protected internal virtual void ReceiveContentLength(long contentLength) { }

    /// <summary>One chunk: the first <paramref name="length"/> bytes of <paramref name="data"/>. Return false to abort the request.</summary>
    protected internal abstract bool ReceiveData(byte[] data, int length);

    /// <summary>Called once when the whole body has arrived (not after an error or an abort).</summary>
    protected internal virtual void CompleteContent() { }

    /// <summary>Called once at the very end, after <see cref="CompleteContent"/> or after an error or abort: release what the handler holds.</summary>
    protected internal virtual void Close() { }
}
