using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Net;

namespace PebbleStorm.Logic.Tests.net;

/// <summary>
/// A scene whose <see cref="GameNetwork"/> listens on a free port of this machine and whose own client is
/// connected to it, plus raw peers that write whatever bytes a test wants. Every log line is kept. Every
/// wait has a deadline, so a fault fails the test instead of hanging it.
/// </summary>
sealed class LanBed : IDisposable
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(5);

    readonly List<(string Text, LogType Type, string Trace)> m_Log = new();
    readonly List<RawPeer> m_Peers = new();
    public readonly Scene Scene = TestScene.Create();
    public readonly GameNetwork Network;

    public LanBed(bool listen = true, bool connect = true)
    {
        Scene.Log.MessageReceived += (text, trace, type) => { lock (m_Log) m_Log.Add((text, type, trace)); };
        Network = GameNetwork.Instance;
        Network.ServerAddress = "127.0.0.1";
        Network.ServerPort = 0;
        if (listen)
        {
            Assert.True(Network.StartListen());
            Network.ServerPort = Network.ListeningPort;
        }
        if (connect)
        {
            Assert.True(Network.ConnectedToServer());
            // the server's record of this client comes from its accept loop
            Assert.True(WaitFor(() => Network.Server!.ClientEndPoints.Contains(OwnClient)), "the server never recorded its own client");
        }
    }

    /// <summary>The end point of the network's own client as the server records it.</summary>
    public string OwnClient => Network.Client.LocalEndPoint!;

    public List<(string Text, LogType Type, string Trace)> Log { get { lock (m_Log) return m_Log.ToList(); } }

    public bool Logged(string text, LogType? type = null) => Log.Any(l => l.Text == text && (type == null || l.Type == type));

    public int Count(string text) => Log.Count(l => l.Text == text);

    /// <summary>Runs frames (about one a millisecond) until <paramref name="condition"/> holds or the deadline passes; <paramref name="step"/> false only waits.</summary>
    public bool WaitFor(Func<bool> condition, bool step = true, TimeSpan? deadline = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (deadline ?? Deadline))
        {
            if (condition()) return true;
            if (step) Scene.Step(1f / 60f);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Runs frames for a while, for tests that show that something does not happen.</summary>
    public void Settle(int milliseconds = 150) => WaitFor(() => false, deadline: TimeSpan.FromMilliseconds(milliseconds));

    /// <summary>A bare TCP connection to the server, recorded there before this returns.</summary>
    public RawPeer Peer()
    {
        var peer = new RawPeer(Network.ListeningPort);
        m_Peers.Add(peer);
        Assert.True(WaitFor(() => Network.Server!.ClientEndPoints.Contains(peer.EndPoint)), "the server never recorded the peer");
        return peer;
    }

    /// <summary>The next message the server sends <paramref name="peer"/>, running frames meanwhile; null when none comes in time.</summary>
    public NetProtocal? Reply(RawPeer peer, TimeSpan? deadline = null)
    {
        NetProtocal? message = null;
        WaitFor(() => (message = peer.TakeMessage()) != null, deadline: deadline);
        return message;
    }

    public static NetProtocal Message(string name, object parameter, string? className = null) =>
        new() { Name = name, ClassName = className ?? parameter.GetType().FullName!, Parameters = RecordJson.ToJson(parameter) };

    public static byte[] Frame(NetProtocal message) => NetworkUtils.NetDataEncode(NetworkUtils.Serialize(message));

    public void Dispose()
    {
        foreach (var peer in m_Peers) peer.Dispose();
        Scene.Quit();
    }
}
