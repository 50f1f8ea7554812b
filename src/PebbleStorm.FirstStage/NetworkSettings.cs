using System.Globalization;
using System.Text.Json;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Platform;

namespace PebbleStorm.FirstStage;

/// <summary>
/// The addresses of the outside services for one run: "network.json" in the data folder, such as
/// <c>{ "cdn": "http://192.168.1.10:8080/pebblestorm", "server": "192.168.1.10", "port": 24583 }</c> (and
/// "maxFrameLength", the LAN frame limit in bytes, and "timeout", the seconds the content update waits for
/// an answer from the server), with the command line's switches winning over it. Every key may be left
/// out. A value that is not usable is logged and ignored (the default stands); a file that cannot be read at all leaves every default.
/// </summary>
public sealed class NetworkSettings
{
    public const string FileName = "network.json";
    public const string DefaultServer = "127.0.0.1";
    public const int DefaultPort = 24583;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);
    /// <summary>The longest LAN frame payload taken from a peer unless "maxFrameLength" says otherwise (1 MiB).</summary>
    public const int DefaultMaxFrameLength = 1 << 20;
    /// <summary>The largest "maxFrameLength" accepted: a peer may make a connection hold this much memory.</summary>
    public const int MaxMaxFrameLength = 64 << 20;

    /// <summary>The content server's base address without a trailing "/", or null: no content update.</summary>
    public string? Cdn { get; private set; }

    /// <summary>The local network play server's host name or address.</summary>
    public string Server { get; private set; } = DefaultServer;

    public int Port { get; private set; } = DefaultPort;

    /// <summary>How long the content update waits for the server to answer, and for each further part of a download.</summary>
    public TimeSpan Timeout { get; private set; } = DefaultTimeout;

    /// <summary>The longest LAN frame payload taken from a peer; a frame announcing more closes its connection.</summary>
    public int MaxFrameLength { get; private set; } = DefaultMaxFrameLength;

    /// <summary>Reads the file in <paramref name="dataFolder"/> (when there is one) and lays <paramref name="switches"/> over it.</summary>
    public static NetworkSettings Load(string dataFolder, NetworkSwitches switches, EngineLog log)
    {
        var settings = new NetworkSettings();
        settings.ReadFile(Path.Combine(dataFolder, FileName), log);
        if (switches.Cdn != null) settings.Cdn = switches.Cdn;
        if (switches.Server != null) settings.Server = switches.Server;
        if (switches.Port is int port) settings.Port = port;
        return settings;
    }

    void ReadFile(string path, EngineLog log)
    {
        if (!File.Exists(path)) return;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"Network settings: \"{path}\" cannot be read ({e.Message}); the defaults stand.");
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Network settings: \"{path}\" is not a JSON object; the defaults stand.");
                return;
            }
            if (root.TryGetProperty("cdn", out var cdn))
            {
                string? address = cdn.ValueKind == JsonValueKind.String ? NetworkSwitches.NormalizeCdn(cdn.GetString()) : null;
                if (address != null) Cdn = address;
                else if (!(cdn.ValueKind == JsonValueKind.String && cdn.GetString()!.Trim().Length == 0))
                    log.Warning($"Network settings: \"cdn\" in \"{path}\" is not an http or https address without query or fragment ({cdn.GetRawText()}); no content server is used.");
            }
            if (root.TryGetProperty("server", out var server))
            {
                string? host = server.ValueKind == JsonValueKind.String ? server.GetString()!.Trim() : null;
                if (host != null && NetworkSwitches.IsHost(host)) Server = host;
                else log.Warning($"Network settings: \"server\" in \"{path}\" is not a host name or address ({server.GetRawText()}); {DefaultServer} is used.");
            }
            if (root.TryGetProperty("port", out var port))
            {
                if (port.ValueKind == JsonValueKind.Number && port.TryGetInt32(out int p) && NetworkSwitches.IsPort(p)) Port = p;
                else log.Warning($"Network settings: \"port\" in \"{path}\" is not a port from 1 to 65535 ({port.GetRawText()}); {DefaultPort.ToString(CultureInfo.InvariantCulture)} is used.");
            }
            if (root.TryGetProperty("timeout", out var timeout))
            {
                if (timeout.ValueKind == JsonValueKind.Number && timeout.TryGetDouble(out double seconds) && seconds > 0 && seconds <= 3600)
                    Timeout = TimeSpan.FromSeconds(seconds);
                else log.Warning($"Network settings: \"timeout\" in \"{path}\" is not a number of seconds above 0 and at most 3600 ({timeout.GetRawText()}); {DefaultTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} is used.");
            }
            if (root.TryGetProperty("maxFrameLength", out var max))
            {
                if (max.ValueKind == JsonValueKind.Number && max.TryGetInt32(out int m) && m is >= 1 and <= MaxMaxFrameLength) MaxFrameLength = m;
                else log.Warning($"Network settings: \"maxFrameLength\" in \"{path}\" is not a byte count from 1 to {MaxMaxFrameLength.ToString(CultureInfo.InvariantCulture)} ({max.GetRawText()}); {DefaultMaxFrameLength.ToString(CultureInfo.InvariantCulture)} is used.");
            }
        }
    }
}
