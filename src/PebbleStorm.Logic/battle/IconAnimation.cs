using System.Numerics;
using PebbleStorm.Engine.Graphics;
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

    OnPlayFinished? m_FinishCallBack;
    OnPlayEachFinished? m_EachFinishCallBack;
    readonly List<Node> m_IconTransList;
    readonly Node m_EndTrans;
    readonly Node m_ParentTrans;
    readonly int m_AnimType;
    // type 1: bursts still flying; the finish callback waits for the last
    int m_BurstsRunning;

    // Type 1 keeps what a flight is made of and plays it again for the next flight of as many copies or fewer
    // into the same target: the copies, what each was copied from, and the bursts with their flights. Burst k
    // flies copies 0 to k, so the first bursts of a longer flight serve a shorter one.
    readonly IconFlights? m_Pool;
    readonly List<Node> m_Copies = new();
    readonly List<CopyLook> m_Looks = new();
    readonly List<Burst> m_Bursts = new();
    int m_Playing;

    /// <summary>One burst: its sequence, the copies it flies and removes, and each copy's curve.</summary>
    sealed class Burst(Sequence sequence, List<Node> copies, List<Tween> paths)
    {
        public readonly Sequence Sequence = sequence;
        public readonly List<Node> Copies = copies;
        public readonly List<Tween> Paths = paths;
        public Action? OnComplete;
    }

    /// <summary>
    /// What a copy shows of its source: a kept copy serves only a source that looks the same (bricks of a kind
    /// share their sprite; their names differ by the pool's count and are taken over).
    /// </summary>
    readonly record struct CopyLook(Sprite? Sprite, Color Color, Vector3 Scale, int Children, bool SelfActive)
    {
        public static CopyLook Of(Node node)
        {
            var graphic = node.GetComponent<Graphic>();
            return new CopyLook((graphic as Image)?.Sprite, graphic?.Color ?? Color.White, node.LocalScale, node.ChildCount, node.ActiveSelf);
        }
    }

    IconAnimation(List<Node> icons, Node endTrans, Node parentTrans, OnPlayFinished? callback, OnPlayEachFinished? callBack2, int animType)
    {
        m_IconTransList = icons;
        m_EndTrans = endTrans;
        m_ParentTrans = parentTrans;
        m_FinishCallBack = callback;
        m_EachFinishCallBack = callBack2;
        m_AnimType = animType;

        var copies = new List<Node>();
        var present = Track(parentTrans.Scene.Tweens.Sequence());
        var target = GetEndPosition();
        for (int i = 0; i < m_IconTransList.Count; i++)
        {
            var copy = CopyNode(m_IconTransList[i]);
            copies.Add(copy);
            present.Insert(i * PresentSpacing, DoIconFly(copy, 0, target));
            present.Append(m_EndTrans.ScaleTo(new Vector3(1.3f, 1.3f, 1), 0.3f));
            present.Append(m_EndTrans.ScaleTo(Vector3.One, 0.2f));
        }
        if (copies.Count == 0)
        {
            present.Kill();
            m_FinishCallBack?.Invoke();
            return;
        }
        present.AppendCallback(() => MoveComplete(copies, true));
    }

    // a burst flight, kept by the parent's pool between flights
    IconAnimation(IconFlights pool, Node endTrans, Node parentTrans)
    {
        m_Pool = pool;
        m_IconTransList = new List<Node>();
        m_EndTrans = endTrans;
        m_ParentTrans = parentTrans;
        m_AnimType = 1;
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
        if (animType != 1)
        {
            _ = new IconAnimation(new List<Node>(nodes), endTrans, parentTrans, callback, callBack2, animType);
            return;
        }
        var pool = parentTrans.GetOrAddComponent<IconFlights>();
        var flight = pool.Take(nodes, endTrans) ?? new IconAnimation(pool, endTrans, parentTrans);
        flight.PlayBursts(nodes, callback, callBack2);
    }

    /// <summary>
    /// Makes, ahead of play, an idle burst flight of copies of <paramref name="nodes"/> into
    /// <paramref name="endTrans"/>, as one that has flown and landed, so that the first flight of such pick-ups
    /// replays it. It is flown and ended within the call: nothing shows and nothing is called back.
    /// </summary>
    internal static void Prepare(List<Node> nodes, Node endTrans, Node parentTrans)
    {
        var flight = new IconAnimation(parentTrans.GetOrAddComponent<IconFlights>(), endTrans, parentTrans);
        flight.PlayBursts(nodes, null, null);
        for (int i = 0; i < flight.m_Bursts.Count; i++) flight.m_Bursts[i].Sequence.Complete();
    }

    /// <summary>Whether this idle burst flight can fly <paramref name="nodes"/> into <paramref name="endTrans"/> again with the copies it has.</summary>
    internal bool Fits(List<Node> nodes, Node endTrans)
    {
        if (!ReferenceEquals(endTrans, m_EndTrans)) return false;
        int n = Math.Min(nodes.Count, m_Copies.Count);
        for (int i = 0; i < n; i++)
            if (m_Copies[i].IsDestroyed || m_Looks[i] != CopyLook.Of(nodes[i])) return false;
        foreach (var burst in m_Bursts)
            if (burst.Sequence.IsActive) return false;
        return true;
    }

    void PlayBursts(List<Node> nodes, OnPlayFinished? callback, OnPlayEachFinished? callBack2)
    {
        m_FinishCallBack = callback;
        m_EachFinishCallBack = callBack2;
        m_IconTransList.Clear();
        m_IconTransList.AddRange(nodes);
        m_BurstsRunning = 0;
        m_Playing = m_IconTransList.Count;
        var target = GetEndPosition();
        for (int i = 0; i < m_Playing; i++)
        {
            var source = m_IconTransList[i];
            if (i == m_Copies.Count)
            {
                m_Copies.Add(CopyNode(source));
                m_Looks.Add(CopyLook.Of(source));
            }
            else PlaceCopy(m_Copies[i], source);
            if (i == m_Bursts.Count) DoShowEffect(m_Copies.GetRange(0, i + 1));
            else ReplayBurst(m_Bursts[i], target);
        }
        // nothing to fly: back to the pool at once, as a flight with nothing in it ends
        if (m_Playing == 0) m_Pool!.Return(this);
    }

    /// <summary>
    /// A picture of <paramref name="node"/> under the parent: its graphics only (a brick's behaviour stays
    /// behind) and only the nodes that show (not the hidden burst, flash and score a brick carries), at 0.75 ×
    /// its local scale, where the original stands.
    /// </summary>
    Node CopyNode(Node node)
    {
        var copy = NodeCopy.Instantiate(node, m_ParentTrans, static c => c is Graphic or CanvasGroup, static n => n.ActiveSelf);
        PlaceCopy(copy, node);
        return copy;
    }

    // a kept copy comes back as the parent's last child, drawn over what is there, as a new one would be
    void PlaceCopy(Node copy, Node source)
    {
        copy.SetParent(m_ParentTrans);
        copy.Name = source.Name;
        copy.SetActive(true);
        copy.LocalScale = source.LocalScale * CopyScale;
        copy.Position = source.Position;
    }

    /// <summary>The target's place in the parent's local space, where the copies move.</summary>
    Vector3 GetEndPosition() => m_ParentTrans.InverseTransformPoint(m_EndTrans.Position);

    /// <summary>One burst: copies 0 to k − 1 fly together; when the last of them lands, one per-copy callback and a pulse.</summary>
    void DoShowEffect(List<Node> copies)
    {
        var target = GetEndPosition();
        var burst = Track(m_ParentTrans.Scene.Tweens.Sequence());
        var paths = new List<Tween>(copies.Count);
        for (int j = 0; j < copies.Count; j++)
        {
            var fly = CommonTweens.DoIconFly(copies[j], BurstPathTime, target, CommonTweens.TweenPathType.BZR, out var path);
            paths.Add(path);
            if (j == 0) burst.Append(fly);
            else burst.Join(fly.SetDelay(j * BurstSpacing));
        }
        burst.AppendCallback(OnPlayEachFinishedCallBack);
        burst.Append(m_EndTrans.ScaleTo(new Vector3(1.4f, 1.4f, 1), 0.3f));
        burst.Append(m_EndTrans.ScaleTo(Vector3.One, 0.2f));
        var kept = new Burst(burst, copies, paths);
        kept.OnComplete = () => BurstComplete(kept);
        burst.OnComplete(kept.OnComplete);
        m_Bursts.Add(kept);
        m_BurstsRunning++;
    }

    /// <summary>A kept burst played again from the copies' new places: as the fresh one would start, each copy transparent.</summary>
    void ReplayBurst(Burst burst, Vector3 target)
    {
        foreach (var copy in burst.Copies) copy.GetOrAddComponent<CanvasGroup>().Alpha = 0;
        for (int j = 0; j < burst.Copies.Count; j++)
            CommonTweens.Rebend(burst.Paths[j], burst.Copies[j], target, CommonTweens.TweenPathType.BZR);
        burst.Sequence.Replay();
        m_BurstsRunning++;
    }

    void BurstComplete(Burst burst)
    {
        bool last = --m_BurstsRunning == 0;
        if (last) m_FinishCallBack?.Invoke();
        foreach (var copy in burst.Copies)
            if (!copy.IsDestroyed && copy.Parent == m_ParentTrans) copy.SetParent(m_Pool!.Resting);
        if (!last) return;
        // the copies a shorter flight did not use are already hidden
        m_FinishCallBack = null;
        m_EachFinishCallBack = null;
        m_IconTransList.Clear();
        m_Pool!.Return(this);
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
