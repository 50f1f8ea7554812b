using System.Net.Sockets;
using Google.Protobuf;
using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Logic.Net;

/// <summary>
/// One open TCP connection and its receive chain: reads of at most 1024 bytes into its own buffer, appended
/// to its own cache, from which every complete frame is taken and decoded. The chain runs on the socket
/// layer's worker threads and is the only user of the buffer and the cache; each decoded message goes to
/// the owner's handler there (the owner queues it for the game's main thread). The connection closes when
/// the peer closes, on a read or write error, and on a frame length outside the limit, since the stream
/// cannot be read past it; the owner hears of it once, on whatever thread closed it.
/// </summary>
internal sealed class NetConnection
{
    /// <summary>How long one write may wait for a peer that stops reading before the connection is given up, so a stuck peer cannot hold the game's frame for long.</summary>
    public const int SendTimeoutMilliseconds = 5000;

    readonly TcpClient mTcpClient;
    readonly NetworkStream m_Stream;
    readonly EngineLog m_Log;
    readonly byte[] mReceiveBuffer = new byte[NetworkUtils.PieceSize];
    readonly List<byte> mCache = new();
    readonly object m_SendLock = new();
    Action<NetConnection, NetProtocal>? m_OnMessage;
    Action<NetConnection>? m_OnClosed;
    int m_Closed;

    /// <summary>Wraps a connected client; <paramref name="endPoint"/> is the peer's address and port as text.</summary>
    public NetConnection(TcpClient client, string endPoint, EngineLog log, int maxFrameLength)
    {
        mTcpClient = client;
        client.NoDelay = true;
        client.SendTimeout = SendTimeoutMilliseconds;
        m_Stream = client.GetStream();
        m_Log = log;
        EndPoint = endPoint;
        MaxFrameLength = maxFrameLength;
    }

    /// <summary>The peer's address and port as text ("192.168.1.10:50123").</summary>
    public string EndPoint { get; }

    /// <summary>The longest payload taken from this peer.</summary>
    public int MaxFrameLength { get; }

    public bool Connected => Volatile.Read(ref m_Closed) == 0 && mTcpClient.Connected;

    /// <summary>Starts the receive chain. <paramref name="onMessage"/> gets each decoded message in arrival order; <paramref name="onClosed"/> is called once at the end.</summary>
    public void StartReceiving(Action<NetConnection, NetProtocal> onMessage, Action<NetConnection> onClosed)
    {
        m_OnMessage = onMessage;
        m_OnClosed = onClosed;
        _ = Task.Run(ReceiveLoop);
    }

    async Task ReceiveLoop()
    {
        try
        {
            while (true)
            {
                int count = await m_Stream.ReadAsync(mReceiveBuffer.AsMemory()).ConfigureAwait(false);
                if (count <= 0) break;
                m_Log.Info("ReceiveData : " + count + "bytes");
                mCache.AddRange(mReceiveBuffer.AsSpan(0, count));
                while (NetworkUtils.NetDataDecode(mCache, MaxFrameLength) is byte[] payload)
                {
                    NetProtocal message;
                    try { message = NetworkUtils.DeSerialize(payload); }
                    catch (InvalidProtocolBufferException e)
                    {
                        // the frame boundary is sound, so the stream goes on with the next frame
                        m_Log.Error(string.Format("A message of {0} bytes from {1} cannot be decoded and is dropped: {2}", payload.Length, EndPoint, e.Message));
                        continue;
                    }
                    m_OnMessage!(this, message);
                }
            }
        }
        catch (InvalidDataException e)
        {
            m_Log.Error(string.Format("The connection {0} is closed: {1}.", EndPoint, e.Message));
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // a peer that vanished, or our own Close: either way the chain ends here
        }
        if (mCache.Count > 0)
            m_Log.Warning(string.Format("The connection {0} ended within a frame; its {1} bytes are dropped.", EndPoint, mCache.Count));
        Close();
    }

    /// <summary>Writes one message as a frame in pieces of at most 1024 bytes. A failed write closes the connection and returns false.</summary>
    public bool Send(NetProtocal message)
    {
        byte[] frame;
        try { frame = NetworkUtils.NetDataEncode(NetworkUtils.Serialize(message)); }
        catch (Exception e) when (e is InvalidProtocolBufferException or ArgumentException)
        {
            m_Log.Error(string.Format("The message {0} cannot be encoded and is not sent: {1}", message.Name, e.Message));
            return false;
        }
        if (frame.Length - NetworkUtils.HeaderSize > MaxFrameLength)
        {
            // the peer would close the connection on it
            m_Log.Error(string.Format("The message {0} of {1} bytes is longer than a frame may be ({2}) and is not sent.", message.Name, frame.Length - NetworkUtils.HeaderSize, MaxFrameLength));
            return false;
        }
        try
        {
            lock (m_SendLock) NetworkUtils.WriteFrame(m_Stream, frame);
            return true;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            m_Log.Error(string.Format("Sending {0} to {1} failed, the connection is closed: {2}", message.Name, EndPoint, e.Message));
            Close();
            return false;
        }
    }

    /// <summary>Closes the socket (which ends the receive chain); the owner hears of it once.</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref m_Closed, 1) != 0) return;
        mTcpClient.Close();
        m_OnClosed?.Invoke(this);
    }
}
