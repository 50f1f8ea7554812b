/*
 * Runs the gray brick's looping face: Awake registers the parts with the base class, then
 * ResetAction starts their loops, at Start and whenever the pool hands the brick out.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Rules;

/// <summary>The gray face: two swelling eyes and a mouth that stretches upward.</summary>
public sealed class BrickGray : BrickAction
{
    Node? m_Eye1Trans;
    Node? m_Eye2Trans;
    Node? m_MouthTrans;

    protected override void Awake()
    {
        m_Eye1Trans = Part("Eye1");
        m_Eye2Trans = Part("Eye2");
        m_MouthTrans = Part("Mouth");
        Init(new[] { m_Eye1Trans, m_Eye2Trans, m_MouthTrans });
    }

    protected override void Start() => ResetAction();

    public override void ResetAction()
    {
        base.ResetAction();
        if (!canAction) return;
        LoopScale(m_Eye1Trans, 1.3f);
        LoopScale(m_Eye2Trans, 1.3f);
        // Width and height get separate values, 1.2 and 2, so the mouth changes mostly in height.
        LoopScale(m_MouthTrans, new Vector3(1.2f, 2f, 0f));
    }
}
