using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;

namespace PebbleStorm.Logic.Rules;

/// <summary>The blue face: an eye that rises and swells, and hair that sways from side to side.</summary>
public sealed class BrickBlue : BrickAction
{
    const float HairSwing = 3.2f;
    const float HairTime = 0.5f;

    Node? m_EyeTrans;
    Node? m_HairTrans;
    Tween? m_HairLeft;
    Tween? m_HairRight;

    protected override void Awake()
    {
        m_EyeTrans = Part("Eye");
        m_HairTrans = Part("Hair");
        Init(new[] { m_EyeTrans, m_HairTrans });
    }

    protected override void Start() => ResetAction();

    public override void ResetAction()
    {
        base.ResetAction();
        if (!canAction) return;
        LoopLocalY(m_EyeTrans, 2);
        LoopScale(m_EyeTrans, 1.2f);
        MoveHairLeft();
    }

    internal override void Prepare()
    {
        base.Prepare();
        // the sway's second move is made when the first ends; made now, the sway allocates nothing from the start
        if (m_HairTrans != null && m_HairRight == null)
        {
            m_HairRight = m_HairTrans.LocalMoveXTo(HairSwing, HairTime).OnComplete(MoveHairLeft);
            m_HairRight.Kill();
        }
    }

    // The sway is a chain of single moves; stopping the hair's tweens kills the running move, which ends the
    // chain. Each move is played again rather than made anew, so the sway allocates nothing once it runs.
    public void MoveHairLeft()
    {
        if (m_HairTrans == null) return;
        if (m_HairLeft?.Target != m_HairTrans || !m_HairLeft.Replay())
            m_HairLeft = m_HairTrans.LocalMoveXTo(-HairSwing, HairTime).OnComplete(MoveHairRight);
    }

    public void MoveHairRight()
    {
        if (m_HairTrans == null) return;
        if (m_HairRight?.Target != m_HairTrans || !m_HairRight.Replay())
            m_HairRight = m_HairTrans.LocalMoveXTo(HairSwing, HairTime).OnComplete(MoveHairLeft);
    }
}
