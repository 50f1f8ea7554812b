using System.Net.NetworkInformation;
using PebbleStorm.Engine.Platform.Adverts;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Platform;

/// <summary>
/// What the game asks of the machine: the persistent data folder, the package folder (the program's own
/// folder), integer preferences, network reachability, GET requests and quitting. Reached as
/// <see cref="Scene.Platform"/>. Nothing touches the disk until it is used.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>The folder below the user's data folder that holds the game's files.</summary>
    public const string ProductFolderName = "PebbleStorm";

    readonly Scene m_Scene;
    readonly List<WebRequest> m_Requests = new();
    HttpClient? m_Http;
    bool m_ShutDown;

    public PlatformServices(Scene scene, string persistentDataPath, string packagePath)
    {
        m_Scene = scene;
        PersistentDataPath = Path.GetFullPath(persistentDataPath);
        PackagePath = Path.GetFullPath(packagePath);
        Prefs = new Preferences(PersistentDataPath, scene.Log);
    }

    /// <summary>The folder the game writes its records, logs and downloads to.</summary>
    public string PersistentDataPath { get; }

    /// <summary>The program's own folder, holding the packaged content.</summary>
    public string PackagePath { get; }

    public Preferences Prefs { get; }

    BuiltinResources? m_Builtin;

    /// <summary>The resources built into the program (the folder "Builtin" of the package).</summary>
    public BuiltinResources BuiltinResources => m_Builtin ??= new BuiltinResources(Path.Combine(PackagePath, BuiltinResources.FolderName), m_Scene.Log);

    /// <summary>The network addresses the command line gave; they win over the data folder's settings.</summary>
    public NetworkSwitches NetworkSwitches { get; } = new();

    /// <summary>The 2D scene the developer asked to see at start (the switch --scene2d), or null.</summary>
    public string? StartScene2D { get; set; }

    /// <summary>The panel or widget a developer asked to see alone (--gallery), or null for the game itself.</summary>
    public string? GalleryEntry { get; set; }

    IAdvertService? m_Adverts;

    /// <summary>Rewarded adverts: the desktop's own (<see cref="DesktopAdvertService"/>) unless replaced.</summary>
    public IAdvertService Adverts
    {
        get => m_Adverts ??= new DesktopAdvertService(m_Scene, PersistentDataPath);
        set => m_Adverts = value;
    }

    /// <summary>
    /// The device's language by name as the game sees it ("English", "Chinese", "ChineseSimplified",
    /// "ChineseTraditional", "French" ...; "Unknown" when the system names none). Read from the system's
    /// interface language (on Linux, the locale variables: <see cref="PosixLocale"/>); the host sets it from --lang.
    /// </summary>
    public string SystemLanguage { get; set; } = OperatingSystem.IsLinux()
        ? PosixLocale.LanguageFromEnvironment(Environment.GetEnvironmentVariable)
        : LanguageOf(System.Globalization.CultureInfo.CurrentUICulture);

    /// <summary>The device language name of a culture: Chinese by script or region, other languages by their English name.</summary>
    public static string LanguageOf(System.Globalization.CultureInfo culture)
    {
        if (culture.Equals(System.Globalization.CultureInfo.InvariantCulture)) return "Unknown";
        var neutral = culture.IsNeutralCulture ? culture : culture.Parent;
        while (!neutral.IsNeutralCulture && !neutral.Equals(System.Globalization.CultureInfo.InvariantCulture)) neutral = neutral.Parent;
        if (neutral.TwoLetterISOLanguageName == "zh")
        {
            string name = culture.Name;
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name is "zh-TW" or "zh-HK" or "zh-MO") return "ChineseTraditional";
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase) || name is "zh-CN" or "zh-SG") return "ChineseSimplified";
            return "Chinese";
        }
        string english = neutral.EnglishName;
        int paren = english.IndexOf(" (", StringComparison.Ordinal);
        return (paren > 0 ? english[..paren] : english).Replace(" ", "", StringComparison.Ordinal);
    }

    /// <summary>
    /// How long a request waits for the response to begin, and then for each further part of the body, before
    /// it ends with "Request timeout" (a request may pass its own).
    /// </summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>The data folder of this user on this system, below which <see cref="ProductFolderName"/> lives.</summary>
    public static string DefaultPersistentDataPath()
    {
        string root;
        if (OperatingSystem.IsWindows())
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            // XDG: a relative XDG_DATA_HOME is invalid and must be ignored
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, ProductFolderName);
    }

    /// <summary>How the network can be reached now: any non-loopback interface that is up counts as a local area network.</summary>
    public NetworkReachability InternetReachability
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up) continue;
                    if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            catch (NetworkInformationException e)
            {
                m_Scene.Log.Warning($"Network interfaces could not be read: {e.Message}");
            }
            return NetworkReachability.NotReachable;
        }
    }

    public bool IsNetworkReachable => InternetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Starts a GET request. The body goes to <paramref name="handler"/> in chunks when one is given, else it is
    /// kept in <see cref="WebRequest.Data"/>. Only http and https addresses are fetched; anything else ends
    /// with an error on the next frame.
    /// </summary>
    /// <param name="maxBodyBytes">A longer body ends the request with an error.</param>
    /// <param name="timeout">This request's wait limit instead of <see cref="RequestTimeout"/>.</param>
    public WebRequest Get(string url, DownloadChunkHandler? handler = null, long maxBodyBytes = long.MaxValue, TimeSpan? timeout = null)
    {
        var request = new WebRequest(url, handler, maxBodyBytes);
        m_Requests.Add(request);
        if (m_ShutDown) request.Fail("The platform has shut down");
        else if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            request.Fail($"Not an http or https address: \"{url}\"");
        else
        {
            m_Http ??= new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
            _ = request.RunAsync(m_Http, timeout ?? RequestTimeout);
        }
        return request;
    }

    /// <summary>Asks the game to end after this frame, through the normal quit path.</summary>
    public void Quit() => m_Scene.RequestQuit();

    /// <summary>Why the game asked to end with an error (see <see cref="QuitWithError"/>), or null.</summary>
    public string? ErrorMessage { get; private set; }

    /// <summary>Ends the game after this frame because it cannot go on: logged as an error, and the run reports it (the program's exit code is 1).</summary>
    public void QuitWithError(string message)
    {
        ErrorMessage ??= message;
        m_Scene.Log.Error(message);
        m_Scene.RequestQuit();
    }

    /// <summary>Delivers received chunks and finished requests; the scene calls this at the start of every frame.</summary>
    internal void Advance()
    {
        if (m_Requests.Count == 0) return;
        for (int i = 0; i < m_Requests.Count; i++)
        {
            if (!m_Requests[i].Advance()) continue;
            m_Requests.RemoveAt(i);
            i--;
        }
    }

    /// <summary>The end of the run: saves the preferences and aborts what is still downloading.</summary>
    public void Shutdown()
    {
        if (m_ShutDown) return;
        m_ShutDown = true;
        Prefs.Save();
        foreach (var r in m_Requests) r.Abort();
        m_Http?.Dispose();
        m_Http = null;
    }
}
