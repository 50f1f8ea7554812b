/*
 * Feeds the LAN code bad lengths, undecodable payloads, wrong parameters, cut connections and bad
 * settings, and checks the log line and what survives. LanBed supplies a listening server, the
 * network's own client and raw peers that can write arbitrary bytes. Client and server log into
 * the same scene log, so a count there covers both sides. Network results need frames to arrive,
 * so tests wait with WaitFor, and show that nothing happens with Settle or a short Reply.
 * AssertSessionWorks then proves that the own client was not harmed.
 */
using System.Buffers.Binary;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Logic.Net;

namespace PebbleStorm.Logic.Tests.net;

/// <summary>What a bad peer, a bad message or a missing connection does: each is logged and nothing else suffers.</summary>
public class LanFaultTests
{
    /// <summary>
    /// Builds the four-byte little-endian length that opens a frame, by hand, so that a test can
    /// announce lengths no real payload has.
    /// </summary>
    static byte[] Header(int length)
    {
        var header = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(header, length);
        return header;
    }

    /// <summary>
    /// The values sit at the edges: both ends of the negative range, the first length over the
    /// limit, and the largest int. Three bytes follow the last one, far fewer than announced, so
    /// the server has to close on the length alone and not wait for the rest.
    /// </summary>
    public static TheoryData<string, byte[]> BadLengths => new()
    {
        { "negative", Header(-1) },
        { "most negative", Header(int.MinValue) },
        { "one past the limit", Header(NetworkUtils.DefaultMaxFrameLength + 1) },
        { "largest", [.. Header(int.MaxValue), 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(BadLengths))]
    public void A_length_outside_the_limit_closes_that_connection_and_the_others_keep_their_session(string what, byte[] bytes)
    {
        using var bed = new LanBed();
        var bad = bed.Peer();

        bad.Write(bytes);

        Assert.True(bed.WaitFor(() => bad.ClosedByServer), $"a {what} length did not close the connection");
        Assert.Contains(bed.Log, l => l.Type == LogType.Error && l.Text.StartsWith($"The connection {bad.EndPoint} is closed: a frame of ", StringComparison.Ordinal));
        // The server's record of the peer is awaited separately, since the peer can see the close
        // before the record is gone.
        Assert.True(bed.WaitFor(() => !bed.Network.Server!.ClientEndPoints.Contains(bad.EndPoint)));
        AssertSessionWorks(bed);
    }

    /// <summary>
    /// Each payload breaks at another point. 0x0A opens a string field: the first case promises 5
    /// bytes and brings one, and in the last the length byte 0xFF says that another byte follows,
    /// but none does. The second case names field 0, which is not a valid field number.
    /// </summary>
    public static TheoryData<string, byte[]> Undecodable => new()
    {
        { "a string longer than the bytes left", [0x0A, 5, (byte)'a'] },
        { "field number 0", [0x00, 0x00] },
        { "an unfinished varint", [0x0A, 0xFF] },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void An_undecodable_payload_is_dropped_with_its_error_and_the_connection_goes_on(string what, byte[] payload)
    {
        using var bed = new LanBed();
        var peer = bed.Peer();

        // The payload gets a correct length, so the frame ends where it should and only its
        // content is bad. The server therefore knows where the next frame starts and can keep the
        // connection.
        peer.Write(NetworkUtils.NetDataEncode(payload));

        Assert.True(bed.WaitFor(() => bed.Log.Any(l => l.Type == LogType.Error && l.Text.StartsWith($"A message of {payload.Length} bytes from {peer.EndPoint} cannot be decoded and is dropped: ", StringComparison.Ordinal))), what);
        // A good ping on the same connection proves that reading is still in step with the frames.
        peer.Write(LanBed.Frame(LanBed.Message("Ping", new NetPing { sequence = 3 })));
        Assert.Equal("Pong", bed.Reply(peer)?.Name);
        Assert.False(peer.ClosedByServer);
        AssertSessionWorks(bed);
    }

    [Fact]
    public void A_client_that_vanishes_mid_frame_is_forgotten_and_the_game_goes_on()
    {
        using var bed = new LanBed();
        var peer = bed.Peer();
        byte[] frame = LanBed.Frame(LanBed.Message("Ping", new NetPing { sequence = 1 }));
        string endPoint = peer.EndPoint;

        peer.Write(frame[..10]);
        // The peer may go only after the server has read the ten bytes, four of length and six of
        // payload; otherwise there might be no partial frame to drop.
        Assert.True(bed.WaitFor(() => bed.Logged("ReceiveData : 10bytes")));
        // The bed keeps this peer in its list and disposes it again at the end, so RawPeer has to
        // bear a second Dispose.
        peer.Dispose();

        Assert.True(bed.WaitFor(() => !bed.Network.Server!.ClientEndPoints.Contains(endPoint)), "the vanished client is still recorded");
        Assert.True(bed.Logged($"The connection {endPoint} ended within a frame; its 10 bytes are dropped.", LogType.Warning));
        Assert.True(bed.Logged("Client Has Disconnect:" + endPoint));
        Assert.False(bed.Network.SendToClient(endPoint, LanBed.Message("Ping", new NetPing())));
        Assert.True(bed.Logged("客户端没有连接,发送协议Ping失败!!!", LogType.Error));
        // This has to come before AssertSessionWorks, whose own pings are received and logged
        // under the same name.
        Assert.False(bed.Logged("Object Result name : Ping"));
        AssertSessionWorks(bed);
    }

    /// <summary>
    /// The first four rows carry parameters that fit a ping and spoil only the class; even the
    /// plain class name is refused, as the full name is required. The last three name the right
    /// class and spoil the JSON.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "another procedure's class", typeof(NetPong).FullName!, "{\"sentAt\":1,\"sequence\":1}" },
        { "the plain class name", nameof(NetPing), "{\"sentAt\":1,\"sequence\":1}" },
        { "a class of the framework", "System.IO.FileInfo", "{\"sentAt\":1,\"sequence\":1}" },
        { "no class", "", "{\"sentAt\":1,\"sequence\":1}" },
        { "JSON cut short", typeof(NetPing).FullName!, "{\"sentAt\":" },
        { "JSON null", typeof(NetPing).FullName!, "null" },
        { "a field of the wrong kind", typeof(NetPing).FullName!, "{\"sentAt\":\"soon\"}" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_message_whose_parameter_is_not_the_procedures_class_is_refused_and_calls_nothing(string what, string className, string parameters)
    {
        using var bed = new LanBed();
        var peer = bed.Peer();

        peer.Write(LanBed.Frame(new NetProtocal { Name = "Ping", ClassName = className, Parameters = parameters }));

        // Only the start of the line is compared, because the exception text after it differs from
        // case to case.
        string start = $"协议调用出错!!!className:{className},parameters{parameters},exception:";
        Assert.True(bed.WaitFor(() => bed.Log.Any(l => l.Type == LogType.Error && l.Text.StartsWith(start, StringComparison.Ordinal))), what);
        // An accepted ping would be answered with a Pong, so 150 milliseconds without a reply show
        // that the procedure was not called.
        Assert.Null(bed.Reply(peer, TimeSpan.FromMilliseconds(150)));
    }

    [Fact]
    public void An_unknown_procedure_logs_its_not_found_line_on_either_side_and_calls_nothing()
    {
        using var bed = new LanBed();
        var peer = bed.Peer();

        peer.Write(LanBed.Frame(LanBed.Message("Teleport", new NetPing())));
        Assert.True(bed.WaitFor(() => bed.Logged("服务器无法找到协议!!!Teleport", LogType.Log)));
        Assert.Null(bed.Reply(peer, TimeSpan.FromMilliseconds(150)));

        // The client's side is reached by letting the server send to the network's own client. An
        // unknown name is a plain log line on the server but an error on the client.
        Assert.True(bed.Network.SendToClient(bed.OwnClient, LanBed.Message("Teleport", new NetPing())));
        Assert.True(bed.WaitFor(() => bed.Logged("客户端无法找到协议!!!Teleport", LogType.Error)));
        // Extra frames give a wrong answer or a second delivery time to show up before the lines
        // are counted.
        bed.Settle();
        Assert.Equal(2, bed.Count("Object Result name : Teleport")); // received once on each side, answered on neither
        Assert.DoesNotContain(bed.Log, l => l.Text.StartsWith("协议调用出错", StringComparison.Ordinal));
    }

    [Fact]
    public void A_frame_of_3000_bytes_arrives_whole_once_in_reads_of_at_most_1024()
    {
        using var bed = new LanBed();
        // The length is chosen to fill the frame: 4 bytes of frame length, 1 for the field, 2 for
        // the string's length and 2993 characters make 3000.
        string name = new('n', 2993);
        var message = new NetProtocal { Name = name };
        Assert.Equal(3000, LanBed.Frame(message).Length);

        Assert.True(bed.Network.SendToServer(message));
        Assert.True(bed.WaitFor(() => bed.Logged("服务器无法找到协议!!!" + name)));
        bed.Settle();

        // TCP may split the stream anywhere, so the number of reads is not fixed. The sizes are
        // parsed out of the log and judged by their sum and by the range each must keep to. The
        // sum can be exact because an unknown procedure gets no answer that would add bytes.
        var reads = bed.Log.Select(l => l.Text)
            .Where(t => t.StartsWith("ReceiveData : ", StringComparison.Ordinal) && t.EndsWith("bytes", StringComparison.Ordinal))
            .Select(t => int.Parse(t["ReceiveData : ".Length..^"bytes".Length], System.Globalization.CultureInfo.InvariantCulture))
            .ToList();
        Assert.Equal(3000, reads.Sum());
        Assert.All(reads, n => Assert.InRange(n, 1, NetworkUtils.PieceSize));
        Assert.Equal(1, bed.Count("Object Result name : " + name));
    }

    [Fact]
    public void A_message_longer_than_a_frame_may_be_is_not_sent()
    {
        using var bed = new LanBed();
        bed.Network.MaxFrameLength = 64;
        // Connects again after the limit is lowered, so that the connection under test is made
        // with 64.
        Assert.True(bed.Network.ConnectedToServer());
        var message = new NetProtocal { Name = new string('x', 100) };

        Assert.False(bed.Network.SendToServer(message));
        Assert.Contains(bed.Log, l => l.Type == LogType.Error && l.Text.EndsWith("is longer than a frame may be (64) and is not sent.", StringComparison.Ordinal));
        // Refusing a message that is too long costs only that message; the connection stays up.
        Assert.True(bed.Network.Client.Connected);
    }

    [Fact]
    public void Sends_without_a_connection_log_their_guard_lines_and_send_nothing()
    {
        using var bed = new LanBed(listen: false, connect: false);
        var ping = LanBed.Message("Ping", new NetPing());

        Assert.False(bed.Network.SendToServer(ping));
        Assert.True(bed.Logged("未连接上服务器!!!发送协议Ping失败!!!", LogType.Error));
        Assert.False(ClientProtocal.Instance.PingServer());
        // The second line comes from PingServer, which ends at the same guard as the direct send.
        Assert.Equal(2, bed.Count("未连接上服务器!!!发送协议Ping失败!!!"));

        Assert.False(bed.Network.SendToClient("127.0.0.1:1", ping));
        Assert.True(bed.Logged("服务器未开启,发送协议Ping失败!!!", LogType.Error));

        // With a server listening but no such client the refusal changes its line, so the two
        // causes can be told apart in the log.
        Assert.True(bed.Network.StartListen());
        Assert.False(ServerProtocal.Instance.PingClient("127.0.0.1:1"));
        Assert.True(bed.Logged("客户端没有连接,发送协议Ping失败!!!", LogType.Error));
    }

    [Fact]
    public void Stopping_the_server_closes_its_clients_and_refuses_later_sends()
    {
        using var bed = new LanBed();
        var peer = bed.Peer();

        bed.Network.Server!.StopServer();

        Assert.True(bed.Logged("Server Has Stop!"));
        Assert.True(bed.WaitFor(() => peer.ClosedByServer));
        // The client learns of the close only as frames run, so its state is awaited and not read
        // at once.
        Assert.True(bed.WaitFor(() => !bed.Network.Client.Connected), "the own client still counts as connected");
        // The peer was known a moment ago, but the stopped server is what gets reported, not a
        // missing client.
        Assert.False(bed.Network.SendToClient(peer.EndPoint, LanBed.Message("Ping", new NetPing())));
        Assert.True(bed.Logged("服务器未开启,发送协议Ping失败!!!"));
        Assert.False(ClientProtocal.Instance.PingServer());
        Assert.True(bed.Logged("未连接上服务器!!!发送协议Ping失败!!!"));
    }

    public static TheoryData<string, int, string> BadTargets => new()
    {
        { "192.168.1", 24583, "The server address \"192.168.1\" is not an IPv4 address; no connection is made." },
        { "192.168.001.010", 24583, "The server address \"192.168.001.010\" is not an IPv4 address; no connection is made." },
        { "::1", 24583, "The server address \"::1\" is not an IPv4 address; no connection is made." },
        { "127.0.0.1", 0, "The server port 0 is not a port (1 to 65535); no connection is made." },
        { "127.0.0.1", 70000, "The server port 70000 is not a port (1 to 65535); no connection is made." },
    };

    [Theory]
    [MemberData(nameof(BadTargets))]
    public void A_bad_server_setting_is_logged_and_connects_nothing(string address, int port, string line)
    {
        using var bed = new LanBed(listen: false, connect: false);
        bed.Network.ServerAddress = address;
        bed.Network.ServerPort = port;

        Assert.False(bed.Network.ConnectedToServer());
        Assert.True(bed.Logged(line, LogType.Error));
    }

    [Fact]
    public void A_server_that_is_not_there_is_one_warning_line_at_each_attempt_and_the_client_stays_unconnected()
    {
        using var bed = new LanBed(connect: false);
        // Listening first yields a port that was free on this machine; once the server stops,
        // nothing should answer there. The port is read while the server still runs.
        int port = bed.Network.ListeningPort;
        bed.Network.Server!.StopServer();
        bed.Network.ServerPort = port;

        // a server that is not up yet is what a client meets every time it retries: no stack trace each time
        Assert.False(bed.Network.ConnectedToServer());
        Assert.False(bed.Network.ConnectedToServer());
        var lines = bed.Log.Where(l => l.Text.StartsWith($"Cannot connect to the server 127.0.0.1:{port}: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        // Type and trace are compared as a pair: each failed attempt is a warning with an empty
        // trace.
        Assert.All(lines, l => Assert.Equal((LogType.Warning, ""), (l.Type, l.Trace)));
        Assert.False(bed.Network.Client.Connected);
    }

    /// <summary>The network's own client still pings the server and is pinged by it.</summary>
    static void AssertSessionWorks(LanBed bed)
    {
        // Tests both directions. The sequence grows by one with each ping, so waiting for the last
        // pong plus one tells this answer from an earlier one. That holds only if all earlier
        // pings of the client were answered.
        Assert.True(bed.Network.Client.Connected);
        Assert.True(ClientProtocal.Instance.PingServer());
        int sent = ClientProtocal.Instance.LastPongSequence + 1;
        Assert.True(bed.WaitFor(() => ClientProtocal.Instance.LastPongSequence == sent), "the other client lost its session");
        Assert.True(ServerProtocal.Instance.PingClient(bed.OwnClient));
        Assert.True(bed.WaitFor(() => ServerProtocal.Instance.LastPongFrom == bed.OwnClient));
    }
}
