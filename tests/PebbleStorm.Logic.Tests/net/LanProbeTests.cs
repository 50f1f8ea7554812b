/*
 * Starts the whole game with the network switches set and talks to its LAN try-out from the other
 * end of a socket. In serve mode a RawPeer answers the game's ping; in ping mode a NetworkServer
 * owned by the test does. Both answers echo the ping's values, and the game's log line for the
 * round trip is the result checked. Config.DevVersion is static state that the tests change, so
 * each puts the old value back, and the switches are set inside the build callback before
 * FirstScene.Build runs.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Platform;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Net;
using PebbleStorm.TestKit;

namespace PebbleStorm.Logic.Tests.net;

/// <summary>The developer build's <c>--lan</c> try-out in the whole game, against a peer in the test.</summary>
[Collection(DeveloperBuildCollection.Name)]
public class LanProbeTests
{
    [Fact]
    public void Serve_pings_each_client_and_logs_the_round_trip_of_its_pong()
    {
        int port = FreePort();
        // Declared before the run, so the flag is set when the scene is built and, as usings are
        // disposed in reverse order, restored after the game has been disposed.
        using var dev = new DeveloperBuild();
        using var run = GameRun.Start(build: scene =>
        {
            scene.Platform.NetworkSwitches.Lan = NetworkSwitches.LanServe;
            scene.Platform.NetworkSwitches.Port = port;
            FirstScene.Build(scene);
        });
        Assert.True(Until(run, () => Logged(run, $"LAN try-out: serving on port {port}; every client is pinged once a second.")), "the server did not start");

        using var peer = new RawPeer(port);
        NetProtocal? ping = null;
        Assert.True(Until(run, () => (ping = peer.TakeMessage()) != null), "the client was not pinged");
        Assert.Equal(("Ping", typeof(NetPing).FullName), (ping!.Name, ping.ClassName));
        var sent = (NetPing)RecordJson.FromJson(ping.Parameters, typeof(NetPing));

        // The pong echoes the received ping instead of assuming sequence 1, and the log line below
        // is matched against that same number.
        peer.Write(LanBed.Frame(LanBed.Message("Pong", new NetPong { sentAt = sent.sentAt, sequence = sent.sequence })));
        Assert.True(Until(run, () => run.Log.Any(l => l.Text.StartsWith($"Pong {sent.sequence} from {peer.EndPoint}: round trip ", StringComparison.Ordinal))));
    }

    [Fact]
    public void Ping_connects_to_the_configured_server_pings_it_and_logs_the_round_trip()
    {
        var log = new EngineLog();
        var received = new ConcurrentQueue<(string From, NetProtocal Message)>();
        // Port 0 lets the system choose, and server.Port gives the result to the game's switches.
        // The queue is concurrent because the callback can come from a thread other than the
        // test's.
        var server = new NetworkServer(log, 0, (from, message) => received.Enqueue((from, message)));
        Assert.True(server.StartServer());
        // The usings inside the block are disposed before the finally clause runs, so the game is
        // gone before its server stops.
        try
        {
            using var dev = new DeveloperBuild();
            using var run = GameRun.Start(build: scene =>
            {
                scene.Platform.NetworkSwitches.Lan = NetworkSwitches.LanPing;
                scene.Platform.NetworkSwitches.Server = "127.0.0.1";
                scene.Platform.NetworkSwitches.Port = server.Port;
                FirstScene.Build(scene);
            });

            (string From, NetProtocal Message) ping = ("", new NetProtocal());
            // A failed TryDequeue resets ping to its default; Until returns at the first success,
            // so the dequeued value survives.
            Assert.True(Until(run, () => received.TryDequeue(out ping)), "no ping reached the server");
            Assert.True(Logged(run, $"Has Connect To Server :127.0.0.1:{server.Port}"));
            Assert.Equal("Ping", ping.Message.Name);
            var sent = (NetPing)RecordJson.FromJson(ping.Message.Parameters, typeof(NetPing));

            Assert.True(server.Send(ping.From, LanBed.Message("Pong", new NetPong { sentAt = sent.sentAt, sequence = sent.sequence })));
            Assert.True(Until(run, () => run.Log.Any(l => l.Text.StartsWith($"Pong {sent.sequence} from the server: round trip ", StringComparison.Ordinal))));
        }
        finally { server.StopServer(); }
    }

    [Fact]
    public void A_build_that_is_not_a_developer_build_starts_no_try_out()
    {
        int port = FreePort();
        bool was = Config.DevVersion;
        Config.DevVersion = false;
        try
        {
            using var run = GameRun.Start(build: scene =>
            {
                scene.Platform.NetworkSwitches.Lan = NetworkSwitches.LanServe;
                scene.Platform.NetworkSwitches.Port = port;
                FirstScene.Build(scene);
            });
            Assert.True(run.StepUntil(() => run.TryFind("LoginPanel") != null));
            // The login panel shows that startup got through; 30 more frames give a try-out the
            // chance to appear before its absence is checked.
            run.Step(30);
            Assert.Null(run.TryFind(nameof(LanProbe)));
            Assert.DoesNotContain(run.Log, l => l.Text == "Server Has Init!");
        }
        finally { Config.DevVersion = was; }
    }

    static bool Logged(GameRun run, string text) => run.Log.Any(l => l.Text == text);

    /// <summary>Runs frames, letting real time pass for the sockets, until the condition holds (at most 10 s).</summary>
    static bool Until(GameRun run, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (condition()) return true;
            run.Step();
            Thread.Sleep(1);
        }
        // Checks once more after the deadline, so a condition met by the last step still counts.
        return condition();
    }

    static int FreePort()
    {
        // Binding to port 0 makes the system assign a free port. The listener is stopped before
        // the number is returned, so that the game can bind to it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Makes the game a developer build for the test's length.</summary>
    sealed class DeveloperBuild : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the value from before
        /// the flag is set.
        /// </summary>
        readonly bool m_Was = Config.DevVersion;
        public DeveloperBuild() => Config.DevVersion = true;
        public void Dispose() => Config.DevVersion = m_Was;
    }
}
