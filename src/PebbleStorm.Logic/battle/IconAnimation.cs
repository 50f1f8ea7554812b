using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// Copies of the things that gave the player something fly into the display that counts it.
/// Type 1 is a burst: every copy flies along a curve at once, 0.05 s apart, and the per-copy callback
/// fires as each one lands. Type 2 presents the copies one by one: each pops up in the middle of the
/// parent, rests a second and flies straight into the target, which pulses; the finish callback comes last.
/// Copies live under the parent and move in its local space; everything runs on scaled time and stops
/// quietly when the parent is destroyed.
/// </summary>
public sealed class IconAnimation
{
    public delegate void OnPlayFinished();
    public delegate void OnPlayEachFinished();

    const float BurstPathTime = 1.2f;
    const float BurstSpacing = 0.05f;
    const float PresentSpacing = 0.3f;
    const float PresentRest = 1f;
    const float CopyScale = 0.75f;

    readonly OnPlayFinished? m_FinishCallBack;
    readonly OnPlayEachFinished? m_EachFinishCallBack;
    readonly List<Node> m_IconTransList;
    readonly Node m_EndTrans;
    readonly Node m_ParentTrans;
    readonly int m_AnimType;
    // type 1: bursts still flying; the finish callback waits for the last
    int m_BurstsRunning;

    IconAnimation(List<Node> icons, Node endTrans, Node parentTrans, OnPlayFinished? callback, OnPlayEachFinished? callBack2, int animType)
    {
        m_IconTransList = icons;
        m_EndTrans = endTrans;
        m_ParentTrans = parentTrans;
        m_FinishCallBack = callback;
        m_EachFinishCallBack = callBack2;
        m_AnimType = animType;

        var copies = new List<Node>();
        var present = animType == 1 ? null : Track(parentTrans.Scene.Tweens.Sequence());
        var target = GetEndPosition();
        for (int i = 0; i < m_IconTransList.Count; i++)
        {
            var copy = CopyNode(m_IconTransList[i]);
            copies.Add(copy);
            if (present == null)
            {
                // each burst gets the copies made so far as they are now: it removes only those, and only
                // once all of them have landed, so no later copy disappears before it arrives
                DoShowEffect(new List<Node>(copies));
                continue;
            }
            present.Insert(i * PresentSpacing, DoIconFly(copy, 0, target));
            present.Append(m_EndTrans.ScaleTo(new Vector3(1.3f, 1.3f, 1), 0.3f));
            present.Append(m_EndTrans.ScaleTo(Vector3.One, 0.2f));
        }
        if (present == null) return;
        if (copies.Count == 0)
        {
            present.Kill();
            m_FinishCallBack?.Invoke();
            return;
        }
        present.AppendCallback(() => MoveComplete(copies, true));
    }

    /// <summary>Flies a copy of <paramref name="node"/> into <paramref name="endTrans"/>.</summary>
    public static void Play(Node node, Node endTrans, Node parentTrans, OnPlayFinished? callback, OnPlayEachFinished? callBack2, int animType = 1) =>
        Play(new List<Node> { node }, endTrans, parentTrans, callback, callBack2, animType);

    /// <summary>
    /// Flies a copy of each of <paramref name="nodes"/> into <paramref name="endTrans"/>, the copies made under
    /// <paramref name="parentTrans"/>. <paramref name="callback"/> comes once when everything has landed,
    /// <paramref name="callBack2"/> (type 1) once per landed copy.
    /// </summary>
    public static void Play(List<Node> nodes, Node endTrans, Node parentTrans, OnPlayFinished? callback, OnPlayEachFinished? callBack2, int animType = 1)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        ArgumentNullException.ThrowIfNull(endTrans);
        ArgumentNullException.ThrowIfNull(parentTrans);
        _ = new IconAnimation(new List<Node>(nodes), endTrans, parentTrans, callback, callBack2, animType);
    }

    /// <summary>
    /// A picture of <paramref name="node"/> under the parent: its graphics only (a brick's behaviour stays
    /// behind), at 0.75 × its local scale, where the original stands.
    /// </summary>
    Node CopyNode(Node node)
    {
        var copy = NodeCopy.Instantiate(node, m_ParentTrans, c => c is Graphic or CanvasGroup);
        copy.SetActive(true);
        copy.LocalScale = node.LocalScale * CopyScale;
        copy.Position = node.Position;
        return copy;
    }

    /// <summary>The target's place in the parent's local space, where the copies move.</summary>
    Vector3 GetEndPosition() => m_ParentTrans.InverseTransformPoint(m_EndTrans.Position);

    /// <summary>One burst: copies 0 to k − 1 fly together; when the last of them lands, one per-copy callback and a pulse.</summary>
    void DoShowEffect(List<Node> copies)
    {
        var target = GetEndPosition();
        var burst = Track(m_ParentTrans.Scene.Tweens.Sequence());
        burst.Append(CommonTweens.DoIconFly(copies[0], BurstPathTime, target, CommonTweens.TweenPathType.BZR));
        for (int j = 1; j < copies.Count; j++)
            burst.Join(CommonTweens.DoIconFly(copies[j], BurstPathTime, target, CommonTweens.TweenPathType.BZR).SetDelay(j * BurstSpacing));
        burst.AppendCallback(OnPlayEachFinishedCallBack);
        burst.Append(m_EndTrans.ScaleTo(new Vector3(1.4f, 1.4f, 1), 0.3f));
        burst.Append(m_EndTrans.ScaleTo(Vector3.One, 0.2f));
        m_BurstsRunning++;
        burst.OnComplete(() => MoveComplete(copies, --m_BurstsRunning == 0));
    }

    /// <summary>
    /// A presented copy: it appears at 1.5 × in the middle of the parent, settles to its size, rests a second
    /// and goes straight to the target. The times come from the distances travelled.
    /// </summary>
    Sequence DoIconFly(Node copy, float pathDuration, Vector3 target)
    {
        _ = pathDuration;
        copy.LocalScale = new Vector3(1.5f);
        var group = copy.GetOrAddComponent<CanvasGroup>();
        group.Alpha = 0;
        float d1 = MoveTime(copy.Position.Length());
        float d2 = MoveTime(target.Length());

        var fly = copy.Scene.Tweens.Sequence();
        fly.Append(group.FadeTo(1, 0.01f));
        fly.Append(copy.LocalMoveTo(Vector3.Zero, d1));
        fly.Insert(0, copy.ScaleTo(1f, d1));
        fly.Append(copy.LocalPath(new[] { target }, d2, PathType.Linear, 10).SetDelay(PresentRest));
        fly.Insert(d1 + PresentRest, copy.ScaleTo(1f, d2));
        fly.AppendCallback(DoFetchResource);
        fly.Insert(fly.Duration, group.FadeTo(0, 0.1f));
        return fly;
    }

    /// <summary>
    /// Seconds for a move of <paramref name="distance"/> canvas units: about a second across the whole
    /// screen, never so short that the move cannot be seen.
    /// </summary>
    static float MoveTime(float distance) => MathF.Max(0.25f, distance * 0.001f);

    // the moment a presented copy reaches its target, for anyone who wants to follow the flights
    void DoFetchResource() => m_ParentTrans.Scene.Messenger.Broadcast(MessengerType.ICON_FLY_FETCH_END);

    void OnPlayEachFinishedCallBack() => m_EachFinishCallBack?.Invoke();

    void MoveComplete(List<Node> copies, bool last)
    {
        if (last) m_FinishCallBack?.Invoke();
        foreach (var copy in copies)
            if (!copy.IsDestroyed) copy.Destroy();
    }

    // a flight belongs to its parent: when the parent goes, the flight stops without calling back
    Sequence Track(Sequence sequence)
    {
        sequence.SetTarget(m_ParentTrans);
        return sequence;
    }
}
