using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;

namespace PebbleStorm.Logic.Rules;

/// <summary>
/// A brick's face: it records how the named parts of the brick's template stand, runs endless loops on them
/// while it may, and puts every part back exactly when it stops. The colour classes find their parts and
/// start their own loops. The loops use the tween layer's default ease (out-quad), which gives the parts a
/// soft, breathing swing at both ends of a back-and-forth loop.
/// </summary>
public abstract class BrickAction : Component
{
    /// <summary>Seconds of one leg of a loop.</summary>
    protected const float LoopTime = 1f;

    /// <summary>Whether <see cref="ResetAction"/> may start the loops; set by the brick's enableAction.</summary>
    public bool canAction = true;

    readonly List<Vector3> m_InitPositions = new();
    readonly List<Vector3> m_InitScales = new();
    readonly List<Quaternion> m_InitRotation = new();
    readonly List<Node> m_InitTransList = new();

    /// <summary>The recorded parts, in recording order.</summary>
    public IReadOnlyList<Node> Parts => m_InitTransList;

    /// <summary>Records the parts; a part missing from the template is logged and left out.</summary>
    protected void Init(Node?[] transforms)
    {
        for (int i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            if (t == null)
            {
                Scene.Log.Info("trans is null" + i);
                continue;
            }
            m_InitTransList.Add(t);
            m_InitPositions.Add(t.LocalPosition);
            m_InitRotation.Add(t.LocalRotation);
            m_InitScales.Add(t.LocalScale);
        }
    }

    // The loops started by the last restart, in the order the colour class starts them. A restart plays them
    // again rather than making new ones: the parts are back at their recorded place, so every loop has the
    // same target as the first time, and a piece brought in allocates nothing for its faces.
    readonly List<Tween> m_Loops = new();
    int m_NextLoop;

    /// <summary>Stops every loop and restores the parts; the colour classes then start their loops when allowed.</summary>
    public virtual void ResetAction()
    {
        StopAction();
        m_NextLoop = 0;
    }

    /// <summary>Makes the loops ahead of play and leaves the face still, so that its first restart allocates nothing.</summary>
    internal virtual void Prepare()
    {
        bool allowed = canAction;
        canAction = true;
        ResetAction();
        StopAction();
        canAction = allowed;
    }

    /// <summary>Stops every loop and puts every part back at its recorded position, scale and rotation.</summary>
    public void StopAction()
    {
        for (int i = 0; i < m_InitTransList.Count; i++)
        {
            var t = m_InitTransList[i];
            t.KillTweens();
            t.LocalPosition = m_InitPositions[i];
            t.LocalScale = m_InitScales[i];
            t.LocalRotation = m_InitRotation[i];
        }
    }

    /// <summary>A part found by name among the brick node's children, or null.</summary>
    protected Node? Part(string path) => Node.Find(path);

    /// <summary>The loop in this place of the restart's order, played again, or null when it has to be made.</summary>
    Tween? ReplayLoop(Node part)
    {
        if (m_NextLoop >= m_Loops.Count) return null;
        var loop = m_Loops[m_NextLoop];
        if (loop.Target != part || !loop.Replay()) return null;
        m_NextLoop++;
        return loop;
    }

    /// <summary>Starts a loop made by <paramref name="make"/>, or plays the one made at an earlier restart again.</summary>
    protected void Loop<TArg>(Node? part, TArg arg, Func<Node, TArg, Tween> make)
    {
        if (part == null || ReplayLoop(part) != null) return;
        var loop = make(part, arg).SetLoops(-1, LoopType.Yoyo);
        if (m_NextLoop < m_Loops.Count) m_Loops[m_NextLoop] = loop;
        else m_Loops.Add(loop);
        m_NextLoop++;
    }

    /// <summary>Swells a part to <paramref name="scale"/> and back, for ever.</summary>
    protected void LoopScale(Node? part, Vector3 scale) => Loop(part, scale, static (p, s) => p.ScaleTo(s, LoopTime));

    protected void LoopScale(Node? part, float scale) => LoopScale(part, new Vector3(scale));

    /// <summary>Moves a part's local y to <paramref name="y"/> and back, for ever.</summary>
    protected void LoopLocalY(Node? part, float y) => Loop(part, y, static (p, to) => p.LocalMoveYTo(to, LoopTime));

    /// <summary>Punches a part's scale by <paramref name="punch"/> with one vibration, for ever.</summary>
    protected void LoopPunchScale(Node? part, Vector3 punch) => Loop(part, punch, static (p, v) => p.PunchScale(v, LoopTime, 1, 1));
}
