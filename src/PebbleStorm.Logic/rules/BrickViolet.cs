/*
 * Awake finds the two parts and passes them to Init; Start and any later restart then share
 * ResetAction, which gives both loops the same 1.5 factor.
 */
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Rules;

/// <summary>The violet face: an eye and a mouth that swell together.</summary>
public sealed class BrickViolet : BrickAction
{
    Node? m_EyeTrans;
    Node? m_MouthTrans;

    protected override void Awake()
    {
        m_EyeTrans = Part("Eye");
        m_MouthTrans = Part("Mouth");
        Init(new[] { m_EyeTrans, m_MouthTrans });
    }

    protected override void Start() => ResetAction();

    public override void ResetAction()
    {
        base.ResetAction();
        if (!canAction) return;
        LoopScale(m_EyeTrans, 1.5f);
        LoopScale(m_MouthTrans, 1.5f);
    }
}
