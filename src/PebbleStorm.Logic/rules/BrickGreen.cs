/*
 * Runs the green brick's looping face, whose parts Awake registers before Start or a restart
 * through BrickObject sets them moving.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;

namespace PebbleStorm.Logic.Rules;

/// <summary>The green face: a mouth that hops and an eye that throbs.</summary>
public sealed class BrickGreen : BrickAction
{
    Node? m_MouthTrans;
    Node? m_EyeTrans;

    protected override void Awake()
    {
        m_MouthTrans = Part("Mouth");
        m_EyeTrans = Part("Eye");
        Init(new[] { m_MouthTrans, m_EyeTrans });
    }

    protected override void Start() => ResetAction();

    public override void ResetAction()
    {
        base.ResetAction();
        if (!canAction) return;
        // The end point is worked out when the lambda runs: a mouth at Y 1 jumps to Y 1.8. The
        // static lambda captures nothing, so the offset comes in as an argument.
        Loop(m_MouthTrans, new Vector3(0, 0.8f, 0), static (mouth, hop) => mouth.LocalJumpTo(mouth.LocalPosition + hop, 10, 2, LoopTime));
        LoopPunchScale(m_EyeTrans, new Vector3(0.2f, 0.3f, 0));
    }
}
