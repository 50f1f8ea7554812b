using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Net;

/// <summary>
/// The developer build's LAN try-out, started by <c>--lan</c>, so two machines can be tried against each
/// other. "serve" starts the server and pings every connected client once a second; "ping" connects to the
/// configured server (again every few seconds while it cannot) and pings it once a second. Each side
/// answers the other's Ping with a Pong, and each Pong logs its round trip. A connection attempt waits for
/// its answer within the frame, so a server address that never answers stalls the window for the connect
/// timeout at each attempt.
/// </summary>
internal sealed class LanProbe : Component
{
    /// <summary>Seconds of the wall clock between pings (not of the game's clocks, which a headless run advances as fast as it can).</summary>
    public const double PingInterval = 1;
    public const double ReconnectInterval = 5;

    GameNetwork m_Network = null!;
    double m_NextPing;
    double m_NextConnect;

    /// <summary><see cref="NetworkSwitches.LanServe"/> or <see cref="NetworkSwitches.LanPing"/>.</summary>
    public string Mode { get; private set; } = NetworkSwitches.LanServe;

    /// <summary>Starts the try-out on a node of its own in <paramref name="scene"/>.</summary>
    public static LanProbe Open(Scene scene, string mode)
    {
        var probe = new Node(nameof(LanProbe), scene).AddComponent<LanProbe>();
        probe.Mode = mode;
        return probe;
    }

    protected override void Start()
    {
        m_Network = GameNetwork.Instance;
        if (Mode == NetworkSwitches.LanServe)
        {
            if (m_Network.StartListen())
                Scene.Log.Info(string.Format("LAN try-out: serving on port {0}; every client is pinged once a second.", m_Network.ListeningPort));
        }
        else Connect();
    }

    void Connect()
    {
        Scene.Log.Info(string.Format("LAN try-out: connecting to {0}:{1}.", m_Network.ServerAddress, m_Network.ServerPort));
        m_NextConnect = Now() + ReconnectInterval;
        m_Network.ConnectedToServer();
    }

    static double Now() => NetPing.Now() / 1000;

    protected override void Update()
    {
        double now = Now();
        if (Mode == NetworkSwitches.LanPing && !m_Network.Client.Connected)
        {
            if (now >= m_NextConnect) Connect();
            return;
        }
        if (now < m_NextPing) return;
        m_NextPing = now + PingInterval;
        if (Mode == NetworkSwitches.LanPing) m_Network.ClientProtocal.PingServer();
        else if (m_Network.Server is { Connected: true } server)
            foreach (string client in server.ClientEndPoints) m_Network.ServerProtocal.PingClient(client);
    }
}
