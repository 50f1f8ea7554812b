using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// Copies of some pictures flying into a target, which pulses as they arrive. Type 1 (a burst) sends
/// every copy along a curve at once, 0.05 s apart, and calls the per-copy callback as each lands; type 2
/// presents the copies one by one at the centre of the parent and then sends each in a straight line.
/// The copies are pictures only (their images, not the behaviour of what they copy) under the parent, and
/// are removed when the animation completes. An instance lives as long as its tweens.
/// </summary>
public sealed class IconAnimation
{
    public delegate void OnPlayFinished();
    public delegate void OnPlayEachFinished();

    readonly OnPlayFinished? m_FinishCallBack;
    readonly OnPlayEachFinished? m_EachFinishCallBack;
    readonly List<Node> m_IconTransList;
    readonly Node m_EndTrans;
    readonly Node m_ParentTrans;
    readonly int m_AnimType;

    IconAnimation(List<Node> icons, Node endTrans, Node parentTrans, OnPlayFinished? callback, OnPlayEachFinished? callBack2, int animType)
    {
        m_IconTransList = icons;
        m_EndTrans = endTrans;
        m_ParentTrans = parentTrans;
        m_FinishCallBack = callback;
        m_EachFinishCallBack = callBack2;
        m_AnimType = animType;

        var copies = new List<Node>();
        var s = parentTrans.Scene.Tweens.Sequence();
        for (int i = 0; i < m_IconTransList.Count; i++)
        {
            var copy = CopyNode(m_IconTransList[i]);
            copies.Add(copy);
            if (m_AnimType == 1)
            {
                DoShowEffect(new List<Node>(copies));
                continue;
            }
            s.Insert(i * 0.3f, DoIconFly(copy, 0f, GetEndPosition()));
            s.Append(m_EndTrans.ScaleTo(new Vector3(1.3f, 1.3f, 1), 0.3f));
            s.Append(m_EndTrans.ScaleTo(Vector3.One, 0.2f));
        }
        if (m_AnimType != 1) s.AppendCallback(() => MoveComplete(copies));
    }

    public static void Play(Node node, Node endTrans, Node parentTrans, OnPlayFinished? callback = null, OnPlayEachFinished? callBack2 = null, int animType = 1) =>
        Play(new List<Node> { node }, endTrans, parentTrans, callback, callBack2, animType);

    public static void Play(List<Node> icons, Node endTrans, Node parentTrans, OnPlayFinished? callback = null, OnPlayEachFinished? callBack2 = null, int animType = 1)
    {
        ArgumentNullException.ThrowIfNull(icons);
        ArgumentNullException.ThrowIfNull(endTrans);
        ArgumentNullException.ThrowIfNull(parentTrans);
        _ = new IconAnimation(new List<Node>(icons), endTrans, parentTrans, callback, callBack2, animType);
    }

    /// <summary>A picture-only copy of <paramref name="source"/> under the parent, at the source's place, at 0.75 × its scale.</summary>
    Node CopyNode(Node source)
    {
        var copy = NodeCopy.Instantiate(source, null, c => c is Graphic);
        copy.SetParent(m_ParentTrans, worldPositionStays: false);
        copy.LocalScale = source.LocalScale * 0.75f;
        copy.Position = source.Position;
        return copy;
    }

    /// <summary>The target's place in the main canvas, where the copies fly to.</summary>
    Vector3 GetEndPosition()
    {
        var point = UIUtility.WorldToMainCanvasPoint(UIManager.Instance.UICamera, m_EndTrans.Position);
        return new Vector3(point.X, point.Y, 0);
    }

    /// <summary>Flies the given copies together (0.05 s apart), then counts one landing and pulses the target.</summary>
    void DoShowEffect(List<Node> copies)
    {
        var target = GetEndPosition();
        var t = m_ParentTrans.Scene.Tweens.Sequence();
        t.Append(CommonTweens.DoIconFly(copies[0], 1.2f, target, CommonTweens.TweenPathType.BZR));
        for (int j = 1; j < copies.Count; j++)
            t.Join(CommonTweens.DoIconFly(copies[j], 1.2f, target, CommonTweens.TweenPathType.BZR).SetDelay(j * 0.05f));
        t.AppendCallback(OnPlayEachFinishedCallBack);
        t.Append(m_EndTrans.ScaleTo(new Vector3(1.4f, 1.4f, 1), 0.3f));
        t.Append(m_EndTrans.ScaleTo(Vector3.One, 0.2f));
        // the sequence has no target, so a copy removed early (a burst of more than eleven) still counts
        t.OnComplete(() => MoveComplete(copies));
    }

    /// <summary>
    /// The presented flight of one copy: it rises to the centre of the parent at 1.5 × its size, rests a
    /// second, then flies straight into the target. The timings follow the distances travelled.
    /// </summary>
    Sequence DoIconFly(Node copy, float pathDuration, Vector3 target)
    {
        _ = pathDuration;
        copy.LocalScale = new Vector3(1.5f);
        var group = CommonTweens.Group(copy);
        group.Alpha = 0;
        float d1 = copy.Position.Length() * 0.002f;
        float d2 = target.Length() * 0.001f;
        var s = copy.Scene.Tweens.Sequence();
        s.Append(group.FadeTo(1, 0.01f));
        s.Append(copy.LocalMoveTo(Vector3.Zero, d1));
        s.Insert(0, copy.ScaleTo(1f, d1));
        s.Append(copy.LocalPath(new[] { target }, d2, PathType.Linear, 10).SetDelay(1f));
        s.Insert(d1 + 1f, copy.ScaleTo(1f, d2));
        s.AppendCallback(DoFetchResource);
        s.Join(group.FadeTo(0, 0.1f));
        return s;
    }

    void DoFetchResource() => m_ParentTrans.Scene.Messenger.Broadcast(MessengerType.ICON_FLY_FETCH_END);

    void OnPlayEachFinishedCallBack() => m_EachFinishCallBack?.Invoke();

    /// <summary>The end of one sequence: the finish callback, then the copies go (those still there).</summary>
    void MoveComplete(List<Node> copies)
    {
        m_FinishCallBack?.Invoke();
        foreach (var copy in copies)
            if (!copy.IsDestroyed) copy.Destroy();
    }
}
