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
    protected override void Awake() => TakeLabel();

    void TakeLabel()
    {
        m_ScoreTxt = GetComponent<Label>();
        if (m_ScoreTxt != null) m_InitColor = m_ScoreTxt.Color;
    }

    /// <summary>Makes the popup's tweens without showing it, so that a popup kept in a pool shows without allocating.</summary>
    public void Prepare()
    {
        if (m_Pop != null) return;
        if (m_ScoreTxt == null) TakeLabel();
        MakeTweens(Node.LocalPosition.Y);
        Node.KillTweens();
        if (m_ScoreTxt != null) Scene.Tweens.KillTarget(m_ScoreTxt);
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

        // the three tweens are made at the first show and played again at every later one
        MakeTweens(pos.Y);
    }

    void MakeTweens(float y)
    {
        if (m_Pop == null || !m_Pop.Replay()) m_Pop = Node.PunchScale(new Vector3(1.2f, 1.2f, 0), ShowTime, 2, 1).OnComplete(OnPopped);
        if (m_Rise == null || !m_Rise.ReplayTo(y + Rise)) m_Rise = Node.LocalMoveYTo(y + Rise, ShowTime);
        if (m_ScoreTxt != null && (m_Fade == null || !m_Fade.Replay())) m_Fade = m_ScoreTxt.FadeTo(0.8f, ShowTime);
    }

    Tween? m_Pop;
    Tween? m_Rise;
    Tween? m_Fade;

    void OnPopped()
    {
        Node.SetActive(false);
        var hidden = OnHidden;
        OnHidden = null;
        hidden?.Invoke();
    }
}
