using System.Collections;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Timing;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Devtools;

/// <summary>
/// The developer build's frame counter: every <see cref="frequency"/> seconds of real time it counts the
/// frames drawn since the last count, and shows the rate, rounded, in red in the top-left corner over
/// everything else (its own overlay canvas, over every UI layer and every camera).
/// </summary>
public sealed class FPSCounter : Component
{
    public const string OverlayName = "FPSCounter";
    public const int FontSize = 20;
    const float Gap = 5f;

    public float frequency = 0.5f;
    Label? m_Label;
    Node? m_Overlay;

    public int FramesPerSec { get; private set; }

    /// <summary>The text the overlay shows.</summary>
    public string Text => string.Format("     fps:{0}", FramesPerSec) + "\n\n";

    protected override void Start()
    {
        m_Overlay = new Node(OverlayName, Scene);
        m_Overlay.SetParent(Scene.Find("Canvas"));
        m_Overlay.EnsureRect().Stretch();
        var canvas = m_Overlay.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // above every UI layer (the highest, Effect, is 6000) and every camera that draws over the UI
        canvas.SortingOrder = Canvas.OverlaySortingOrder;

        var text = new Node("Text", Scene);
        text.SetParent(m_Overlay);
        var rect = text.EnsureRect();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new System.Numerics.Vector2(0, 1);
        rect.SizeDelta = new System.Numerics.Vector2(320, 3 * FontSize * 1.2f);
        rect.AnchoredPosition = new System.Numerics.Vector2(Gap, -Gap);
        m_Label = text.AddComponent<Label>();
        m_Label.FontSize = FontSize;
        m_Label.Color = new Color(1, 0, 0, 1);
        // readable over any screen
        m_Label.OutlineColor = new Color(0, 0, 0, 0.6f);
        m_Label.OutlineWidth = 1;
        m_Label.Alignment = TextAnchor.UpperLeft;
        m_Label.Wrap = false;
        m_Label.Text = Text;
        StartCoroutine(Measure());
    }

    IEnumerator Measure()
    {
        int lastFrame = Scene.Time.FrameCount;
        double lastTime = Scene.Time.RealtimeSinceStartupPrecise;
        yield return new WaitForSecondsRealtime(frequency);
        while (true)
        {
            int frame = Scene.Time.FrameCount;
            double time = Scene.Time.RealtimeSinceStartupPrecise;
            double elapsed = time - lastTime;
            if (elapsed > 0) FramesPerSec = (int)Math.Round((frame - lastFrame) / elapsed, MidpointRounding.AwayFromZero);
            lastFrame = frame;
            lastTime = time;
            yield return new WaitForSecondsRealtime(frequency);
        }
    }

    protected override void LateUpdate()
    {
        if (m_Label != null) m_Label.Text = Text;
    }

    protected override void OnDestroy()
    {
        if (m_Overlay is { IsDestroyed: false }) m_Overlay.Destroy();
    }
}
