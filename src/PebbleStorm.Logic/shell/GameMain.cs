using System.Collections;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Devtools;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Net;
using PebbleStorm.Logic.Resources;
using PebbleStorm.Logic.Scene2d;

namespace PebbleStorm.Logic.Shell;

/// <summary>
/// The game-logic module's entry, added by the first stage. When it starts, one task sets the managers up
/// one after another, each step waiting for its manager's task: archives, resources, 2D scenes, the UI
/// canvas, the UI layers, (developer tools), the saved records and the audio player, input, and last
/// the main menu (or, with --gallery, one component alone over fixture records: see <see cref="Gallery"/>)
/// with the battle panel's template read ahead.
/// It then stays for the run: Escape quits, and losing focus or quitting saves the records and the local
/// update manifest. In a normal build it also keeps the log file "log.txt": the engine's messages are
/// routed into it from the start, drained every frame, flushed on focus loss and closed on quit. A
/// developer build adds the frame counter and hands the log to the developer tools manager.
/// </summary>
public sealed class GameMain : Component
{
    /// <summary>The storage account folder of the player's records.</summary>
    public const string UserAccount = "GM";

    /// <summary>The step of the start task now running (0 to 8), −1 before it starts; 8 once the main menu is open.</summary>
    public int BootStep { get; private set; } = -1;

    /// <summary>Whether the start task has opened the main menu.</summary>
    public bool Started { get; private set; }

    GameLog? m_Log;

    protected override void Awake()
    {
        // every message of the run is queued from here on; it waits until the log opens
        var log = GameLog.Of(Scene);
        log.RouteEngineLog();
        // a developer build's tools manager owns the log from its boot step
        if (Config.DevVersion) return;
        m_Log = log;
        m_Log.Open();
    }

    protected override void Start() => StartCoroutine(StartTask());

    IEnumerator StartTask()
    {
        BootStep = 0;
        if (Config.DevVersion) Node.AddComponent<FPSCounter>();
        yield return AssetBundleManager.Instance.Initialize();
        BootStep = 1;
        yield return ResourceManager.Instance.Initialize();
        BootStep = 2;
        yield return Scene2DManager.Instance.Initialize();
        BootStep = 3;
        yield return UIManager.Instance.Initialize();
        BootStep = 4;
        yield return UILayerManager.Instance.Initialize();
        if (Config.DevVersion)
        {
            BootStep = 5;
            yield return GMManager.Instance.Initialize();
        }
        // a normal build goes on in the same frame
        BootStep = 6;
        DataStorage.userAccount = UserAccount;
        if (Scene.Platform.GalleryEntry != null) GlobalData.Instance.UseFixtures(Gallery.FillFixtureRecords);
        else
        {
            GlobalData.Instance.Load();
            GlobalData.Instance.Init();
        }
        yield return AudioPlayer.Instance.Initialize();
        BootStep = 7;
        yield return ControlManager.Instance.Initialize();
        BootStep = 8;
        GameStart();
        // The battle's template (the largest, with the atlases it names) is read now, so the Play click does
        // not wait for it; the other panels' templates wait until they are opened.
        if (Scene.Platform.GalleryEntry == null) UIManager.Instance.Preload<BattlePanel>();
        // The boot's garbage (the menu template's JSON, the archives' tables of contents) is collected and its
        // room handed back to the system now, before the menu's textures go up in the frame that first
        // draws it, so a start peaks that much lower. A run without a window draws nothing and skips it.
        if (Scene.Window != null) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (Config.DevVersion && Scene.Platform.NetworkSwitches.Lan is string lan) LanProbe.Open(Scene, lan);
    }

    /// <summary>Opens the main menu (or, with --gallery, the one component asked for), and the 2D scene a developer asked for with --scene2d.</summary>
    public void GameStart()
    {
        if (Scene.Platform.GalleryEntry is { } entry) Gallery.Open(Scene, entry);
        else UIManager.Instance.Open<LoginPanel>();
        if (Config.DevVersion && Scene.Platform.StartScene2D is { } scenePath) Scene2DManager.Instance.Load(scenePath);
        Started = true;
    }

    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(Key.Escape)) Scene.Platform.Quit();
        m_Log?.Update();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) return;
        try { SaveAll(); }
        finally { m_Log?.Flush(); }
    }

    protected override void OnApplicationQuit()
    {
        // whatever a save throws, the run's log is still closed, so it keeps what led to the failure
        try { SaveAll(); }
        finally
        {
            if (m_Log != null)
            {
                m_Log.UnrouteEngineLog();
                m_Log.Close();
            }
        }
    }

    static void SaveAll()
    {
        try { GlobalData.Instance.Save(); }
        finally { HotUpdateManager.Instance.FlushUpdateManifest(); }
    }
}
