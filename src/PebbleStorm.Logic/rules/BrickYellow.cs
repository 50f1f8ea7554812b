using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Rules;

/// <summary>
/// The yellow face: eyes that spin against each other every frame, an eye group that rises and swells, and a
/// throbbing mouth. It has no first-frame start: its loops begin at its first restart (when the brick is next
/// taken from its pool or its piece comes in).
/// </summary>
public sealed class BrickYellow : BrickAction
{
    const float SpinPerFrame = 2f;

    Node? m_EyeTrans;
    Node? m_Eye1Trans;
    Node? m_Eye2Trans;
    Node? m_MouthTrans;

    protected override void Awake()
    {
        m_EyeTrans = Part("EyeRoot");
        m_Eye1Trans = m_EyeTrans?.Find("Eye1");
        m_Eye2Trans = m_EyeTrans?.Find("Eye2");
        m_MouthTrans = Part("Mouth");
        Init(new[] { m_Eye1Trans, m_Eye2Trans, m_EyeTrans, m_MouthTrans });
    }

    public override void ResetAction()
    {
        base.ResetAction();
        if (!canAction) return;
        LoopLocalY(m_EyeTrans, 2);
        LoopScale(m_EyeTrans, 1.3f);
        LoopPunchScale(m_MouthTrans, new System.Numerics.Vector3(0.3f, 0.3f, 0));
    }

    // The spin follows the frame rate, as a per-frame turn does.
    protected override void Update()
    {
        if (!canAction) return;
        if (m_Eye1Trans != null) m_Eye1Trans.LocalEulerZ += SpinPerFrame;
        if (m_Eye2Trans != null) m_Eye2Trans.LocalEulerZ -= SpinPerFrame;
    }
}
