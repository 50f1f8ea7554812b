using System.Net;
using System.Net.Sockets;
using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Logic.Net;

/// <summary>
/// The server side of the LAN layer: a TCP listener on every local address, an accept loop, and one
/// connection (with its own receive chain, buffer and cache) for each client, recorded under the client's
/// end point text. Each message is logged and handed to the owner's handler with its sender, on the
/// socket layer's worker thread. A client that goes away is forgotten: a later send to it is refused by
/// the connection check like one to a client never seen.
/// </summary>
internal sealed class NetworkServer
{
    readonly EngineLog m_Log;
    readonly Action<string, NetProtocal> m_OnMessage;
    readonly Dictionary<string, NetConnection> mConnectedTcpClients = new();
    TcpListener? mTcpServer;
    CancellationTokenSource? m_Stopping;

    /// <summary>A server for <paramref name="port"/> (0 takes any free port; see <see cref="Port"/>). Nothing is bound before <see cref="StartServer"/>.</summary>
    public NetworkServer(EngineLog log, int port, Action<string, NetProtocal> onMessage)
    {
        m_Log = log;
        m_OnMessage = onMessage;
        RequestedPort = port;
    }

    public int RequestedPort { get; }

    /// <summary>The port listened on while <see cref="Connected"/>.</summary>
    public int Port { get; private set; }

    /// <summary>The longest payload taken from a client.</summary>
    public int MaxFrameLength { get; set; } = NetworkUtils.DefaultMaxFrameLength;

    /// <summary>Whether the server is listening.</summary>
    public bool Connected => mTcpServer != null;

    /// <summary>The end points of the clients connected now.</summary>
    public IReadOnlyList<string> ClientEndPoints
    {
        get { lock (mConnectedTcpClients) return mConnectedTcpClients.Keys.ToList(); }
    }

    /// <summary>Starts listening and accepting; a port that cannot be had is logged. Returns whether the server listens.</summary>
    public bool StartServer()
    {
        if (mTcpServer != null) return true;
        var listener = new TcpListener(IPAddress.Any, RequestedPort);
        try { listener.Start(); }
        catch (SocketException e)
        {
            m_Log.Error(string.Format("The server cannot listen on port {0}: {1}", RequestedPort, e.Message));
            return false;
        }
        mTcpServer = listener;
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        m_Stopping = new CancellationTokenSource();
        m_Log.Info("Server Has Init!");
        _ = AcceptLoop(listener, m_Stopping.Token);
        return true;
    }

    async Task AcceptLoop(TcpListener listener, CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stopping).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e)
            {
                // one failed accept (a client that reset at once) must not stop the server
                if (stopping.IsCancellationRequested) return;
                m_Log.Warning("Accept failed: " + e.Message);
                continue;
            }
            Accept(client);
        }
    }

    void Accept(TcpClient client)
    {
        NetConnection connection;
        try
        {
            string endPoint = client.Client.RemoteEndPoint!.ToString()!;
            connection = new NetConnection(client, endPoint, m_Log, MaxFrameLength);
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or ObjectDisposedException)
        {
            m_Log.Error(e.Message);
            client.Dispose();
            return;
        }
        lock (mConnectedTcpClients) mConnectedTcpClients.TryAdd(connection.EndPoint, connection);
        m_Log.Info("Accept Client:" + connection.EndPoint);
        connection.StartReceiving(OnReceived, OnClosed);
    }

    void OnReceived(NetConnection connection, NetProtocal message)
    {
        m_Log.Info("Object Result name : " + message.Name);
        m_Log.Info("Object Result Content : " + message.Parameters);
        m_OnMessage(connection.EndPoint, message);
    }

    void OnClosed(NetConnection connection)
    {
        bool forgotten;
        lock (mConnectedTcpClients)
            forgotten = mConnectedTcpClients.TryGetValue(connection.EndPoint, out var recorded) && recorded == connection
                && mConnectedTcpClients.Remove(connection.EndPoint);
        if (forgotten) m_Log.Info("Client Has Disconnect:" + connection.EndPoint);
    }

    /// <summary>Sends one message to the client at <paramref name="clientEndPoint"/>; one not connected is refused with its log line.</summary>
    public bool Send(string clientEndPoint, NetProtocal message)
    {
        NetConnection? connection;
        lock (mConnectedTcpClients) mConnectedTcpClients.TryGetValue(clientEndPoint, out connection);
        if (connection is not { Connected: true })
        {
            m_Log.Error(string.Format("客户端没有连接,发送协议{0}失败!!!", message.Name));
            return false;
        }
        return connection.Send(message);
    }

    /// <summary>Stops listening and closes every client's connection.</summary>
    public void StopServer()
    {
        var listener = mTcpServer;
        if (listener == null) return;
        mTcpServer = null;
        m_Stopping!.Cancel();
        listener.Stop();
        List<NetConnection> open;
        lock (mConnectedTcpClients) open = mConnectedTcpClients.Values.ToList();
        foreach (var connection in open) connection.Close();
        m_Stopping.Dispose();
        m_Stopping = null;
        m_Log.Info("Server Has Stop!");
    }
}
