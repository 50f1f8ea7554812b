using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// A background image that rises while it fades in and out, for ever. Each one draws its own times and
/// distance below the template's values, so several such layers drift out of step with each other.
/// </summary>
public sealed class RisingOceanEffect : Component
{
    public float fadeInTime = 4;
    public float fadeOutTime = 4;
    public float moveDistance = 200;
    public float moveTime = 7;

    Image? m_Image;
    Sequence? m_Sequence;

    protected override void Start()
    {
        m_Image = GetComponent<Image>();
        if (m_Image == null)
        {
            Scene.Log.Warning($"RisingOceanEffect on \"{Node.Path}\" has no image to fade.");
            return;
        }
        var random = Scene.Random;
        fadeInTime = random.Range(1.5f, fadeInTime);
        // never longer than the fade-in, so the fade-out is over by the time the move ends
        fadeOutTime = random.Range(1.5f, fadeInTime);
        moveDistance = random.Range(80f, moveDistance);
        moveTime = random.Range(3.5f, moveTime);

        m_Sequence = Scene.Tweens.Sequence();
        m_Sequence.Insert(0, m_Image.FadeTo(1, fadeInTime));
        m_Sequence.Insert(0, Node.LocalMoveYTo(Node.LocalPosition.Y + moveDistance, moveTime));
        m_Sequence.Insert(moveTime - fadeInTime, m_Image.FadeTo(0, fadeOutTime));
        m_Sequence.SetLoops(-1, LoopType.Restart);
        m_Sequence.SetTarget(Node);
    }

    protected override void OnDestroy() => m_Sequence?.Kill();
}
