using System.Globalization;
using System.Net;
using System.Net.Sockets;
using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Logic.Net;

/// <summary>
/// The client side of the LAN layer: one IPv4 TCP connection to the server. It connects synchronously
/// (within <see cref="ConnectTimeout"/>), then receives on the socket layer's workers; each message is
/// logged and handed to the owner's handler on the worker thread.
/// </summary>
internal sealed class NetworkClient
{
    readonly EngineLog m_Log;
    readonly Action<NetProtocal> m_OnMessage;
    NetConnection? mTcpClient;

    public NetworkClient(EngineLog log, Action<NetProtocal> onMessage)
    {
        m_Log = log;
        m_OnMessage = onMessage;
    }

    /// <summary>The longest payload taken from the server.</summary>
    public int MaxFrameLength { get; set; } = NetworkUtils.DefaultMaxFrameLength;

    /// <summary>How long <see cref="Connect"/> waits for the server to answer.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(3);

    public bool Connected => mTcpClient is { Connected: true };

    /// <summary>This side's address and port as the server sees it ("127.0.0.1:50123"), while connected.</summary>
    public string? LocalEndPoint { get; private set; }

    /// <summary>Connects to <paramref name="server"/>, closing an earlier connection first. A server that cannot be reached is logged; returns whether the connection stands.</summary>
    public bool Connect(IPEndPoint server)
    {
        Close();
        var client = new TcpClient(AddressFamily.InterNetwork);
        try
        {
            using var timeout = new CancellationTokenSource(ConnectTimeout);
            client.ConnectAsync(server, timeout.Token).AsTask().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            client.Dispose();
            string why = e is OperationCanceledException ? string.Create(CultureInfo.InvariantCulture, $"no answer within {ConnectTimeout.TotalSeconds:0.#} s") : e.Message;
            // a server that is not up (yet) is an everyday condition that a client meets at each retry:
            // one warning line, not a stack trace
            m_Log.Write(string.Format("Cannot connect to the server {0}: {1}", server, why), LogType.Warning, "");
            return false;
        }
        LocalEndPoint = client.Client.LocalEndPoint?.ToString();
        var connection = new NetConnection(client, server.ToString(), m_Log, MaxFrameLength);
        mTcpClient = connection;
        m_Log.Info("Has Connect To Server :" + server);
        connection.StartReceiving(OnReceived, OnClosed);
        return true;
    }

    void OnReceived(NetConnection connection, NetProtocal message)
    {
        m_Log.Info("Object Result name : " + message.Name);
        m_Log.Info("Object Result parameters : " + message.Parameters);
        m_OnMessage(message);
    }

    void OnClosed(NetConnection connection) => m_Log.Info("Has Disconnect From Server :" + connection.EndPoint);

    /// <summary>Sends one message to the server; without a connection it logs the refusal and sends nothing.</summary>
    public bool Send(NetProtocal message)
    {
        var connection = mTcpClient;
        if (connection is not { Connected: true })
        {
            m_Log.Error(string.Format("未连接上服务器!!!发送协议{0}失败!!!", message.Name));
            return false;
        }
        return connection.Send(message);
    }

    /// <summary>Closes the connection, if any.</summary>
    public void Close()
    {
        var connection = mTcpClient;
        mTcpClient = null;
        LocalEndPoint = null;
        connection?.Close();
    }
}
