using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Platform.Adverts;

/// <summary>
/// Rewarded adverts on the desktop, where no advert network exists: the game's own short advert
/// (<see cref="AdvertOverlay"/>) shown over everything for <see cref="AdvertSeconds"/> seconds. Two
/// placements exist, <see cref="RewardedPlacement"/> and the default one (<see cref="DefaultPlacement"/>,
/// asked for with null or ""). After each show its placement rests for <see cref="RestSeconds"/> seconds
/// of real time before it is ready again, as a network's would while it fetches the next advert.
/// <para>While an advert is on screen the game is told that it lost the focus, and given it back when the
/// advert ends, as a phone does when its advert takes the screen: a running game pauses and the records
/// are saved. The result comes after that, in a later step of the frame loop, never inside
/// <see cref="Show"/>. <see cref="Mode"/> comes from the data folder's setting unless set.</para>
/// </summary>
public sealed class DesktopAdvertService : IAdvertService
{
    public const string RewardedPlacement = "rewardedVideo";
    public const string DefaultPlacement = "video";
    public const float AdvertSeconds = 5f;
    public const float RestSeconds = 3f;

    readonly Scene m_Scene;
    readonly string m_DataFolder;
    readonly Dictionary<string, double> m_ReadyAt = new(StringComparer.Ordinal);
    AdvertMode? m_Mode;
    AdvertArt? m_Art;
    AdvertOverlay? m_Showing;

    public DesktopAdvertService(Scene scene, string dataFolder)
    {
        m_Scene = scene;
        m_DataFolder = dataFolder;
    }

    /// <summary>How the service behaves; read from "adverts.json" in the data folder on first use unless set.</summary>
    public AdvertMode Mode
    {
        get => m_Mode ??= AdvertSettings.Load(m_DataFolder, m_Scene.Log);
        set => m_Mode = value;
    }

    /// <summary>The advert on screen, or null.</summary>
    public AdvertOverlay? Showing => m_Showing;

    public bool IsSupported => true;

    public bool IsReady(string? placement = null)
    {
        var name = Placement(placement);
        if (name == null || m_Showing != null) return false;
        return Mode switch
        {
            AdvertMode.NeverReady => false,
            AdvertMode.Normal => !m_ReadyAt.TryGetValue(name, out var at) || m_Scene.Time.RealtimeSinceStartupPrecise >= at,
            _ => true,
        };
    }

    public void Show(string? placement, Action<AdvertResult> onResult, string? caption = null)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        var name = Placement(placement);
        if (name == null)
        {
            m_Scene.Log.Warning($"Adverts: there is no placement \"{placement}\" (known: \"{RewardedPlacement}\" and the default \"{DefaultPlacement}\").");
            Report(onResult, AdvertResult.Failed);
            return;
        }
        if (!IsReady(name))
        {
            m_Scene.Log.Warning($"Adverts: no advert of \"{name}\" is ready" + (m_Showing != null ? " (one is on screen)." : "."));
            Report(onResult, AdvertResult.Failed);
            return;
        }
        switch (Mode)
        {
            case AdvertMode.AlwaysSkipped: Report(onResult, AdvertResult.Skipped); return;
            case AdvertMode.AlwaysFailed: Report(onResult, AdvertResult.Failed); return;
        }

        var canvas = RootCanvas();
        if (canvas == null)
        {
            m_Scene.Log.Error("Adverts: there is no root canvas to show the advert on.");
            Report(onResult, AdvertResult.Failed);
            return;
        }
        m_Art ??= new AdvertArt();
        var overlay = AdvertOverlay.Open(canvas, m_Art, AdvertSeconds, caption);
        m_Showing = overlay;
        bool tookFocus = m_Scene.HasFocus;
        overlay.Ended += result =>
        {
            m_Showing = null;
            m_ReadyAt[name] = m_Scene.Time.RealtimeSinceStartupPrecise + RestSeconds;
            if (tookFocus && !m_Scene.HasFocus) m_Scene.SetFocus(true);
            Report(onResult, result);
        };
        if (tookFocus) m_Scene.SetFocus(false);
    }

    /// <summary>The placement's name, the default for null or "", or null when the service has no such placement.</summary>
    static string? Placement(string? placement) =>
        string.IsNullOrEmpty(placement) ? DefaultPlacement
        : placement is RewardedPlacement or DefaultPlacement ? placement
        : null;

    // the caller's code after Show runs first, as it would with a real network's callback
    void Report(Action<AdvertResult> onResult, AdvertResult result) =>
        m_Scene.Timers.Once(0, () => onResult(result), realTime: true);

    Node? RootCanvas()
    {
        foreach (var root in m_Scene.Roots)
            if (root.ActiveInHierarchy && root.GetComponent<Canvas>() is { Enabled: true }) return root;
        return null;
    }
}
