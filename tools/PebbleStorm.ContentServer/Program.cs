/*
 * Turns the command line into a folder, port and host, runs a ContentServer with them until
 * shutdown, and reports the outcome as the exit code: 0 after a normal stop, 1 when starting
 * fails, 2 for bad arguments.
 */
using System.Globalization;
using System.Net;

namespace PebbleStorm.ContentServer;

/// <summary>
/// <c>PebbleStorm.ContentServer DIR [--port N] [--host ADDRESS]</c>: serves a folder laid out by the
/// content builder's <c>publish</c> command until Ctrl+C. It listens on 127.0.0.1 unless told otherwise
/// (<c>--host 0.0.0.0</c> serves the local network).
/// </summary>
public static class Program
{
    const string Usage = "usage: PebbleStorm.ContentServer DIR [--port N] [--host ADDRESS]   (defaults: port 8080, host 127.0.0.1)";

    public static async Task<int> Main(string[] args)
    {
        string? folder = null;
        int port = 8080;
        string host = "127.0.0.1";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // NumberStyles.None admits digits only, so "+80" and "-1" are rejected. A failed
                // parse or range check leaves port overwritten, but the argument then reaches the
                // default case, which ends the run.
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 0 and <= 65535:
                    i++;
                    break;
                case "--host" when i + 1 < args.Length && IPAddress.TryParse(args[i + 1], out _):
                    host = args[++i];
                    break;
                default:
                    // A known option with a missing or invalid value also lands here, so "--port
                    // 70000" is reported as unexpected "--port".
                    if (folder != null || args[i].StartsWith("--", StringComparison.Ordinal)) return Fail($"unexpected argument \"{args[i]}\"");
                    folder = args[i];
                    break;
            }
        }
        if (folder == null) return Fail("the folder to serve is missing");
        ContentServer server;
        // A missing folder arrives as DirectoryNotFoundException, which is an IOException.
        try { server = await ContentServer.StartAsync(folder, host, port, Console.Out); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
        await using (server)
        {
            Console.WriteLine($"Serving {server.Root} at {server.Address} (start the game with --cdn {server.Address}). Ctrl+C stops.");
            await server.WaitForShutdownAsync();
        }
        return 0;
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine($"error: {message}\n{Usage}");
        return 2;
    }
}
