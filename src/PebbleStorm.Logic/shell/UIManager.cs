using System.Collections;
using System.Numerics;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.UI;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Resources;

namespace PebbleStorm.Logic.Shell;

/// <summary>
/// Loads, opens and closes panels by class (each opening builds a fresh instance of the template named
/// after the class in the archive "UI/Panels"), keeps the newest open panel of each class, and owns the
/// main canvas, the UI camera and the cached screen sizes.
/// </summary>
public sealed class UIManager : SceneSingleton<UIManager>, ITPSManager
{
    /// <summary>Canvas units per world unit at the reference resolution.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    Canvas? m_MainCanvas;
    Engine.UI.RectTransform? m_MainCanvasRectTrans;
    Camera? m_UICamera;
    Vector2 m_CanvasSize;
    Vector2 m_DevResolution;
    Vector2 m_ScreenSize;
    Vector2 m_ScreenSafeSize;
    readonly Dictionary<string, Panel> m_PanelDict = new(StringComparer.Ordinal);

    public Canvas? MainCanvas => m_MainCanvas;
    public Engine.UI.RectTransform? MainCanvasRectTrans => m_MainCanvasRectTrans;
    public Camera? UICamera => m_UICamera;

    /// <summary>Finds "Canvas" and "UICamera" (and "EventSystem", which the run keeps as it is).</summary>
    public IEnumerator Initialize()
    {
        m_MainCanvas = Scene.Find("Canvas")?.GetComponent<Canvas>();
        m_UICamera = Scene.Find("UICamera")?.GetComponent<Camera>();
        m_MainCanvasRectTrans = m_MainCanvas?.Node.EnsureRect();
        if (m_MainCanvas == null) Scene.Log.Error("UIManager: the scene has no \"Canvas\" with a canvas; panels cannot open.");
        // the run has one scene for its whole life, so the canvas, camera and event system outlive every screen already
        yield return null;
    }

    public static string GetPanelPath<T>() where T : Panel => string.Format("Panels/{0}", typeof(T).Name);

    /// <summary>A new, inactive instance of panel <typeparamref name="T"/>, neither opened nor recorded; null when its template is missing.</summary>
    public T? Load<T>() where T : Panel, new()
    {
        var node = ResourceManager.Instance.LoadPrefab("UI", GetPanelPath<T>(), m_MainCanvas?.Node);
        if (node == null) return null;
        node.SetActive(false);
        return node.AddComponent<T>();
    }

    /// <summary>Reads the template of panel <typeparamref name="T"/> now, so that opening it later does not wait for it.</summary>
    public void Preload<T>() where T : Panel => ResourceManager.Instance.LoadTemplate("UI", GetPanelPath<T>());

    /// <summary>Opens a new instance of panel <typeparamref name="T"/> and records it; an open one of the same class stays open, unrecorded.</summary>
    public T? Open<T>(params object[] args) where T : Panel, new()
    {
        string path = GetPanelPath<T>();
        var panel = Load<T>();
        if (panel == null) return null;
        panel.Open(args);
        m_PanelDict[path] = panel;
        return panel;
    }

    /// <summary>Closes the recorded panel <typeparamref name="T"/>, if any.</summary>
    public void Close<T>() where T : Panel
    {
        string path = GetPanelPath<T>();
        if (!m_PanelDict.Remove(path, out var panel)) return;
        panel.Close();
    }

    /// <summary>The recorded (newest open) panel <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : Panel =>
        m_PanelDict.TryGetValue(GetPanelPath<T>(), out var p) && !p.IsDestroyed ? (T)p : null;

    public Vector2 CanvasSize => Cached(ref m_CanvasSize, () => m_MainCanvasRectTrans?.SizeDelta ?? Vector2.Zero);

    public Vector2 DevResolution =>
        Cached(ref m_DevResolution, () => m_MainCanvas?.GetComponent<CanvasScaler>()?.ReferenceResolution ?? Vector2.Zero);

    public Vector2 ScreenSize => Cached(ref m_ScreenSize, () => Scene.Screen.Size);

    /// <summary>A desktop window has no notches or rounded corners: the safe area is the whole window.</summary>
    public Vector2 ScreenSafeSize => Cached(ref m_ScreenSafeSize, () => Scene.Screen.Size);

    // computed once: a later change of window size is not seen, as for every cached size here
    static Vector2 Cached(ref Vector2 cache, Func<Vector2> compute)
    {
        if (cache == Vector2.Zero) cache = compute();
        return cache;
    }

    /// <summary>Widens an orthographic camera on a screen narrower than the reference layout, so the reference width fits.</summary>
    public void FitOrthoCameraInScreenResolution(Camera camera)
    {
        if (!camera.Orthographic) return;
        var dev = DevResolution;
        var screen = ScreenSize;
        if (dev.Y <= 0 || screen.Y <= 0) return;
        float devAspect = dev.X / dev.Y;
        float screenAspect = screen.X / screen.Y;
        if (screenAspect >= devAspect) return;
        const float ppu = ReferencePixelsPerUnit;
        camera.OrthographicSize = devAspect * (2f * camera.OrthographicSize * ppu) / screenAspect * 0.5f / ppu;
    }
}
