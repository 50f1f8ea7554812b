/*
 * Drives client and server over loopback sockets within one LanBed per test, whose constructor
 * returns once the server has recorded its own client. Arriving bytes are read and logged off the
 * game thread, while the remote procedures they name run during Scene.Step. Tests therefore
 * advance the exchange through WaitFor or Reply, which step frames, or hold frames back with step:
 * false to look at the state in between. RawPeer stands beside the built-in client where a test
 * must control exactly how bytes are cut into writes.
 */
using PebbleStorm.Engine.Logging;
using PebbleStorm.Logic.Net;

namespace PebbleStorm.Logic.Tests.net;

/// <summary>The LAN layer over real sockets on this machine: a server, its own client and bare peers.</summary>
public class LanLoopbackTests
{
    [Fact]
    public void Ping_and_pong_go_both_ways_with_the_log_lines_of_each_side()
    {
        using var bed = new LanBed();
        string port = bed.Network.ListeningPort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(bed.Logged("Server Has Init!"));
        Assert.True(bed.Logged("Has Connect To Server :127.0.0.1:" + port));
        Assert.True(bed.Logged("Accept Client:" + bed.OwnClient));

        Assert.True(ClientProtocal.Instance.PingServer());
        Assert.True(bed.WaitFor(() => ClientProtocal.Instance.LastRoundTripMilliseconds != null), "no Pong from the server");
        Assert.Equal(1, ClientProtocal.Instance.LastPongSequence);
        Assert.InRange(ClientProtocal.Instance.LastRoundTripMilliseconds!.Value, 0, LanBed.Deadline.TotalMilliseconds);
        Assert.True(bed.Logged("Object Result name : Ping"));
        Assert.Contains(bed.Log, l => l.Text.StartsWith("Object Result Content : {\"sentAt\":", StringComparison.Ordinal));
        Assert.True(bed.Logged("Object Result name : Pong"));
        Assert.Contains(bed.Log, l => l.Text.StartsWith("Object Result parameters : {\"sentAt\":", StringComparison.Ordinal));
        Assert.Contains(bed.Log, l => l.Text.StartsWith("Pong 1 from the server: round trip ", StringComparison.Ordinal));

        // Each side numbers its own pings, so this pong is again number 1 although the client has
        // already had its Pong 1. The server picks the receiver by the end point string it
        // recorded at accept.
        Assert.True(ServerProtocal.Instance.PingClient(bed.OwnClient));
        Assert.True(bed.WaitFor(() => ServerProtocal.Instance.LastRoundTripMilliseconds != null), "no Pong from the client");
        Assert.Equal(bed.OwnClient, ServerProtocal.Instance.LastPongFrom);
        Assert.Contains(bed.Log, l => l.Text.StartsWith($"Pong 1 from {bed.OwnClient}: round trip ", StringComparison.Ordinal));
        Assert.DoesNotContain(bed.Log, l => l.Type == LogType.Error);
    }

    [Fact]
    public void Remote_procedures_wait_for_the_next_frame_and_run_on_the_game_thread()
    {
        using var bed = new LanBed();
        int gameThread = Environment.CurrentManagedThreadId;
        int? pongThread = null;
        // The procedure's own line starts with "Pong ", while the arrival line starts with "Object
        // Result", so the worker's logging cannot overwrite the recorded thread id.
        bed.Scene.Log.MessageReceived += (text, _, _) => { if (text.StartsWith("Pong ", StringComparison.Ordinal)) pongThread = Environment.CurrentManagedThreadId; };
        Assert.True(ClientProtocal.Instance.PingServer());

        // received by the server's worker, but the Pong is only sent when the server's procedure runs
        Assert.True(bed.WaitFor(() => bed.Logged("Object Result name : Ping"), step: false));
        // Gives a procedure wrongly run by the worker time to send its Pong before its absence is
        // checked.
        Thread.Sleep(100);
        Assert.False(bed.Logged("Object Result name : Pong"));

        // One frame runs the server's Ping. The following wait runs no frames, so the client's
        // Pong can arrive and be logged, but the round trip must still be null.
        bed.Scene.Step(1f / 60f);
        Assert.True(bed.WaitFor(() => bed.Logged("Object Result name : Pong"), step: false), "the frame did not run the server's Ping");
        Assert.Null(ClientProtocal.Instance.LastRoundTripMilliseconds);

        // the worker logs the arrival a moment before it queues the message, so frames run until the
        // client's procedure has run; whichever frame it is, it runs on the thread that steps the game
        Assert.True(bed.WaitFor(() => ClientProtocal.Instance.LastRoundTripMilliseconds != null), "no frame ran the client's Pong");
        Assert.Equal(gameThread, pongThread);
    }

    [Fact]
    public void Two_frames_in_one_read_both_run_in_order()
    {
        using var bed = new LanBed();
        var peer = bed.Peer();
        byte[] first = LanBed.Frame(LanBed.Message("Ping", new NetPing { sentAt = 1, sequence = 1 }));
        byte[] second = LanBed.Frame(LanBed.Message("Ping", new NetPing { sentAt = 2, sequence = 2 }));

        peer.Write([.. first, .. second]);

        var replies = new[] { bed.Reply(peer), bed.Reply(peer) };
        Assert.Equal(["{\"sentAt\":1,\"sequence\":1}", "{\"sentAt\":2,\"sequence\":2}"], replies.Select(m => m?.Parameters));
        Assert.All(replies, m => Assert.Equal("Pong", m!.Name));
        // The summed length in a single log line proves that both frames came in one read; without
        // it the replies alone would also pass for two separate reads.
        Assert.True(bed.Logged("ReceiveData : " + (first.Length + second.Length) + "bytes"));
    }

    [Fact]
    public void A_frame_split_over_two_reads_runs_after_the_second()
    {
        using var bed = new LanBed();
        var peer = bed.Peer();
        byte[] frame = LanBed.Frame(LanBed.Message("Ping", new NetPing { sentAt = 5, sequence = 9 }));

        // Seven bytes are the 4-byte length header and 3 payload bytes, so the length is already
        // known but the payload is incomplete.
        peer.Write(frame[..7]);
        Assert.True(bed.WaitFor(() => bed.Logged("ReceiveData : 7bytes")));
        Assert.Null(bed.Reply(peer, TimeSpan.FromMilliseconds(150)));

        peer.Write(frame[7..]);
        var pong = bed.Reply(peer);
        Assert.NotNull(pong);
        Assert.Equal("Pong", pong.Name);
        Assert.Equal("{\"sentAt\":5,\"sequence\":9}", pong.Parameters);
    }

    [Fact]
    public void A_server_named_by_host_name_is_reached_at_its_IPv4_address()
    {
        // The bed listens and sets ServerPort but does not connect, so the host name is in place
        // before the first connection is made.
        using var bed = new LanBed(connect: false);
        bed.Network.ServerAddress = "localhost";

        Assert.True(bed.Network.ConnectedToServer());
        Assert.True(bed.Logged("Has Connect To Server :127.0.0.1:" + bed.Network.ListeningPort));
    }
}
