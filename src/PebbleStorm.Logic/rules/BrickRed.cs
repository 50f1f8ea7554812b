/*
 * Runs the red brick's looping face, with one scale value for all three parts, restarted through
 * BrickObject each time the pool hands the brick out.
 */
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Rules;

/// <summary>The red face: two eyes and a mouth that swell together.</summary>
public sealed class BrickRed : BrickAction
{
    Node? m_Eye1Trans;
    Node? m_Eye2Trans;
    Node? m_Mouth2Trans;

    protected override void Awake()
    {
        m_Eye1Trans = Part("Eye1");
        m_Eye2Trans = Part("Eye2");
        m_Mouth2Trans = Part("Mouth2");
        Init(new[] { m_Eye1Trans, m_Eye2Trans, m_Mouth2Trans });
    }

    protected override void Start() => ResetAction();

    public override void ResetAction()
    {
        // The base reset comes before the check, so it also runs when canAction is off; only the
        // new loops are skipped.
        base.ResetAction();
        if (!canAction) return;
        LoopScale(m_Eye1Trans, 1.3f);
        LoopScale(m_Eye2Trans, 1.3f);
        LoopScale(m_Mouth2Trans, 1.3f);
    }
}
