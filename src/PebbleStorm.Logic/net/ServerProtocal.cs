using System.Globalization;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Logic.Data;

namespace PebbleStorm.Logic.Net;

/// <summary>
/// The server side's remote procedures and its way to call a client's. A client's Ping is answered with a
/// Pong to that client; a Pong answering <see cref="PingClient"/> logs the round trip.
/// </summary>
internal sealed class ServerProtocal
{
    readonly GameNetwork m_Network;
    int m_PingCount;

    public ServerProtocal(GameNetwork network) => m_Network = network;

    /// <summary>The log of the scene this side runs in.</summary>
    public EngineLog Log => m_Network.Scene.Log;

    /// <summary>The server protocol of the current scene's network.</summary>
    public static ServerProtocal Instance => GameNetwork.Instance.ServerProtocal;

    /// <summary>The round trip of the last Pong that answered this side's Ping, in milliseconds; null before one came.</summary>
    public double? LastRoundTripMilliseconds { get; private set; }

    /// <summary>The client that sent that Pong.</summary>
    public string? LastPongFrom { get; private set; }

    /// <summary>Asks the client at <paramref name="clientEndPoint"/> to run <paramref name="remoteProcedureName"/> with <paramref name="param"/> (sent as JSON). Returns whether it was sent.</summary>
    public bool RequestClientRemoteAction(string clientEndPoint, string remoteProcedureName, string paramClassName, object param) =>
        m_Network.SendToClient(clientEndPoint, new NetProtocal { Name = remoteProcedureName, ClassName = paramClassName, Parameters = RecordJson.ToJson(param) });

    /// <summary>Pings one client, stamped with this side's clock. Returns whether it was sent.</summary>
    public bool PingClient(string clientEndPoint) =>
        RequestClientRemoteAction(clientEndPoint, nameof(ClientProtocal.Ping), typeof(NetPing).FullName!, new NetPing { sentAt = NetPing.Now(), sequence = ++m_PingCount });

    [RemoteProcedure]
    public void Ping(string clientEndPoint, NetPing ping) =>
        RequestClientRemoteAction(clientEndPoint, nameof(ClientProtocal.Pong), typeof(NetPong).FullName!, new NetPong { sentAt = ping.sentAt, sequence = ping.sequence });

    [RemoteProcedure]
    public void Pong(string clientEndPoint, NetPong pong)
    {
        double roundTrip = NetPing.Now() - pong.sentAt;
        LastRoundTripMilliseconds = roundTrip;
        LastPongFrom = clientEndPoint;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Pong {0} from {1}: round trip {2:0.0} ms", pong.sequence, clientEndPoint, roundTrip));
    }
}
