using System.Globalization;
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Platform.Adverts;

/// <summary>
/// The advert on screen: a dimmed full-screen cover drawn above every UI layer (it also takes every press),
/// a card on which six pebbles drop into a row, clear, and turn into a glowing golden pebble, a count-down ring
/// with the seconds left, a progress bar, and a close button in the corner. It runs on real time, so a
/// paused game (time scale 0) does not stop it. After <see cref="Duration"/> seconds it ends with
/// <see cref="AdvertResult.Finished"/>; the close button ends it earlier with
/// <see cref="AdvertResult.Skipped"/>. Either way <see cref="Ended"/> is raised once and the overlay
/// removes itself.
/// </summary>
public sealed class AdvertOverlay : Component
{
    /// <summary>Above the six UI layers (their orders run to 6000) and anything a dialog may add.</summary>
    public const int SortingOrder = 30000;
    public const string NodeName = "AdvertOverlay";

    const float RowY = -200;
    static readonly Color s_Navy = Color.FromHex("#1F3558");
    static readonly Color s_Cream = Color.FromHex("#FFF6E4");
    static readonly Color s_Gold = Color.FromHex("#FFC83D");
    static readonly Color[] s_PebbleColors =
    {
        Color.FromHex("#4FA3F7"), Color.FromHex("#F2655A"), Color.FromHex("#5CCB6E"),
        Color.FromHex("#F7C948"), Color.FromHex("#A77BF3"), Color.FromHex("#F79A3E"),
    };

    Label? m_SecondsLabel;
    Image? m_Ring;
    Node? m_ProgressFill;
    bool m_Ended;

    /// <summary>Seconds the advert lasts when the player lets it run.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Real seconds the advert has been on screen.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The whole seconds left, as the count-down shows them.</summary>
    public int SecondsLeft => Math.Max(0, (int)MathF.Ceiling(Duration - Elapsed - 1e-4f));

    /// <summary>Raised once, when the advert ends.</summary>
    public event Action<AdvertResult>? Ended;

    /// <summary>Puts an advert on screen under the root canvas <paramref name="canvas"/>.</summary>
    public static AdvertOverlay Open(Node canvas, AdvertArt art, float duration, string? caption = null)
    {
        var node = new Node(NodeName, canvas.Scene);
        node.SetParent(canvas, worldPositionStays: false);
        node.Layer = canvas.Layer;
        node.EnsureRect().Stretch();
        var overlay = node.AddComponent<AdvertOverlay>();
        overlay.Duration = duration;
        overlay.Build(art, caption);
        return overlay;
    }

    /// <summary>Ends the advert before its time (the close button): <see cref="AdvertResult.Skipped"/>.</summary>
    public void Close() => End(AdvertResult.Skipped);

    protected override void Update()
    {
        if (m_Ended) return;
        Elapsed += Scene.Time.UnscaledDeltaTime;
        ShowProgress();
        if (Elapsed >= Duration) End(AdvertResult.Finished);
    }

    // taken down by something else (its canvas went away): the player did not see it to the end
    protected override void OnDestroy() => End(AdvertResult.Skipped);

    void End(AdvertResult result)
    {
        if (m_Ended) return;
        m_Ended = true;
        if (!Node.IsDestroyed) Node.Destroy();
        Ended?.Invoke(result);
    }

    void ShowProgress()
    {
        float t = Duration > 0 ? Math.Clamp(Elapsed / Duration, 0, 1) : 1;
        if (m_SecondsLabel != null) m_SecondsLabel.Text = SecondsLeft.ToString(CultureInfo.InvariantCulture);
        if (m_Ring != null) m_Ring.FillAmount = 1 - t;
        if (m_ProgressFill?.Rect is { } fill) fill.AnchorMax = new Vector2(t, 1);
    }

    // ---- the look --------------------------------------------------------------------------------------

    void Build(AdvertArt art, string? caption)
    {
        var canvas = Node.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        var group = Node.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        Node.AddComponent<Image>().Color = new Color(0.04f, 0.06f, 0.12f, 0.86f);

        var card = Child(Node, "Card", new Vector2(600, 800), new Vector2(0, 0));
        Picture(card, art.Panel, s_Cream, sliced: true);

        var stage = Child(card, "Stage", new Vector2(540, 560), new Vector2(0, 90));
        Picture(stage, art.Panel, s_Navy, sliced: true);
        stage.AddComponent<RectMask>();

        var pebbles = new List<Node>();
        for (int i = 0; i < s_PebbleColors.Length; i++)
        {
            float x = -210 + i * 84;
            Picture(Child(stage, "Slot" + i, new Vector2(78, 78), new Vector2(x, RowY)), art.Panel, new Color(1, 1, 1, 0.07f), sliced: true);
            var pebble = Child(stage, "Pebble" + i, new Vector2(76, 76), new Vector2(x, 340));
            Picture(pebble, art.Pebble, s_PebbleColors[i]);
            pebbles.Add(pebble);
        }
        var glow = Child(stage, "Glow", new Vector2(360, 360), new Vector2(0, 60));
        Picture(glow, art.Glow, s_Gold.WithAlpha(0.55f));
        glow.LocalScale = Vector3.Zero;
        var reward = Child(stage, "Reward", new Vector2(180, 180), new Vector2(0, 60));
        Picture(reward, art.Pebble, Color.FromHex("#FFD54A"));
        reward.LocalScale = Vector3.Zero;
        var sparkles = new List<Node>();
        foreach (var (sx, sy, size) in new[] { (-150f, 170f, 44f), (140f, 150f, 36f), (-120f, -40f, 30f), (160f, -10f, 46f), (20f, 210f, 28f) })
        {
            var sparkle = Child(stage, "Sparkle" + sparkles.Count, new Vector2(size, size), new Vector2(sx, sy));
            Picture(sparkle, art.Sparkle, Color.White.WithAlpha(0));
            sparkles.Add(sparkle);
        }

        if (!string.IsNullOrEmpty(caption))
        {
            var line = Child(card, "Caption", new Vector2(560, 56), new Vector2(0, -212)).AddComponent<Label>();
            line.Text = caption;
            line.FontSize = 28;
            line.Bold = true;
            line.Color = s_Navy;
        }

        var countdown = Child(card, "Countdown", new Vector2(120, 120), new Vector2(-200, -290));
        Picture(countdown, art.Disc, s_Navy);
        var ring = Child(countdown, "Ring", new Vector2(120, 120), Vector2.Zero);
        m_Ring = Picture(ring, art.Ring, s_Gold);
        m_Ring.Type = ImageType.Filled;
        m_Ring.FillMethod = FillMethod.Radial360;
        var seconds = Child(countdown, "Seconds", new Vector2(120, 120), Vector2.Zero).AddComponent<Label>();
        seconds.FontSize = 56;
        seconds.Bold = true;
        seconds.Color = Color.White;
        m_SecondsLabel = seconds;

        var progress = Child(card, "Progress", new Vector2(340, 32), new Vector2(65, -290));
        Picture(progress, art.Bar, Color.FromHex("#E6D9C2"), sliced: true);
        m_ProgressFill = Child(progress, "Fill", Vector2.Zero, Vector2.Zero);
        m_ProgressFill.Rect!.AnchorMin = Vector2.Zero;
        m_ProgressFill.Rect.AnchorMax = new Vector2(0, 1);
        m_ProgressFill.Rect.Pivot = new Vector2(0, 0.5f);
        Picture(m_ProgressFill, art.Bar, Color.FromHex("#5CCB6E"), sliced: true);

        var close = Child(Node, "CloseButton", new Vector2(96, 96), new Vector2(-72, -72));
        close.Rect!.AnchorMin = close.Rect.AnchorMax = Vector2.One;
        Picture(close, art.Disc, new Color(1, 1, 1, 0.92f));
        close.AddComponent<Button>().OnClick.AddListener(Close);
        Picture(Child(close, "Cross", new Vector2(52, 52), Vector2.Zero), art.Cross, s_Navy).RaycastTarget = false;

        ShowProgress();
        Animate(group, card, pebbles, glow, reward, sparkles);
    }

    void Animate(CanvasGroup group, Node card, List<Node> pebbles, Node glow, Node reward, List<Node> sparkles)
    {
        var s = Scene.Tweens.Sequence();
        s.SetTarget(Node);
        s.Insert(0, group.FadeTo(1, 0.2f));
        card.LocalScale = new Vector3(0.86f, 0.86f, 1);
        s.Insert(0, card.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack));
        // the pebbles drop into the row one after another and land with a little squash
        for (int i = 0; i < pebbles.Count; i++)
        {
            var p = pebbles[i];
            float at = 0.35f + i * 0.3f;
            s.Insert(at, p.LocalMoveYTo(RowY, 0.35f).SetEase(Ease.InQuad));
            s.Insert(at + 0.35f, p.PunchScale(new Vector3(0.18f, -0.18f, 0), 0.25f, vibrato: 4));
        }
        // the full row flashes and clears, and a golden pebble appears in a glow with sparkles about it
        foreach (var p in pebbles)
        {
            s.Insert(2.4f, p.GetComponent<Image>()!.ColorTo(Color.White, 0.12f));
            s.Insert(2.55f, p.ScaleTo(0f, 0.2f).SetEase(Ease.InBack));
        }
        s.Insert(2.7f, glow.ScaleTo(1f, 0.4f));
        s.Insert(2.75f, reward.ScaleTo(1f, 0.45f).SetEase(Ease.OutBack));
        s.Insert(3.2f, reward.LocalMoveYTo(84, 0.6f).SetEase(Ease.InOutSine).SetLoops(3, LoopType.Yoyo));
        s.Insert(3.2f, glow.ScaleTo(1.12f, 0.6f).SetEase(Ease.InOutSine).SetLoops(3, LoopType.Yoyo));
        for (int i = 0; i < sparkles.Count; i++)
            s.Insert(2.9f + i * 0.15f, sparkles[i].GetComponent<Image>()!.FadeTo(1f, 0.3f).SetLoops(4, LoopType.Yoyo));
        s.SetRealTime();
    }

    static Node Child(Node parent, string name, Vector2 size, Vector2 position)
    {
        var n = new Node(name, parent.Scene);
        n.SetParent(parent, worldPositionStays: false);
        n.Layer = parent.Layer;
        var rect = n.EnsureRect();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return n;
    }

    static Image Picture(Node node, Sprite sprite, Color color, bool sliced = false)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        if (sliced) image.Type = ImageType.Sliced;
        return image;
    }
}
