using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// The score popup over a destroyed brick. Each time it is shown it pops from half size, rises 20 units from
/// 15 below where it was put, fades a little, and hides itself when the pop ends.
/// </summary>
public sealed class ScoreEffect : Component
{
    const float ShowTime = 0.7f;
    const float StartOffset = 15f;
    const float Rise = 20f;

    Label? m_ScoreTxt;
    Color m_InitColor = Color.White;

    // The authored colour is taken as soon as the popup exists: it is first shown before its first frame.
    protected override void Awake()
    {
        m_ScoreTxt = GetComponent<Label>();
        if (m_ScoreTxt != null) m_InitColor = m_ScoreTxt.Color;
    }

    /// <summary>Called once each time the popup has hidden itself at the end of its pop.</summary>
    public Action? OnHidden { get; set; }

    public void SetScore(int score)
    {
        if (m_ScoreTxt != null) m_ScoreTxt.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        Node.KillTweens();
        if (m_ScoreTxt != null) Scene.Tweens.KillTarget(m_ScoreTxt);
        Node.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var pos = Node.LocalPosition;
        pos.Y -= StartOffset;
        Node.LocalPosition = pos;
        if (m_ScoreTxt != null) m_ScoreTxt.Color = m_InitColor;

        Node.PunchScale(new Vector3(1.2f, 1.2f, 0), ShowTime, 2, 1).OnComplete(() =>
        {
            Node.SetActive(false);
            var hidden = OnHidden;
            OnHidden = null;
            hidden?.Invoke();
        });
        Node.LocalMoveYTo(pos.Y + Rise, ShowTime);
        m_ScoreTxt?.FadeTo(0.8f, ShowTime);
    }
}
