/*
 * Runs the orange brick's looping face; Awake looks the parts up once, and each ResetAction reuses
 * them.
 */
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Rules;

/// <summary>The orange face: two eyes and a nose that swell together.</summary>
public sealed class BrickOrange : BrickAction
{
    Node? m_Eye1Trans;
    Node? m_Eye2Trans;
    Node? m_NoseTrans;

    protected override void Awake()
    {
        m_Eye1Trans = Part("Eye1");
        m_Eye2Trans = Part("Eye2");
        m_NoseTrans = Part("Nose");
        Init(new[] { m_Eye1Trans, m_Eye2Trans, m_NoseTrans });
    }

    protected override void Start() => ResetAction();

    public override void ResetAction()
    {
        base.ResetAction();
        // BrickObject.enableAction passes its value on to this flag, which is read here, so
        // switching it on starts no loop until the next restart.
        if (!canAction) return;
        LoopScale(m_Eye1Trans, 1.5f);
        LoopScale(m_Eye2Trans, 1.5f);
        LoopScale(m_NoseTrans, 1.5f);
    }
}
