using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace PebbleStorm.ContentUpdate.Tests;

/// <summary>
/// Servers that misbehave the way real networks do, on loopback ports of their own: one that serves a folder
/// but drops the connection halfway through the body of one file, and one that accepts and never answers.
/// </summary>
static class Servers
{
    /// <summary>Serves <paramref name="root"/>, but for the file <paramref name="resetFile"/> sends half the announced body and resets.</summary>
    public static async Task<WebApplication> StartResettingAsync(string root, string resetFile)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        string reset = Path.GetFullPath(resetFile);
        app.Run(async context =>
        {
            string path = Path.GetFullPath(Path.Combine(root, context.Request.Path.Value!.TrimStart('/')));
            if (!path.StartsWith(root, StringComparison.Ordinal) || !File.Exists(path))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            byte[] bytes = await File.ReadAllBytesAsync(path);
            context.Response.ContentLength = bytes.Length;
            if (path != reset)
            {
                await context.Response.Body.WriteAsync(bytes);
                return;
            }
            await context.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
            await context.Response.Body.FlushAsync();
            context.Abort();
        });
        await app.StartAsync();
        return app;
    }

    public static string AddressOf(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    /// <summary>A port where nothing listens (taken and let go again).</summary>
    public static int DeadPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Accepts connections and never sends a byte, until disposed.</summary>
    public sealed class Silent : IDisposable
    {
        readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
        readonly List<TcpClient> m_Held = new();

        public Silent()
        {
            m_Listener.Start();
            _ = Task.Run(async () =>
            {
                try
                {
                    while (true)
                    {
                        var client = await m_Listener.AcceptTcpClientAsync();
                        lock (m_Held) m_Held.Add(client);
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            });
        }

        public string Address => $"http://127.0.0.1:{((IPEndPoint)m_Listener.LocalEndpoint).Port}";

        public void Dispose()
        {
            m_Listener.Stop();
            lock (m_Held) foreach (var c in m_Held) c.Dispose();
        }
    }
}
