using System.Collections;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.Logging;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Devtools;

/// <summary>
/// The developer tools of a developer build. It owns the log there: routes the engine's messages into it,
/// drains it every frame, flushes it on focus loss and closes it on quit, and keeps the newest
/// <see cref="MAX_LOG_LENGTH"/> messages in memory for the developer panel. The panel opens on a swipe of
/// the first of three or more touches, or on <see cref="OpenKey"/> on the desktop; it never opens twice.
/// </summary>
public sealed class GMManager : SceneSingleton<GMManager>, ITPSManager
{
    public const int MAX_LOG_LENGTH = 999;

    /// <summary>The desktop's key for the developer panel (the panel says so too).</summary>
    public const Key OpenKey = Key.F12;

    /// <summary>One captured message, with the record the log file has for it.</summary>
    public sealed class LogItem
    {
        public string logTime = "";
        public string condition = "";
        public string stackTrace = "";
        public LogType type;
        public string logMsg = "";
    }

    readonly List<LogItem> m_LogItems = new();
    readonly List<Touch> m_Touches = new();
    readonly Log.LogCallback m_OnLogReceived;
    GameLog? m_Log;

    /// <summary>Whether the developer panel is open.</summary>
    public bool isOpenGMPanel;

    public GMManager() => m_OnLogReceived = OnLogReceived;

    public IEnumerator Initialize()
    {
        InitLog();
        yield return null;
    }

    /// <summary>Routes the engine's messages into the log, opens it and starts capturing.</summary>
    public void InitLog()
    {
        if (m_Log != null) return;
        m_Log = GameLog.Of(Scene);
        m_Log.RouteEngineLog();
        m_Log.Open();
        m_Log.RegisterLogCallback(m_OnLogReceived);
    }

    /// <summary>Keeps one message; the oldest goes once there are more than <see cref="MAX_LOG_LENGTH"/>.</summary>
    public void OnLogReceived(string condition, string stackTrace, LogType type)
    {
        var item = new LogItem { condition = condition, stackTrace = stackTrace ?? "", type = type, logTime = GameLog.Of(Scene).Now() };
        item.logMsg = GameLog.ConcatMessage(item.condition, item.stackTrace, type, item.logTime);
        m_LogItems.Add(item);
        if (m_LogItems.Count > MAX_LOG_LENGTH) m_LogItems.RemoveAt(0);
    }

    /// <summary>The captured messages, oldest first (the list itself, which the panel reads as it grows).</summary>
    public List<LogItem> GetLogItems() => m_LogItems;

    protected override void Update()
    {
        m_Log?.Update();
        if (!isOpenGMPanel && (IsOpenGesture() || Scene.Input.GetKeyDown(OpenKey)))
            UIManager.Instance.Open<GMPanel>();
    }

    /// <summary>Three or more touches down and the first of them moving in this frame.</summary>
    bool IsOpenGesture()
    {
        Scene.Input.GetActiveTouches(m_Touches);
        int down = 0;
        foreach (var touch in m_Touches)
            if (touch.Held) down++;
        return down >= 3 && m_Touches[0].Held && m_Touches[0].Delta != System.Numerics.Vector2.Zero;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) m_Log?.Flush();
    }

    protected override void OnApplicationQuit()
    {
        if (m_Log == null) return;
        m_Log.UnrouteEngineLog();
        m_Log.UnregisterLogCallback(m_OnLogReceived);
        m_Log.Close();
        m_Log = null;
    }

    /// <summary>Sends the rising event, which nothing listens to; no button or typed code runs it.</summary>
    public void CCode5() => Scene.Messenger.Broadcast(MessengerType.RISING_DADDY);

    /// <summary>1000 gold more.</summary>
    public void CCode6() => GlobalData.Instance.RoleData.gold += 1000;

    /// <summary>The highest level reached becomes 99, which unlocks every item.</summary>
    public void CCode7() => GlobalData.Instance.RoleData.levelMaxLv = 99;

    /// <summary>Runs the cheat of a code of the cheat-code table; any other number does nothing.</summary>
    public void RunCheat(int code)
    {
        switch (code)
        {
            case 6: CCode6(); break;
            case 7: CCode7(); break;
            default: return;
        }
        // what shows gold or the items' locks (the shop, a battle under the panel) catches up at once
        Scene.Messenger.Broadcast(MessengerType.UPDATE_GOlD);
        // the panel's log shows at once that the click did something
        Scene.Log.Info(string.Format("Cheat {0} done: gold {1}, highest level {2}.", code, GlobalData.Instance.RoleData.gold, GlobalData.Instance.RoleData.levelMaxLv));
    }
}
