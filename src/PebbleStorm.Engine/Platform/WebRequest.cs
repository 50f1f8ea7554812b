using System.Collections.Concurrent;

namespace PebbleStorm.Engine.Platform;

/// <summary>
/// One GET request, made with <see cref="PlatformServices.Get"/>. The body is read on a background thread,
/// but everything the game sees — chunks given to the <see cref="DownloadChunkHandler"/>, progress, the
/// result and <see cref="Completed"/> — changes only on the main thread, at the start of a frame, so a task
/// can poll it between frames: <c>while (!request.IsDone) yield return request.DownloadProgress;</c>
/// A request succeeded when <see cref="IsDone"/> and <see cref="Error"/> is null.
/// </summary>
public sealed class WebRequest
{
    readonly DownloadChunkHandler? m_Handler;
    readonly ConcurrentQueue<byte[]> m_Chunks = new();
    readonly CancellationTokenSource m_Cancel = new();
    readonly MemoryStream? m_Body;
    // written by the background reader, read by the main thread once m_Finished is seen
    volatile bool m_Finished;
    volatile bool m_AbortRequested;
    long m_BackgroundContentLength = -1;
    long m_BackgroundStatus;
    string? m_BackgroundError;
    bool m_ContentLengthSent;

    readonly long m_MaxBodyBytes;

    internal WebRequest(string url, DownloadChunkHandler? handler, long maxBodyBytes)
    {
        Url = url;
        m_Handler = handler;
        m_MaxBodyBytes = maxBodyBytes;
        if (handler == null) m_Body = new MemoryStream();
    }

    public string Url { get; }
    public bool IsDone { get; private set; }
    /// <summary>The error text, or null while running and after a success.</summary>
    public string? Error { get; private set; }
    /// <summary>The HTTP status code of the response, 0 when none arrived.</summary>
    public long ResponseCode { get; private set; }
    /// <summary>Bytes of the body delivered so far.</summary>
    public long DownloadedBytes { get; private set; }
    /// <summary>The body's length as the server announced it, or −1.</summary>
    public long ContentLength { get; private set; } = -1;
    /// <summary>0 to 1; stays 0 while the body's length is unknown, and is 1 once done.</summary>
    public float DownloadProgress { get; private set; }
    public bool IsSuccess => IsDone && Error == null;

    /// <summary>The body, when no download handler was given.</summary>
    public byte[] Data => m_Body?.ToArray() ?? Array.Empty<byte>();
    public string Text => System.Text.Encoding.UTF8.GetString(Data);

    /// <summary>Raised once on the main thread when the request ends, whatever the result.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>Stops the request; it ends with the error "Request aborted" on a following frame.</summary>
    public void Abort()
    {
        if (IsDone) return;
        m_AbortRequested = true;
        m_Cancel.Cancel();
    }

    int ChunkSize => m_Handler?.Buffer.Length ?? 16 * 1024;

    /// <summary>
    /// Reads the response on a background thread. <paramref name="timeout"/> bounds the wait for the headers
    /// and then every wait for more of the body, so a large download on a slow but live link goes on while a
    /// server that stops sending ends the request. A body longer than the request's limit ends it with an
    /// error as soon as the limit is passed, so a server cannot fill the memory or the disk.
    /// </summary>
    internal async Task RunAsync(HttpClient client, TimeSpan timeout)
    {
        try
        {
            m_Cancel.CancelAfter(timeout);
            using var response = await client.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead, m_Cancel.Token).ConfigureAwait(false);
            Interlocked.Exchange(ref m_BackgroundStatus, (long)response.StatusCode);
            if (!response.IsSuccessStatusCode)
            {
                m_BackgroundError = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
                return;
            }
            Interlocked.Exchange(ref m_BackgroundContentLength, response.Content.Headers.ContentLength ?? -1);
            await using var stream = await response.Content.ReadAsStreamAsync(m_Cancel.Token).ConfigureAwait(false);
            var buffer = new byte[ChunkSize];
            long total = 0;
            while (true)
            {
                m_Cancel.CancelAfter(timeout);
                int read = await stream.ReadAsync(buffer, m_Cancel.Token).ConfigureAwait(false);
                if (read == 0) break;
                total += read;
                if (total > m_MaxBodyBytes)
                {
                    m_BackgroundError = $"The response is longer than {m_MaxBodyBytes} bytes";
                    return;
                }
                m_Chunks.Enqueue(buffer.AsSpan(0, read).ToArray());
            }
        }
        catch (OperationCanceledException)
        {
            m_BackgroundError = m_AbortRequested ? "Request aborted" : "Request timeout";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            m_BackgroundError = e.Message;
        }
        finally
        {
            m_Finished = true;
        }
    }

    /// <summary>Ends a request that could not be sent at all (bad address, platform shut down).</summary>
    internal void Fail(string error)
    {
        m_BackgroundError = error;
        m_Finished = true;
    }

    /// <summary>Delivers what arrived since the last frame; returns true when the request has ended.</summary>
    internal bool Advance()
    {
        if (IsDone) return true;
        long length = Interlocked.Read(ref m_BackgroundContentLength);
        if (length >= 0 && !m_ContentLengthSent)
        {
            m_ContentLengthSent = true;
            ContentLength = length;
            m_Handler?.ReceiveContentLength(length);
        }
        // read the flag before draining, so no chunk queued before the end is left behind
        bool finished = m_Finished;
        while (m_Chunks.TryDequeue(out var chunk))
        {
            DownloadedBytes += chunk.Length;
            if (m_Handler == null) { m_Body!.Write(chunk); continue; }
            chunk.CopyTo(m_Handler.Buffer, 0);
            if (!m_Handler.ReceiveData(m_Handler.Buffer, chunk.Length))
            {
                m_AbortRequested = true;
                m_Cancel.Cancel();
                End("Request aborted by its download handler");
                return true;
            }
        }
        if (ContentLength > 0) DownloadProgress = Math.Min(1f, (float)DownloadedBytes / ContentLength);
        if (!finished) return false;
        End(m_BackgroundError);
        return true;
    }

    void End(string? error)
    {
        IsDone = true;
        Error = error;
        ResponseCode = Interlocked.Read(ref m_BackgroundStatus);
        if (error == null)
        {
            DownloadProgress = 1f;
            m_Handler?.CompleteContent();
        }
        m_Handler?.Close();
        Completed?.Invoke(this);
    }
}
