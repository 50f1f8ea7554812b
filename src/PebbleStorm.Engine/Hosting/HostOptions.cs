using System.Globalization;
using PebbleStorm.Engine.Platform.Adverts;
using PebbleStorm.Engine.Platform;

namespace PebbleStorm.Engine.Hosting;

/// <summary>
/// The program's automation switches. Every test above the unit level, every replay and every benchmark
/// starts the game with these, in a window or headless.
/// </summary>
public sealed class HostOptions
{
    /// <summary>The usage text printed with a switch error.</summary>
    public const string Usage =
        "Usage: PebbleStorm [switches]\n" +
        "  --help              this text\n" +
        "  --data-dir DIR      the persistent data folder\n" +
        "  --seed N            seed of the random service\n" +
        "  --fixed-dt S        every frame advances both clocks by S seconds\n" +
        "  --frames N          quit after N frames, through the normal quit path\n" +
        "  --script FILE       input and probes by frame\n" +
        "  --record FILE       write the live input as a script (a replay)\n" +
        "  --screenshot FILE   a PNG of the last frame\n" +
        "  --dump FILE         the node tree of the last frame\n" +
        "  --headless          no window, no audio device\n" +
        "  --lang NAME         the device language as the game sees it\n" +
        "  --ads MODE          rewarded adverts: normal, always-ready, never-ready, always-skipped, always-failed\n" +
        "  --cdn URL           the content server's base address (http or https)\n" +
        "  --server HOST       the LAN play server's address\n" +
        "  --port N            the LAN play server's port (1 to 65535)\n" +
        "  --lan MODE          developer builds: serve (a LAN server that pings its clients) or ping (connect and ping)\n" +
        "  --scene2d PATH      developer builds: load the 2D scene PATH of the \"Scene\" folder (such as Demo/BrickParade) over the main menu\n" +
        "  --gallery NAME      open one panel or widget alone, with fixture records (a developer's view)\n";

    /// <summary>A 2D scene to load once the main menu is open (a path in the "Scene" resource folder), or null.</summary>
    public string? Scene2D { get; set; }

    /// <summary>The step a recorded session runs on when no --fixed-dt is given, so that it replays frame for frame.</summary>
    public const float RecordingStep = 1f / 60f;

    /// <summary>The usage was asked for (--help or -h): the program prints it and ends without starting the game.</summary>
    public bool Help { get; set; }
    public string? DataDir { get; set; }
    /// <summary>The seed; null means one drawn from the clock at start.</summary>
    public int? Seed { get; set; }
    public float? FixedDt { get; set; }
    public int? Frames { get; set; }
    public string? ScriptPath { get; set; }
    public string? RecordPath { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? DumpPath { get; set; }
    public bool Headless { get; set; }
    public string? Lang { get; set; }
    /// <summary>How the advert service behaves; null leaves it to the data folder's setting.</summary>
    public AdvertMode? Ads { get; set; }
    /// <summary>The content server's base address (an absolute http or https address); null leaves it to the data folder's setting.</summary>
    public string? Cdn { get; set; }
    /// <summary>The LAN play server's host name or address; null leaves it to the data folder's setting.</summary>
    public string? Server { get; set; }
    /// <summary>The LAN play server's port; null leaves it to the data folder's setting.</summary>
    public int? Port { get; set; }
    /// <summary>The developer build's LAN try-out, <see cref="NetworkSwitches.LanServe"/> or <see cref="NetworkSwitches.LanPing"/>, or null.</summary>
    public string? Lan { get; set; }
    /// <summary>The one panel or widget to open alone instead of the main menu (a developer's view); null plays the game.</summary>
    public string? Gallery { get; set; }

    /// <summary>Reads the switches; throws <see cref="HostOptionsException"/> naming the bad one.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (name is "--help" or "-h")
            {
                o.Help = true;
                continue;
            }
            if (!name.StartsWith("--", StringComparison.Ordinal))
                throw new HostOptionsException($"Unexpected argument \"{name}\" (switches start with --).");
            if (!seen.Add(name) && name != "--headless")
                throw new HostOptionsException($"{name} is given twice.");

            switch (name)
            {
                case "--headless": o.Headless = true; break;
                case "--data-dir": o.DataDir = Path(name, Value(args, ref i, name)); break;
                case "--script": o.ScriptPath = Path(name, Value(args, ref i, name)); break;
                case "--record": o.RecordPath = Path(name, Value(args, ref i, name)); break;
                case "--screenshot": o.ScreenshotPath = Path(name, Value(args, ref i, name)); break;
                case "--dump": o.DumpPath = Path(name, Value(args, ref i, name)); break;
                case "--lang":
                    o.Lang = Value(args, ref i, name).Trim();
                    if (o.Lang.Length == 0) throw new HostOptionsException("--lang needs a language name.");
                    break;
                case "--gallery":
                    o.Gallery = Value(args, ref i, name).Trim();
                    if (o.Gallery.Length == 0) throw new HostOptionsException("--gallery needs the name of a panel or widget.");
                    break;
                case "--ads":
                {
                    string v = Value(args, ref i, name);
                    if (!AdvertSettings.TryParseMode(v, out var mode))
                        throw new HostOptionsException($"--ads needs one of {string.Join(", ", AdvertSettings.ModeNames)}, not \"{v}\".");
                    o.Ads = mode;
                    break;
                }
                case "--cdn":
                {
                    string v = Value(args, ref i, name);
                    o.Cdn = NetworkSwitches.NormalizeCdn(v) ?? throw new HostOptionsException(
                        $"--cdn needs an http or https address without query or fragment, such as http://127.0.0.1:8080/pebblestorm, not \"{v}\".");
                    break;
                }
                case "--server":
                {
                    string v = Value(args, ref i, name).Trim();
                    if (!NetworkSwitches.IsHost(v)) throw new HostOptionsException($"--server needs a host name or address, such as 192.168.1.10, not \"{v}\".");
                    o.Server = v;
                    break;
                }
                case "--port":
                {
                    string v = Value(args, ref i, name);
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || !NetworkSwitches.IsPort(port))
                        throw new HostOptionsException($"--port needs a port from 1 to 65535, not \"{v}\".");
                    o.Port = port;
                    break;
                }
                case "--lan":
                {
                    string v = Value(args, ref i, name);
                    if (v is not (NetworkSwitches.LanServe or NetworkSwitches.LanPing))
                        throw new HostOptionsException($"--lan needs {NetworkSwitches.LanServe} or {NetworkSwitches.LanPing}, not \"{v}\".");
                    o.Lan = v;
                    break;
                }
                case "--scene2d":
                {
                    string v = Value(args, ref i, name).Trim();
                    if (!IsScenePath(v))
                        throw new HostOptionsException($"--scene2d needs a scene path such as Demo/BrickParade (names joined by /, no . or .. parts), not \"{v}\".");
                    o.Scene2D = v;
                    break;
                }
                case "--seed":
                {
                    string v = Value(args, ref i, name);
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        throw new HostOptionsException($"--seed needs a whole number, not \"{v}\".");
                    o.Seed = seed;
                    break;
                }
                case "--frames":
                {
                    string v = Value(args, ref i, name);
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        throw new HostOptionsException($"--frames needs a whole number of at least 1, not \"{v}\".");
                    o.Frames = frames;
                    break;
                }
                case "--fixed-dt":
                {
                    string v = Value(args, ref i, name);
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !float.IsFinite(dt) || dt <= 0 || dt > 10)
                        throw new HostOptionsException($"--fixed-dt needs a number of seconds above 0 and at most 10, not \"{v}\".");
                    o.FixedDt = dt;
                    break;
                }
                default:
                    throw new HostOptionsException($"Unknown switch \"{name}\".");
            }
        }
        if (o.ScriptPath != null && o.RecordPath != null && SamePath(o.ScriptPath, o.RecordPath))
            throw new HostOptionsException("--record must not overwrite the --script file.");
        return o;
    }

    // a path inside the resource folder: it must not climb out of it or name a file of its own
    static bool IsScenePath(string path)
    {
        if (path.Length == 0) return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == ".." || part.IndexOfAny(['\\', ':']) >= 0) return false;
        return true;
    }

    static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new HostOptionsException($"{name} needs a value.");
        return args[++i];
    }

    static string Path(string name, string value)
    {
        if (value.Trim().Length == 0) throw new HostOptionsException($"{name} needs a file or folder name.");
        return value;
    }

    static bool SamePath(string a, string b) =>
        string.Equals(System.IO.Path.GetFullPath(a), System.IO.Path.GetFullPath(b),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
}
