/*
 * Tests web requests against a small HTTP server that each test instance runs on the loopback
 * address. The server answers on background tasks, while the test plays the main thread and steps
 * the scene until the request is done. Handler callbacks and completion are expected during those
 * steps and not in between. Collector records the callbacks with their order, thread and bytes, so
 * the tests can check delivery, HTTP errors, aborts, size limits and timeouts.
 */
using System.Net;
using System.Net.Sockets;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;
using WebRequest = PebbleStorm.Engine.Platform.WebRequest;

namespace PebbleStorm.Engine.Tests.Platform;

public sealed class WebRequestTests : IDisposable
{
    readonly HttpListener m_Server = new();
    readonly string m_Base;
    /// <summary>
    /// The values wrap at 256, so index 37 gives 259 and is stored as 3. Neighbouring bytes differ,
    /// which makes a lost or shifted byte show up in the comparison.
    /// </summary>
    readonly byte[] m_Body = Enumerable.Range(0, 10_000).Select(i => (byte)(i * 7)).ToArray();
    readonly Scene m_Scene = TestScene.Create();

    public WebRequestTests()
    {
        int port = FreePort();
        m_Base = $"http://127.0.0.1:{port}/";
        m_Server.Prefixes.Add(m_Base);
        m_Server.Start();
        _ = ServeAsync();
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port. The listener is stopped again so
    /// that the HTTP server can bind to the same number.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Requests are answered one after another: while "/slow" waits out its two seconds, the next
    /// request waits for its turn.
    /// </summary>
    async Task ServeAsync()
    {
        while (m_Server.IsListening)
        {
            HttpListenerContext ctx;
            // Closing the server makes the pending wait throw, which is how this loop ends.
            try { ctx = await m_Server.GetContextAsync(); }
            catch (Exception) { return; }
            var path = ctx.Request.Url!.AbsolutePath;
            if (path == "/file.bin")
            {
                ctx.Response.ContentLength64 = m_Body.Length;
                await ctx.Response.OutputStream.WriteAsync(m_Body);
            }
            else if (path == "/slow")
            {
                await Task.Delay(2000);
            }
            else if (path == "/trickle")
            {
                ctx.Response.ContentLength64 = 12 * 1000;
                for (int i = 0; i < 12; i++)
                {
                    await ctx.Response.OutputStream.WriteAsync(m_Body.AsMemory(0, 1000));
                    // Flushing sends each part at once; otherwise parts could be buffered and the
                    // pauses would not reach the client.
                    await ctx.Response.OutputStream.FlushAsync();
                    await Task.Delay(150);
                }
            }
            else ctx.Response.StatusCode = 404;
            // After an abort or timeout the client may be gone, and Close can then throw. Ignoring
            // that keeps the loop alive for later requests.
            try { ctx.Response.Close(); } catch (Exception) { }
        }
    }

    public void Dispose() => m_Server.Close();

    /// <summary>
    /// Notes each callback by name. The size of the buffer given to the base class is the upper
    /// limit for one chunk.
    /// </summary>
    sealed class Collector : DownloadChunkHandler
    {
        public Collector(int size, int abortAfter = int.MaxValue) : base(new byte[size]) => m_AbortAfter = abortAfter;
        readonly int m_AbortAfter;
        public readonly MemoryStream Received = new();
        public readonly List<string> Calls = new();
        public readonly HashSet<int> Threads = new();
        /// <summary>
        /// Stays at -1 if no length is ever announced, which keeps that apart from a length of 0.
        /// </summary>
        public long Announced = -1;
        protected override void ReceiveContentLength(long contentLength) => Announced = contentLength;
        protected override bool ReceiveData(byte[] data, int length)
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            Assert.Same(Buffer, data);
            // Just the first length bytes belong to this chunk. They are copied out here because
            // the same buffer is used again for the next one.
            Assert.InRange(length, 1, Buffer.Length);
            Received.Write(data, 0, length);
            Calls.Add("chunk");
            // The call is added before the comparison, so with abortAfter 2 the first chunk gives
            // 1 < 2 and goes on, and the second gives 2 < 2 and stops the request.
            return Calls.Count < m_AbortAfter;
        }
        protected override void CompleteContent() => Calls.Add("complete");
        protected override void Close() => Calls.Add("close");
    }

    /// <summary>Steps frames until the request ends (the test fails after ten seconds).</summary>
    int StepUntilDone(WebRequest request)
    {
        int frames = 0;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "the request did not finish");
            // The pause gives the background transfer time to advance; the step after it delivers
            // what has arrived.
            Thread.Sleep(1);
            m_Scene.Step(0.016f);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void The_body_arrives_in_chunks_on_the_main_thread_during_frames()
    {
        var handler = new Collector(4096);
        var request = m_Scene.Platform.Get(m_Base + "file.bin", handler);
        WebRequest? completed = null;
        request.Completed += r => completed = r;
        // Leaves ample time for the response to come in over loopback. No frame has run, so the
        // handler must still be untouched.
        Thread.Sleep(200);
        Assert.Empty(handler.Calls);
        Assert.False(request.IsDone);

        StepUntilDone(request);

        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(m_Body, handler.Received.ToArray());
        Assert.Equal(m_Body.Length, handler.Announced);
        Assert.Equal(new[] { "complete", "close" }, handler.Calls.TakeLast(2));
        // 10,000 bytes through a 4096-byte buffer need at least three chunks; there may be more
        // when data arrives in smaller pieces.
        Assert.True(handler.Calls.Count(c => c == "chunk") >= 3);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, handler.Threads);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Same(request, completed);
    }

    [Fact]
    public void Without_a_handler_the_body_is_kept()
    {
        var request = m_Scene.Platform.Get(m_Base + "file.bin");
        StepUntilDone(request);
        Assert.True(request.IsSuccess);
        Assert.Equal(m_Body, request.Data);
    }

    [Fact]
    public void An_http_error_gives_the_status_code_and_an_error_text()
    {
        var handler = new Collector(4096);
        var request = m_Scene.Platform.Get(m_Base + "missing", handler);
        StepUntilDone(request);
        Assert.Equal(404, request.ResponseCode);
        Assert.Contains("404", request.Error);
        // The error page is not passed to the handler as content, but Close is still called so
        // that it can release what it holds.
        Assert.Equal(new[] { "close" }, handler.Calls);
    }

    [Fact]
    public void A_handler_that_returns_false_aborts_the_request()
    {
        var handler = new Collector(1000, abortAfter: 2);
        var request = m_Scene.Platform.Get(m_Base + "file.bin", handler);
        StepUntilDone(request);
        Assert.Contains("aborted", request.Error);
        // Two chunks of at most 1000 bytes add up to 2000 only if both were full, so the buffer is
        // filled before it is handed over.
        Assert.Equal(2000, handler.Received.Length);
        Assert.DoesNotContain("complete", handler.Calls);
        Assert.Equal("close", handler.Calls[^1]);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void Only_http_and_https_addresses_are_fetched(string url)
    {
        var request = m_Scene.Platform.Get(url);
        // A refused address ends in the first frame and not inside Get, which leaves the caller
        // time to subscribe to Completed.
        Assert.Equal(1, StepUntilDone(request));
        Assert.Contains("Not an http or https address", request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void A_body_longer_than_the_limit_ends_the_request_with_an_error_before_it_is_delivered()
    {
        var handler = new Collector(4096);
        // The limit is 9,999, one byte short of the body.
        var limited = m_Scene.Platform.Get(m_Base + "file.bin", handler, maxBodyBytes: m_Body.Length - 1);
        StepUntilDone(limited);
        Assert.Equal($"The response is longer than {m_Body.Length - 1} bytes", limited.Error);
        Assert.DoesNotContain("complete", handler.Calls);
        // Some chunks may have been delivered before the limit was noticed, but not the whole
        // body.
        Assert.True(handler.Received.Length < m_Body.Length);

        // A body of exactly the limit is allowed: 10,000 bytes pass a limit of 10,000.
        var exact = m_Scene.Platform.Get(m_Base + "file.bin", maxBodyBytes: m_Body.Length);
        StepUntilDone(exact);
        Assert.True(exact.IsSuccess);
        Assert.Equal(m_Body, exact.Data);
    }

    [Fact]
    public void The_timeout_bounds_each_wait_so_a_slow_but_steady_body_arrives_whole()
    {
        // twelve parts 150 ms apart: 1.8 s in all, never a second without a byte
        var request = m_Scene.Platform.Get(m_Base + "trickle", timeout: TimeSpan.FromSeconds(1));
        StepUntilDone(request);
        Assert.Null(request.Error);
        Assert.Equal(12_000, request.Data.Length);
    }

    [Fact]
    public void Abort_and_timeout_end_a_request_with_their_own_error()
    {
        var aborted = m_Scene.Platform.Get(m_Base + "slow");
        // Abort comes before the first frame, and the request still has to be stepped to its end.
        aborted.Abort();
        StepUntilDone(aborted);
        Assert.Equal("Request aborted", aborted.Error);

        m_Scene.Platform.RequestTimeout = TimeSpan.FromMilliseconds(100);
        var timedOut = m_Scene.Platform.Get(m_Base + "slow");
        StepUntilDone(timedOut);
        Assert.Equal("Request timeout", timedOut.Error);

        // The general timeout is raised far beyond the server's two seconds, so the error can come
        // only from the request's own 100 ms.
        m_Scene.Platform.RequestTimeout = TimeSpan.FromSeconds(30);
        var ownTimeout = m_Scene.Platform.Get(m_Base + "slow", timeout: TimeSpan.FromMilliseconds(100));
        StepUntilDone(ownTimeout);
        Assert.Equal("Request timeout", ownTimeout.Error);
    }
}
