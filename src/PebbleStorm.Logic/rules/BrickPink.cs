using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Rules;

/// <summary>The pink face: ears that lift, glasses that swell, and a nose and mouth that puff.</summary>
public sealed class BrickPink : BrickAction
{
    Node? m_Ear1Trans;
    Node? m_Ear2Trans;
    Node? m_GlassTrans;
    Node? m_NoseTrans;
    Node? m_MouthTrans;

    protected override void Awake()
    {
        m_Ear1Trans = Part("Ear1");
        m_Ear2Trans = Part("Ear2");
        m_GlassTrans = Part("Glass");
        m_NoseTrans = Part("Nose");
        m_MouthTrans = Part("Mouth");
        Init(new[] { m_Ear1Trans, m_Ear2Trans, m_GlassTrans, m_NoseTrans, m_MouthTrans });
    }

    protected override void Start() => ResetAction();

    public override void ResetAction()
    {
        base.ResetAction();
        if (!canAction) return;
        // the ears lift by 2 from where they were just restored to
        if (m_Ear1Trans != null) LoopLocalY(m_Ear1Trans, m_Ear1Trans.LocalPosition.Y + 2);
        if (m_Ear2Trans != null) LoopLocalY(m_Ear2Trans, m_Ear2Trans.LocalPosition.Y + 2);
        LoopScale(m_GlassTrans, 1.1f);
        LoopScale(m_NoseTrans, 1.3f);
        LoopScale(m_MouthTrans, 1.3f);
    }
}
