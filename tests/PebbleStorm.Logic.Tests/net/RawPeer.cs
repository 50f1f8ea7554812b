using System.Net;
using System.Net.Sockets;
using PebbleStorm.Logic.Net;

namespace PebbleStorm.Logic.Tests.net;

/// <summary>A bare TCP connection to the server that writes raw bytes and reads the frames that come back, never blocking.</summary>
sealed class RawPeer : IDisposable
{
    readonly TcpClient m_Client = new(AddressFamily.InterNetwork);
    readonly List<byte> m_Cache = new();
    readonly byte[] m_Buffer = new byte[4096];
    bool m_Closed;

    public RawPeer(int port)
    {
        m_Client.Connect(IPAddress.Loopback, port);
        EndPoint = m_Client.Client.LocalEndPoint!.ToString()!;
    }

    public string EndPoint { get; }

    public void Write(byte[] bytes) => m_Client.GetStream().Write(bytes);

    /// <summary>The next complete message that has arrived, or null for now.</summary>
    public NetProtocal? TakeMessage()
    {
        Pump();
        return NetworkUtils.NetDataDecode(m_Cache) is byte[] payload ? NetworkUtils.DeSerialize(payload) : null;
    }

    /// <summary>Whether the server has closed this connection (what it sent before is still taken).</summary>
    public bool ClosedByServer
    {
        get
        {
            Pump();
            return m_Closed;
        }
    }

    void Pump()
    {
        if (m_Closed) return;
        try
        {
            while (m_Client.Available > 0)
            {
                int n = m_Client.GetStream().Read(m_Buffer);
                if (n == 0) break;
                m_Cache.AddRange(m_Buffer.AsSpan(0, n));
            }
            // readable with nothing to read: the other side has closed
            if (m_Client.Client.Poll(0, SelectMode.SelectRead) && m_Client.Available == 0) m_Closed = true;
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            m_Closed = true;
        }
    }

    public void Dispose() => m_Client.Dispose();
}
