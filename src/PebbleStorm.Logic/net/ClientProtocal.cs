using System.Globalization;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Logic.Data;

namespace PebbleStorm.Logic.Net;

/// <summary>
/// The client side's remote procedures and its way to call the server's. A server's Ping is answered with a
/// Pong; a Pong answering this side's <see cref="PingServer"/> logs the round trip, which includes the wait
/// for the next frame on each side, since procedures run on the game's main thread.
/// </summary>
internal sealed class ClientProtocal
{
    readonly GameNetwork m_Network;
    int m_PingCount;

    public ClientProtocal(GameNetwork network) => m_Network = network;

    /// <summary>The log of the scene this side runs in.</summary>
    public EngineLog Log => m_Network.Scene.Log;

    /// <summary>The client protocol of the current scene's network.</summary>
    public static ClientProtocal Instance => GameNetwork.Instance.ClientProtocal;

    /// <summary>The round trip of the last Pong that answered this side's Ping, in milliseconds; null before one came.</summary>
    public double? LastRoundTripMilliseconds { get; private set; }

    /// <summary>The number carried by that Pong.</summary>
    public int LastPongSequence { get; private set; }

    /// <summary>Asks the server to run <paramref name="serverProcedureName"/> with <paramref name="param"/> (sent as JSON). Returns whether it was sent.</summary>
    public bool SendServerRequest(string serverProcedureName, string paramClassName, object param) =>
        m_Network.SendToServer(new NetProtocal { Name = serverProcedureName, ClassName = paramClassName, Parameters = RecordJson.ToJson(param) });

    /// <summary>Pings the server, stamped with this side's clock. Returns whether it was sent.</summary>
    public bool PingServer() =>
        SendServerRequest(nameof(ServerProtocal.Ping), typeof(NetPing).FullName!, new NetPing { sentAt = NetPing.Now(), sequence = ++m_PingCount });

    [RemoteProcedure]
    public void Ping(NetPing ping) =>
        SendServerRequest(nameof(ServerProtocal.Pong), typeof(NetPong).FullName!, new NetPong { sentAt = ping.sentAt, sequence = ping.sequence });

    [RemoteProcedure]
    public void Pong(NetPong pong)
    {
        double roundTrip = NetPing.Now() - pong.sentAt;
        LastRoundTripMilliseconds = roundTrip;
        LastPongSequence = pong.sequence;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Pong {0} from the server: round trip {1:0.0} ms", pong.sequence, roundTrip));
    }
}
