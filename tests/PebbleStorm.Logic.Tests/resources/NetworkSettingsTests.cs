/*
 * Checks how NetworkSettings combines defaults, a JSON file and switches, and how NetworkConfig
 * exposes the result for the current scene. Most tests go through the Load helper, which writes
 * the file into a temporary folder and reads it back with a private log. The constructor's handler
 * collects the warnings of that log, so a test can compare both the resulting values and the
 * number of rejected ones. The last test uses real scenes instead and reads the static addresses.
 */
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Tests.resources;

public sealed class NetworkSettingsTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("pebble-net-").FullName;
    readonly EngineLog m_Log = new();
    readonly List<string> m_Warnings = new();

    /// <summary>
    /// The handler must be attached before Load runs, because the warnings are logged during
    /// loading. Other log types are dropped and do not affect the counts.
    /// </summary>
    public NetworkSettingsTests() =>
        m_Log.MessageReceived += (text, _, type) => { if (type == LogType.Warning) m_Warnings.Add(text); };

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    NetworkSettings Load(string? file, NetworkSwitches? switches = null)
    {
        // Null writes nothing but also deletes nothing, so a file from an earlier call in the same
        // test is read again.
        if (file != null) File.WriteAllText(Path.Combine(m_Dir, NetworkSettings.FileName), file);
        return NetworkSettings.Load(m_Dir, switches ?? new NetworkSwitches(), m_Log);
    }

    /// <summary>
    /// Values are judged one by one: a bad one falls back to its default with one warning while
    /// good neighbours are kept, so the ftp row with three bad values expects 3. An empty cdn
    /// counts as unset and gives no warning, and a trailing slash is cut off. A text that is not a
    /// JSON object, or is cut short, costs one warning in total.
    /// </summary>
    [Theory]
    // file, cdn, server, port, warnings
    [InlineData(null, null, "127.0.0.1", 24583, 0)]
    [InlineData("{}", null, "127.0.0.1", 24583, 0)]
    [InlineData("""{ "cdn": "http://192.168.1.10:8080/base/", "server": "192.168.1.10", "port": 24600 }""", "http://192.168.1.10:8080/base", "192.168.1.10", 24600, 0)]
    [InlineData("""{ "cdn": "https://cdn.example.org", "server": "play.example.org" }""", "https://cdn.example.org", "play.example.org", 24583, 0)]
    [InlineData("""{ "server": "::1", "port": 1 }""", null, "::1", 1, 0)]
    [InlineData("""{ "cdn": "" }""", null, "127.0.0.1", 24583, 0)]
    [InlineData("""{ "cdn": "ftp://host/x", "server": "not a host", "port": 70000 }""", null, "127.0.0.1", 24583, 3)]
    [InlineData("""{ "cdn": 5, "server": 7, "port": "24600" }""", null, "127.0.0.1", 24583, 3)]
    [InlineData("""{ "cdn": "http://h/x?q=1", "port": 0 }""", null, "127.0.0.1", 24583, 2)]
    [InlineData("""{ "port": 24583.5, "server": "10.0.0.3" }""", null, "10.0.0.3", 24583, 1)]
    [InlineData("[1, 2]", null, "127.0.0.1", 24583, 1)]
    [InlineData("{ \"cdn\": ", null, "127.0.0.1", 24583, 1)]
    public void The_file_sets_each_usable_value_and_logs_the_rest(string? file, string? cdn, string server, int port, int warnings)
    {
        var s = Load(file);
        Assert.Equal(cdn, s.Cdn);
        Assert.Equal(server, s.Server);
        Assert.Equal(port, s.Port);
        Assert.Equal(warnings, m_Warnings.Count);
        Assert.All(m_Warnings, w => Assert.Contains(NetworkSettings.FileName, w));
    }

    /// <summary>
    /// The upper bound is inclusive: 67108864 (64 * 1024 * 1024) is accepted, while one more falls
    /// back to the default with a warning. Zero and a number written as a string are refused the
    /// same way.
    /// </summary>
    [Theory]
    [InlineData(null, NetworkSettings.DefaultMaxFrameLength, 0)]
    [InlineData("""{ "maxFrameLength": 4096 }""", 4096, 0)]
    [InlineData("""{ "maxFrameLength": 67108864 }""", 67108864, 0)]
    [InlineData("""{ "maxFrameLength": 67108865 }""", NetworkSettings.DefaultMaxFrameLength, 1)]
    [InlineData("""{ "maxFrameLength": 0 }""", NetworkSettings.DefaultMaxFrameLength, 1)]
    [InlineData("""{ "maxFrameLength": "4096" }""", NetworkSettings.DefaultMaxFrameLength, 1)]
    public void The_file_may_set_the_lan_frame_limit(string? file, int limit, int warnings)
    {
        Assert.Equal(limit, Load(file).MaxFrameLength);
        Assert.Equal(warnings, m_Warnings.Count);
    }

    /// <summary>
    /// Fractions of a second are allowed and 3600 is the largest accepted value. Zero, negative,
    /// larger or quoted values give the default of 20 seconds and one warning.
    /// </summary>
    [Theory]
    [InlineData(null, 20, 0)]
    [InlineData("""{ "timeout": 0.5 }""", 0.5, 0)]
    [InlineData("""{ "timeout": 3600 }""", 3600, 0)]
    [InlineData("""{ "timeout": 0 }""", 20, 1)]
    [InlineData("""{ "timeout": -1 }""", 20, 1)]
    [InlineData("""{ "timeout": 3601 }""", 20, 1)]
    [InlineData("""{ "timeout": "5" }""", 20, 1)]
    public void The_file_may_set_how_long_the_content_update_waits(string? file, double seconds, int warnings)
    {
        Assert.Equal(TimeSpan.FromSeconds(seconds), Load(file).Timeout);
        Assert.Equal(warnings, m_Warnings.Count);
    }

    [Fact]
    public void The_switches_win_over_the_file()
    {
        var s = Load("""{ "cdn": "http://file/base", "server": "10.0.0.1", "port": 3000 }""",
            new NetworkSwitches { Cdn = "http://switch/base", Server = "10.0.0.2", Port = 4000 });
        Assert.Equal(("http://switch/base", "10.0.0.2", 4000), (s.Cdn, s.Server, s.Port));

        // No new file is written here, so the one from the first call still supplies server and
        // port, while the switch replaces only the cdn.
        var onlyCdn = Load(null, new NetworkSwitches { Cdn = "http://switch/base" });
        Assert.Equal(("http://switch/base", "10.0.0.1", 3000), (onlyCdn.Cdn, onlyCdn.Server, onlyCdn.Port));
    }

    [Fact]
    public void NetworkConfig_reads_the_current_scene_data_folder_and_switches()
    {
        File.WriteAllText(Path.Combine(m_Dir, NetworkSettings.FileName), """{ "cdn": "http://127.0.0.1:9000/c", "port": 25000 }""");
        // One folder serves as both data and package folder, so the settings file is found
        // whichever of the two is read.
        var scene = TestScene.Create(m_Dir, m_Dir);
        Assert.Equal("http://127.0.0.1:9000/c", NetworkConfig.CDN_ADDRESS);
        Assert.Equal("http://127.0.0.1:9000/c/com.larkvane.pebblestorm", DriverURLUtils.GetCDNAddress());
        Assert.Equal(25000, NetworkConfig.SERVER_PORT);
        Assert.Equal("127.0.0.1", NetworkConfig.SERVER_IP_ADDRESS);

        // a new scene (a new run) reads afresh and takes its own switches
        var next = TestScene.Create(m_Dir, m_Dir);
        // The file still names port 9000, so an answer with 9001 proves that the switch wins and
        // that the first scene's address was not carried over.
        next.Platform.NetworkSwitches.Cdn = "http://127.0.0.1:9001/d";
        Assert.Equal("http://127.0.0.1:9001/d/com.larkvane.pebblestorm", DriverURLUtils.GetCDNAddress());
        next.Platform.Shutdown();
        scene.Platform.Shutdown();
    }
}
