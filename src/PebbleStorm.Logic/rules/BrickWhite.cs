/*
 * Awake looks up the three parts and hands them to Init before Start calls ResetAction, which
 * begins a scale loop on each.
 */
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Rules;

/// <summary>The white face: two cheeks and a nose that swell.</summary>
public sealed class BrickWhite : BrickAction
{
    Node? m_Face1Trans;
    Node? m_Face2Trans;
    Node? m_NoseTrans;

    protected override void Awake()
    {
        m_Face1Trans = Part("Face1");
        m_Face2Trans = Part("Face2");
        m_NoseTrans = Part("Nose");
        Init(new[] { m_Face1Trans, m_Face2Trans, m_NoseTrans });
    }

    protected override void Start() => ResetAction();

    public override void ResetAction()
    {
        base.ResetAction();
        // The base reset has already run by here, so a false canAction skips just the new loops.
        if (!canAction) return;
        LoopScale(m_Face1Trans, 1.3f);
        LoopScale(m_Face2Trans, 1.3f);
        LoopScale(m_NoseTrans, 1.2f);
    }
}
