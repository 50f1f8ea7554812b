/*
 * Checks how remote procedures are gathered by reflection into tables from name to method and
 * parameter class. The first test reads the two tables the game uses; the second runs RPC.Collect
 * on a fixture with one method per case and its own log, so the lines compared come from that
 * call.
 */
using PebbleStorm.Engine.Logging;
using PebbleStorm.Logic.Net;

namespace PebbleStorm.Logic.Tests.net;

public class RpcTableTests
{
    [Fact]
    public void The_tables_hold_each_sides_procedures_with_their_parameter_classes()
    {
        Assert.Equal(new Dictionary<string, Type> { ["Ping"] = typeof(NetPing), ["Pong"] = typeof(NetPong) },
            RPC.mClientProtocals.ToDictionary(p => p.Key, p => p.Value.ParameterClass));
        Assert.Equal(new Dictionary<string, Type> { ["Ping"] = typeof(NetPing), ["Pong"] = typeof(NetPong) },
            RPC.mServerProtocals.ToDictionary(p => p.Key, p => p.Value.ParameterClass));
        // Both tables have the same names and parameter classes, so the declaring type is what
        // tells the server's Ping from the client's.
        Assert.Equal(typeof(ServerProtocal), RPC.mServerProtocals["Ping"].Method.DeclaringType);
    }

    [Fact]
    public void A_repeated_name_keeps_the_first_and_a_procedure_of_the_wrong_shape_is_left_out()
    {
        var log = new EngineLog();
        var lines = new List<(string Text, LogType Type)>();
        log.MessageReceived += (text, _, type) => lines.Add((text, type));

        var table = RPC.Collect(typeof(Fixture), serverSide: true, log);

        Assert.Equal(["Good", "Twice"], table.Keys.Order());
        Assert.Equal(typeof(NetPing), table["Twice"].ParameterClass);
        // The lines are compared in order, which is the order of the methods in Fixture; moving a
        // method there means moving its line here.
        Assert.Equal(
        [
            ("The remote procedure name Twice is declared twice in Fixture; the first is kept.", LogType.Error),
            ("The remote procedure Fixture.NoEndPoint is left out: it must take the sender's end point (string) and one parameter object of a class with a public constructor without arguments.", LogType.Error),
            ("The remote procedure Fixture.Number is left out: it must take the sender's end point (string) and one parameter object of a class with a public constructor without arguments.", LogType.Error),
            ("The remote procedure Fixture.NoConstructor is left out: it must take the sender's end point (string) and one parameter object of a class with a public constructor without arguments.", LogType.Error),
        ], lines);
    }

    sealed class Fixture
    {
        /// <summary>
        /// The two overloads take different parameter classes, so NetPing in the table shows that
        /// the first was kept.
        /// </summary>
        [RemoteProcedure] public void Twice(string from, NetPing p) { }
        [RemoteProcedure] public void Twice(string from, NetPong p) { }
        [RemoteProcedure] public void NoEndPoint(NetPing p) { }
        [RemoteProcedure] public void Number(string from, int p) { }
        /// <summary>
        /// Uri is a class but has no public constructor without arguments, unlike int above, which
        /// fails for not being a class.
        /// </summary>
        [RemoteProcedure] public void NoConstructor(string from, Uri p) { }
        [RemoteProcedure] public void Good(string from, NetPong p) { }
        /// <summary>
        /// Has a valid shape but no attribute, so it must neither enter the table nor cause a log
        /// line.
        /// </summary>
        public void NotRemote(string from, NetPing p) { }
    }
}
