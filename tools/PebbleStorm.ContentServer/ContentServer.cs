using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace PebbleStorm.ContentServer;

/// <summary>
/// Serves a published content folder over HTTP: the file at DIR/a/b answers GET and HEAD of /a/b, with its
/// Content-Length, byte ranges (Range, If-Range), ETag and Last-Modified; anything else is 404, and no
/// request reaches outside the folder or a dot file in it. One line per request goes to the log writer:
/// method, path, status, bytes sent and time taken.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    readonly WebApplication m_App;

    ContentServer(WebApplication app, string root)
    {
        m_App = app;
        Root = root;
    }

    /// <summary>The folder being served.</summary>
    public string Root { get; }

    /// <summary>The address the server listens on, such as http://127.0.0.1:8080 (the actual port when 0 was asked for).</summary>
    public string Address { get; private set; } = "";

    /// <summary>Starts serving <paramref name="root"/> on <paramref name="host"/>:<paramref name="port"/> (0 takes a free port).</summary>
    public static async Task<ContentServer> StartAsync(string root, string host, int port, TextWriter log)
    {
        string folder = Path.GetFullPath(root);
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"There is no folder \"{folder}\" to serve.");
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = folder, WebRootPath = folder });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://{(host.Contains(':') ? "[" + host + "]" : host)}:{port}");
        var app = builder.Build();
        var server = new ContentServer(app, folder);
        var sync = TextWriter.Synchronized(log);
        app.Use(async (context, next) =>
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var counter = new CountingBody(context.Response.Body);
            context.Response.Body = counter;
            try { await next(context); }
            finally
            {
                var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                string range = context.Request.Headers.Range.Count > 0 ? " " + context.Request.Headers.Range : "";
                sync.WriteLine($"{DateTime.Now:HH:mm:ss} {context.Request.Method} {context.Request.Path}{range} -> {context.Response.StatusCode} {counter.Written} bytes {ms:0.0} ms");
            }
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(folder),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = new FileExtensionContentTypeProvider(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)),
        });
        app.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        await app.StartAsync();
        server.Address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return server;
    }

    /// <summary>Ends when the process is asked to stop: Ctrl+C, or SIGTERM from a service manager or <c>kill</c>.</summary>
    public Task WaitForShutdownAsync() => m_App.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await m_App.StopAsync();
        await m_App.DisposeAsync();
    }

    /// <summary>Passes the body through and counts what was written (the log line's byte count).</summary>
    sealed class CountingBody(Stream inner) : Stream
    {
        public long Written { get; private set; }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count)
        {
            inner.Write(buffer, offset, count);
            Written += count;
        }
        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            await inner.WriteAsync(buffer, cancellationToken);
            Written += buffer.Length;
        }
        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
    }
}
