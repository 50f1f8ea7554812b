namespace PebbleStorm.FirstStage;

/// <summary>Addresses of the outside services.</summary>
public static class NetworkConfig
{
    /// <summary>
    /// Base address of the content server; the application identifier follows it. A local server by
    /// default: a published build points it at its own host.
    /// </summary>
    public const string CDN_ADDRESS = "http://127.0.0.1:8080/pebblestorm";

    /// <summary>The local network play server (unused by the content update).</summary>
    public const string SERVER_IP_ADDRESS = "127.0.0.1";
    public const int SERVER_PORT = 24583;
}
