using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using PebbleStorm.Engine.Platform;
using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Net;

/// <summary>
/// The LAN layer of a run: one client towards the configured server and one server listening on the
/// configured port, either or both in use. Messages arrive on the socket layer's worker threads and are
/// queued; each frame the queue is run here on the game's main thread, so a remote procedure may touch
/// nodes and records like any other game code. Nothing in the game starts it; the developer build's
/// <c>--lan</c> switch does (<see cref="LanProbe"/>). Connections close when the component is destroyed or
/// the game quits.
/// </summary>
internal sealed class GameNetwork : SceneSingleton<GameNetwork>
{
    readonly ConcurrentQueue<(string? From, NetProtocal Message)> m_Inbox = new();
    NetworkClient mNetworkClient = null!;
    NetworkServer? mNetworkServer;
    IPEndPoint? mServerIpEndPoint;

    public ClientProtocal ClientProtocal { get; private set; } = null!;
    public ServerProtocal ServerProtocal { get; private set; } = null!;

    /// <summary>The server the client connects to: an IPv4 address, or a host name looked up for its IPv4 address.</summary>
    public string ServerAddress { get; set; } = "";

    /// <summary>The port the client connects to and the server listens on (0 listens on any free port: see <see cref="ListeningPort"/>).</summary>
    public int ServerPort { get; set; }

    /// <summary>The longest payload a connection takes; a frame announcing more closes that connection.</summary>
    public int MaxFrameLength { get; set; }

    public NetworkClient Client => mNetworkClient;

    /// <summary>The server, once <see cref="StartListen"/> has made it.</summary>
    public NetworkServer? Server => mNetworkServer;

    /// <summary>The port the server listens on, or 0 while it does not.</summary>
    public int ListeningPort => mNetworkServer is { Connected: true } server ? server.Port : 0;

    /// <summary>Whether any network can be reached.</summary>
    public bool NetAvailable => Scene.Platform.IsNetworkReachable;

    /// <summary>Whether a local area network can be reached (the desktop's kind of "wifi").</summary>
    public bool IsWifi => Scene.Platform.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Takes the address, port and frame limit of the run's settings ("network.json" and the switches).</summary>
    protected override void Awake()
    {
        ServerAddress = NetworkConfig.SERVER_IP_ADDRESS;
        ServerPort = NetworkConfig.SERVER_PORT;
        MaxFrameLength = NetworkConfig.Current.MaxFrameLength;
        ClientProtocal = new ClientProtocal(this);
        ServerProtocal = new ServerProtocal(this);
        mNetworkClient = new NetworkClient(Scene.Log, message => m_Inbox.Enqueue((null, message)));
    }

    /// <summary>Connects the client to <see cref="ServerAddress"/> and <see cref="ServerPort"/>. Returns whether it is connected.</summary>
    public bool ConnectedToServer()
    {
        if (!NetworkSwitches.IsPort(ServerPort))
        {
            Scene.Log.Error(string.Format("The server port {0} is not a port (1 to 65535); no connection is made.", ServerPort));
            return false;
        }
        var address = ServerIPv4();
        if (address == null) return false;
        mServerIpEndPoint = new IPEndPoint(address, ServerPort);
        mNetworkClient.MaxFrameLength = MaxFrameLength;
        return mNetworkClient.Connect(mServerIpEndPoint);
    }

    /// <summary>The server's IPv4 address: the setting itself, or the first IPv4 address its host name has. Null (logged) when there is none.</summary>
    IPAddress? ServerIPv4()
    {
        string host = ServerAddress;
        bool literal = IPAddress.TryParse(host, out var address);
        // only the four-number form: the parser would also take "192.168.1" as 192.168.0.1, which no one means
        if (literal && address!.AddressFamily == AddressFamily.InterNetwork && address.ToString() == host) return address;
        bool numeric = host.Length > 0 && host.All(c => char.IsAsciiDigit(c) || c == '.');
        if (literal || numeric || !NetworkSwitches.IsHost(host))
        {
            Scene.Log.Error(string.Format("The server address \"{0}\" is not an IPv4 address; no connection is made.", host));
            return null;
        }
        try
        {
            using var timeout = new CancellationTokenSource(mNetworkClient.ConnectTimeout);
            var found = Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork, timeout.Token).GetAwaiter().GetResult();
            if (found.Length > 0) return found[0];
            Scene.Log.Error(string.Format("The server \"{0}\" has no IPv4 address; no connection is made.", host));
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            Scene.Log.Error(string.Format("The server \"{0}\" cannot be looked up ({1}); no connection is made.", host, e.Message));
        }
        return null;
    }

    /// <summary>Starts the server on <see cref="ServerPort"/>. Returns whether it listens.</summary>
    public bool StartListen()
    {
        if (mNetworkServer is { Connected: true }) return true;
        mNetworkServer = new NetworkServer(Scene.Log, ServerPort, (from, message) => m_Inbox.Enqueue((from, message))) { MaxFrameLength = MaxFrameLength };
        return mNetworkServer.StartServer();
    }

    public bool SendToServer(NetProtocal message) => mNetworkClient.Send(message);

    public bool SendToClient(string clientEndPoint, NetProtocal message)
    {
        if (mNetworkServer is not { Connected: true } server)
        {
            Scene.Log.Error(string.Format("服务器未开启,发送协议{0}失败!!!", message.Name));
            return false;
        }
        return server.Send(clientEndPoint, message);
    }

    /// <summary>Runs the messages that arrived before this frame, in arrival order.</summary>
    protected override void Update()
    {
        // what arrives while these run waits for the next frame, so a flood cannot hold one frame forever
        for (int n = m_Inbox.Count; n > 0 && m_Inbox.TryDequeue(out var item); n--)
        {
            if (item.From == null) RPC.ResRemoteAction(item.Message, ClientProtocal);
            else RPC.ResRemoteCommand(item.Message, item.From, ServerProtocal);
        }
    }

    protected override void OnApplicationQuit() => Shutdown();

    protected override void OnDestroy() => Shutdown();

    void Shutdown()
    {
        mNetworkClient?.Close();
        mNetworkServer?.StopServer();
    }
}
