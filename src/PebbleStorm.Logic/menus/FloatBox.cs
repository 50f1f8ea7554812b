using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Timing;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Menus;

/// <summary>
/// A toast: a short message that pops in the middle of the screen, drifts up, fades and closes itself
/// after 2.5 s. Messages of a burst wait in a queue and are let out one every 0.3 s by one repeating
/// timer; at most six are on screen, and a message that comes while six show is dropped.
/// Toasts and their timer run on the real-time clock, so they also come and go while the game is paused.
/// </summary>
public sealed class FloatBox : Panel
{
    public const float SHOW_INTERVAL = 0.3f;
    /// <summary>A new message is taken while at most this many toasts show.</summary>
    public const int MaxShowingBeforeNew = 5;
    public const float ShowDuration = 2.5f;

    /// <summary>The toasts of one scene: made and waiting, on screen, and the timer that lets them out.</summary>
    sealed class Queues
    {
        public readonly List<FloatBox> Prepared = new();
        public readonly List<FloatBox> Showing = new();
        public TimerHandle? Timer;

        public static Queues Of(Scene scene) => scene.Services.Get(() => new Queues());
    }

    string mMessage = "";
    Image? mBackground;
    CanvasGroup? mCanvasGroup;
    Label? mLabel;

    public string Message => mMessage;

    /// <summary>Toasts made and waiting for their turn, oldest first.</summary>
    public static IReadOnlyList<FloatBox> Prepared => Queues.Of(Scene.Current).Prepared;

    /// <summary>Toasts on screen.</summary>
    public static IReadOnlyList<FloatBox> Showing => Queues.Of(Scene.Current).Showing;

    public static bool TimerRunning => Queues.Of(Scene.Current).Timer is { IsActive: true };

    public static void Show(string message)
    {
        var queues = Queues.Of(Scene.Current);
        if (queues.Showing.Count > MaxShowingBeforeNew) return;
        var box = UIManager.Instance.Load<FloatBox>();
        if (box == null) return;
        box.mMessage = message;
        queues.Prepared.Add(box);
        if (queues.Timer is not { IsActive: true })
            queues.Timer = box.Scene.Timers.Repeat(SHOW_INTERVAL, -1, () => Release(queues), firstAtOnce: true, realTime: true);
    }

    /// <summary>A toast of the Language table's message <paramref name="languageId"/> formatted with <paramref name="args"/>.</summary>
    public static void ShowLanguage(int languageId, params object[] args) => Show(CommonTools.GetLanguage(languageId, args));

    static void Release(Queues queues)
    {
        if (queues.Prepared.Count == 0) return;
        var box = queues.Prepared[0];
        queues.Prepared.RemoveAt(0);
        if (box.IsDestroyed || box.Node.IsDestroyed) return;
        queues.Showing.Add(box);
        box.Open([]);
    }

    protected override UILayer GetDefaultLayer() => UILayer.Float;

    /// <summary>Where a toast starts while a dialog is open, as a share of the canvas height above its centre: above every dialog's top.</summary>
    public const float AboveDialogs = 0.36f;

    /// <summary>The dialogs that stand in the middle of the screen, where a toast would start.</summary>
    static bool IsDialogOpen =>
        UIManager.Instance.Get<Battle.PausePanel>() != null || UIManager.Instance.Get<Battle.FailurePanel>() != null ||
        UIManager.Instance.Get<Battle.GetNewItemPanel>() != null;

    /// <summary>
    /// While a dialog is open the toast stands aside, above it, clear of its title, icon and buttons (the
    /// toast may have come first, or with the dialog's own opening), and comes back when it closes.
    /// </summary>
    protected override void Update()
    {
        float y = IsDialogOpen ? UIManager.Instance.CanvasSize.Y * AboveDialogs : 0;
        var at = Node.LocalPosition;
        if (at.Y != y) Node.LocalPosition = new Vector3(at.X, y, at.Z);
    }

    protected override void OnAwake()
    {
        mBackground = m_RootRectTransform?.Node.GetComponent<Image>();
        mCanvasGroup = m_RootRectTransform?.Node.GetComponent<CanvasGroup>();
        mLabel = FindInRoot<Label>("Label");
        if (mLabel != null) mLabel.Text = mMessage;
        PlayShowEffect();
    }

    void PlayShowEffect()
    {
        var root = m_RootRectTransform?.Node;
        if (root == null)
        {
            Close();
            return;
        }
        float rise = UIManager.Instance.ScreenSize.Y * 0.25f;
        var sequence = Scene.Tweens.Sequence();
        sequence.Insert(0f, root.LocalMoveYTo(root.LocalPosition.Y + rise, ShowDuration).SetEase(Ease.Linear));
        sequence.Insert(0f, root.ScaleTo(new Vector3(1.2f, 1.2f, 1f), 0.1f));
        sequence.Insert(0.1f, root.ScaleTo(Vector3.One, 0.1f));
        sequence.Insert(0.2f, root.ScaleTo(new Vector3(1.1f, 1.1f, 1f), 0.1f));
        sequence.Insert(0.3f, root.ScaleTo(Vector3.One, 0.1f));
        if (mCanvasGroup != null) sequence.Join(mCanvasGroup.FadeTo(0f, 1f).SetDelay(1f));
        sequence.SetRealTime();
        sequence.SetTarget(root);
        sequence.OnComplete(Close);
    }

    protected override void OnClose()
    {
        var queues = Queues.Of(Scene);
        bool wasShowing = queues.Showing.Remove(this);
        if (wasShowing && queues.Prepared.Count == 0 && queues.Timer is { IsActive: true })
        {
            queues.Timer.Cancel();
            queues.Timer = null;
        }
    }
}
