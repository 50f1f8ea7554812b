namespace PebbleStorm.Engine.Platform;

/// <summary>
/// Network addresses given on the command line (<c>--cdn</c> and the like). Each one that is set wins over
/// the data folder's "network.json"; the program's switch parser has already checked them.
/// </summary>
public sealed class NetworkSwitches
{
    /// <summary>The content server's base address, or null.</summary>
    public string? Cdn { get; set; }

    /// <summary>The local network play server's host name or address, or null.</summary>
    public string? Server { get; set; }

    /// <summary>The local network play server's port, or null.</summary>
    public int? Port { get; set; }

    /// <summary>The developer build's LAN try-out (<c>--lan</c>): <see cref="LanServe"/>, <see cref="LanPing"/>, or null.</summary>
    public string? Lan { get; set; }

    public const string LanServe = "serve";
    public const string LanPing = "ping";

    /// <summary>A DNS name or an IPv4 or IPv6 address.</summary>
    public static bool IsHost(string text) => text.Length > 0 && Uri.CheckHostName(text) != UriHostNameType.Unknown;

    public static bool IsPort(int port) => port is >= 1 and <= 65535;

    /// <summary>
    /// A content server base address without its trailing "/" (paths are joined to it with "/"), or null when
    /// it is not an absolute http or https address, or carries a query, a fragment or user information —
    /// anything that would change what the joined paths mean.
    /// </summary>
    public static string? NormalizeCdn(string? text)
    {
        string t = text?.Trim() ?? "";
        if (!Uri.TryCreate(t, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0 || uri.Host.Length == 0) return null;
        return t.TrimEnd('/');
    }
}
