/*
 * Follows log messages from their arrival in a queue to the file and the registered listeners.
 * Each test gets its own temporary folder and a scene whose GameLog reads a clock the test sets,
 * and reaches that log through the static members of Log, named LogFile here. Messages wait in the
 * queue until Update or Close drains them, and a test that reads the file while the log is open
 * calls Flush first. Dispose closes the log before it deletes the folder.
 */
using System.Text.RegularExpressions;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Shell;
using LogFile = PebbleStorm.Logic.Shell.Log;

namespace PebbleStorm.Logic.Tests.shell;

public sealed class LogTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("pebble-log-").FullName;
    readonly Scene m_Scene;
    // the log's clock: a test moves it on by hand
    DateTime m_Now = new(2024, 3, 5, 9, 7, 3, 45);

    public LogTests()
    {
        m_Scene = TestScene.Create(m_Dir, m_Dir);
        // The lambda reads m_Now at each call, so a test that changes the field moves the log's
        // time as well.
        m_Scene.Services.Set(new GameLog(m_Scene, () => m_Now));
    }

    public void Dispose()
    {
        // The log must let go of its file first, because on some platforms an open file keeps the
        // folder from being deleted.
        LogFile.Close();
        Directory.Delete(m_Dir, recursive: true);
    }

    /// <summary>
    /// Gives one element per line, not per message: a stack trace takes an element of its own.
    /// Dropping empty entries keeps the final line break from adding one.
    /// </summary>
    string[] Records() => File.ReadAllText(LogFile.FilePath).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The groups are type, time with milliseconds, and text: "[Warning][2024-03-05 09:07:03
    /// 045]first" gives "Warning", "2024-03-05 09:07:03 045" and "first". A bare stack trace line
    /// does not match.
    /// </summary>
    static readonly Regex s_Record = new(@"^\[(\w+)\]\[(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d \d{3})\](.*)$");

    [Theory]
    [InlineData("", LogType.Warning, "[Warning][2024-03-05 09:07:03 045]text")]
    [InlineData("at A.B()\nat C.D()", LogType.Error, "[Error][2024-03-05 09:07:03 045]text\nat A.B()\nat C.D()")]
    [InlineData("", LogType.Exception, "[Exception][2024-03-05 09:07:03 045]text")]
    public void A_record_is_type_time_and_text_with_the_stack_trace_on_the_next_lines(string stack, LogType type, string expected) =>
        Assert.Equal(expected, LogFile.ConcatMessage("text", stack, type, "2024-03-05 09:07:03 045"));

    [Fact]
    public void Messages_queued_before_open_are_written_in_arrival_order_with_their_arrival_times()
    {
        LogFile.Warning("first");
        // The clock moves 20 ms here and 30 s before the file is opened. Times taken at arrival
        // end in 03 045 and 03 065, while times taken at writing would read 33 065.
        m_Now = m_Now.AddMilliseconds(20);
        LogFile.Print("second", debug: false);
        LogFile.EngineMessageReceived("third", "at X.Y()", LogType.Error);
        Assert.Equal(3, LogFile.QueuedCount);
        m_Now = m_Now.AddSeconds(30);

        LogFile.Open();
        LogFile.Update();
        LogFile.Flush();
        var lines = Records();
        // Three messages make four lines, because the third brings a stack trace.
        Assert.Equal(4, lines.Length);
        var first = s_Record.Match(lines[0]);
        Assert.Equal(("Warning", "first"), (first.Groups[1].Value, first.Groups[3].Value));
        Assert.Equal("Log", s_Record.Match(lines[1]).Groups[1].Value);
        Assert.EndsWith("]third", lines[2]);
        Assert.Equal("at X.Y()", lines[3]);
        // the time is each message's arrival, not the writing's
        Assert.Equal("2024-03-05 09:07:03 045", first.Groups[2].Value);
        Assert.Equal("2024-03-05 09:07:03 065", s_Record.Match(lines[1]).Groups[2].Value);
    }

    [Fact]
    public void Clear_drops_the_queued_messages_unwritten_and_unheard()
    {
        int heard = 0;
        LogFile.LogCallback count = (_, _, _) => heard++;
        LogFile.RegisterLogCallback(count);
        try
        {
            LogFile.Error("dropped");
            LogFile.Clear();
            Assert.Equal(0, LogFile.QueuedCount);
            LogFile.Open();
            LogFile.Warning("kept");
            // Close drains the queue itself, so "kept" reaches the listener and the file without
            // an Update. The count of 1 shows that the cleared message reached neither.
            LogFile.Close();
            Assert.Equal(1, heard);
            Assert.EndsWith("]kept", Assert.Single(Records()));
        }
        finally { LogFile.UnregisterLogCallback(count); }
    }

    [Fact]
    public void Close_writes_what_is_still_queued_and_a_new_open_empties_the_file()
    {
        LogFile.Open();
        LogFile.Error("kept");
        LogFile.Close();
        Assert.Single(Records());
        // Nothing is logged between this Open and the Close, so the empty file shows that opening
        // discards the earlier content.
        LogFile.Open();
        LogFile.Close();
        Assert.Equal("", File.ReadAllText(LogFile.FilePath));
    }

    [Fact]
    public void With_the_filter_at_warning_information_is_dropped_and_warnings_and_errors_pass()
    {
        // The filter acts before the queue: of four messages the two informational ones are never
        // counted. The finally block puts the level back even if an assertion fails.
        LogFile.filterLogType = LogType.Warning;
        try
        {
            LogFile.Print("info", debug: false);
            LogFile.EngineMessageReceived("routed info", "", LogType.Log);
            LogFile.Warning("warn");
            LogFile.Error("err");
            Assert.Equal(2, LogFile.QueuedCount);
        }
        finally { LogFile.filterLogType = LogType.Log; }
    }

    [Fact]
    public void Engine_messages_come_in_through_the_handler_and_listeners_hear_each_once_per_registration()
    {
        var heard = new List<string>();
        LogFile.LogCallback listener = (text, _, _) => heard.Add(text);
        m_Scene.Log.MessageReceived += LogFile.EngineMessageReceived;
        LogFile.RegisterLogCallback(listener);
        // A second registration of the same delegate counts separately, so two messages are heard
        // four times. The null registration after it must be ignored.
        LogFile.RegisterLogCallback(listener);
        LogFile.RegisterLogCallback(null);
        try
        {
            LogFile.Open();
            m_Scene.Log.Info("from the engine");
            LogFile.Print("printed");
            LogFile.Update();
            Assert.Equal(["from the engine", "from the engine", "printed", "printed"], heard);
            // Takes away one of the two registrations, so the next message is heard once and the
            // total goes from 4 to 5.
            LogFile.UnregisterLogCallback(listener);
            LogFile.Warning("once");
            LogFile.Update();
            Assert.Equal("once", heard[^1]);
            Assert.Equal(5, heard.Count);
        }
        finally
        {
            // Removes the registration that is still left; the listener was added twice.
            LogFile.UnregisterLogCallback(listener);
            m_Scene.Log.MessageReceived -= LogFile.EngineMessageReceived;
        }
    }

    [Fact]
    public void A_listener_that_logs_has_its_message_written_in_the_same_drain()
    {
        // Answering only to "ping" matters: a listener that logged for every message would also
        // answer its own "pong" and never let the queue run empty.
        LogFile.LogCallback echo = (text, _, _) => { if (text == "ping") LogFile.Warning("pong"); };
        LogFile.RegisterLogCallback(echo);
        try
        {
            LogFile.Open();
            LogFile.Warning("ping");
            LogFile.Update();
            // "pong" is queued while Update is already draining, so a count of 0 after that one
            // call shows that the drain goes on until the queue is empty.
            Assert.Equal(0, LogFile.QueuedCount);
            LogFile.Flush();
            Assert.EndsWith("]pong", Records()[1]);
        }
        finally { LogFile.UnregisterLogCallback(echo); }
    }

    [Fact]
    public void Four_producer_threads_while_the_main_thread_drains_lose_and_mix_nothing()
    {
        const int perThread = 2000;
        LogFile.Open();
        // Thread k sends only types[k], and only odd threads add a stack trace, so a record put
        // together from two messages would show a wrong type or trace.
        LogType[] types = [LogType.Log, LogType.Warning, LogType.Error, LogType.Exception];
        // Holds the producers back until all four have been started, so that their messages
        // overlap.
        using var go = new ManualResetEventSlim();
        var producers = Enumerable.Range(0, 4).Select(k => new Thread(() =>
        {
            go.Wait();
            for (int i = 0; i < perThread; i++) LogFile.EngineMessageReceived($"t{k}-{i}", k % 2 == 0 ? "" : $"trace t{k}-{i}", types[k]);
        })).ToList();
        producers.ForEach(t => t.Start());
        go.Set();
        while (producers.Any(t => t.IsAlive)) LogFile.Update();
        // Messages can arrive after the last Update of the loop; Close writes them before the file
        // is read.
        LogFile.Close();

        var lines = Records();
        var next = new int[4];
        // The index also moves inside the loop, past the trace line of each odd thread. The 8000
        // messages therefore fill 12000 lines.
        for (int n = 0; n < lines.Length; n++)
        {
            var m = s_Record.Match(lines[n]);
            Assert.True(m.Success, lines[n]);
            var id = Regex.Match(m.Groups[3].Value, @"^t(\d)-(\d+)$");
            int k = int.Parse(id.Groups[1].Value), i = int.Parse(id.Groups[2].Value);
            // each thread's messages in its order, each with its own type and trace
            Assert.Equal(next[k]++, i);
            Assert.Equal(types[k].ToString(), m.Groups[1].Value);
            if (k % 2 == 1) Assert.Equal($"trace t{k}-{i}", lines[++n]);
        }
        // The order check cannot notice messages missing from a thread's end, so the final counts
        // must each reach 2000.
        Assert.All(next, count => Assert.Equal(perThread, count));
    }
}
