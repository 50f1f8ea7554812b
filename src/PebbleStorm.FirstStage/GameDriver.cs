using System.Net;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.FirstStage.Modules;

namespace PebbleStorm.FirstStage;

/// <summary>
/// The first stage. When a content server is set and reachable and the build offers the content update
/// (<see cref="Config.EnableHotUpdate"/>), it shows the update panel and waits for the player; otherwise,
/// and once the update has finished or was declined, it enters the game: the panel goes, the update is
/// marked complete, the game-logic module is loaded and the module's "GameMain" takes this component's
/// place. Until then it also keeps the local update manifest safe on focus loss and quit. A module that
/// cannot be loaded ends the run with an error.
/// </summary>
public sealed class GameDriver : Component
{
    HotUpdatePanel? m_HotUpdatePanel;

    protected override void Start()
    {
        if (Config.EnableHotUpdate && ServerReachable()) InitHotUpdateView();
        else EnterGame();
    }

    // Escape quits on every screen, the update panel's too (the game's own handler takes over with GameMain)
    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(Key.Escape)) Scene.Platform.Quit();
    }

    /// <summary>A content server is set, and the machine reaches a network (or the server is this machine).</summary>
    static bool ServerReachable() =>
        NetworkConfig.CDN_ADDRESS is string cdn && (HotUpdateManager.NetAvailable || IsThisMachine(cdn));

    // apart, so that a start without a content server does not load the address parser
    static bool IsThisMachine(string address)
    {
        var host = new Uri(address).Host;
        return host == "localhost" || (IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
    }

    /// <summary>Shows the update panel from the built-in template under "Canvas" and asks the player; a panel that cannot be built enters the game at once.</summary>
    public void InitHotUpdateView()
    {
        var canvas = Scene.Find("Canvas");
        if (canvas == null)
        {
            Scene.Log.Error("The update panel cannot be shown: the scene has no \"Canvas\"; the game starts on the content it has.");
            EnterGame();
            return;
        }
        Template template;
        try { template = Scene.Platform.BuiltinResources.LoadTemplate(HotUpdatePanel.TemplateName, Scene.ComponentTypes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or TemplateException)
        {
            Scene.Log.Error($"The update panel cannot be shown ({e.Message}); the game starts on the content it has.");
            EnterGame();
            return;
        }
        var node = template.Instantiate(canvas);
        m_HotUpdatePanel = node.GetComponent<HotUpdatePanel>();
        if (m_HotUpdatePanel == null)
        {
            Scene.Log.Error($"The template \"{HotUpdatePanel.TemplateName}\" has no HotUpdatePanel; the game starts on the content it has.");
            node.Destroy();
            EnterGame();
            return;
        }
        m_HotUpdatePanel.AskForUpdate(OnUpdateResult, OnUpdateCompleteClick);
    }

    /// <summary>The ask dialog's answer: a declined update enters the game at once.</summary>
    public void OnUpdateResult(bool isUpdate)
    {
        if (!isUpdate) EnterGame();
    }

    public void OnUpdateCompleteClick() => EnterGame();

    public void EnterGame()
    {
        if (m_HotUpdatePanel != null)
        {
            m_HotUpdatePanel.Node.Destroy();
            m_HotUpdatePanel = null;
        }
        HotUpdateManager.Instance.SetUpdateComplete(true);
        GameModule module;
        try { module = AssemblyUtils.LoadScripts(); }
        catch (ModuleLoadException e)
        {
            Scene.Platform.QuitWithError(e.Message);
            return;
        }
        Scene.Log.Info($"Game-logic module {module.Assembly.GetName().Name} loaded.");
        module.RegisterComponents(Scene.ComponentTypes);
        var node = Node;
        Scene.Destroy(this);
        module.AddEntryTo(node);
    }

    // before the game-logic module takes over, the first stage is the one that keeps the local manifest
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) HotUpdateManager.Instance.FlushUpdateManifest();
    }

    protected override void OnApplicationQuit() => HotUpdateManager.Instance.FlushUpdateManifest();
}
