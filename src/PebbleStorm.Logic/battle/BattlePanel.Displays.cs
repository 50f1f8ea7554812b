using System.Collections;
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Timing;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Rules;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Battle;

// The displays around the board: score with its combo, best score, time, gold, level and the next piece.
public sealed partial class BattlePanel
{
    const int ComboMessage = 16;
    const float ScoreCountTime = 1.3f;
    const float ClearRise = 15f;
    const float ClearRiseTime = 0.6f;
    const float RedTimeFrom = 30f;
    static readonly Color s_TimeWarningColor = new(1f, 0.23f, 0.23f, 1f);

    void UpdateScore()
    {
        float s = Battle.GetScore();
        if (s != m_CurScore)
        {
            m_ComboTimes++;
            m_ComboTrans?.SetActive(m_ComboTimes > 1);
            if (m_ComboTimes > 1 && m_ComboTxt != null) m_ComboTxt.Text = ComboText(m_ComboTimes);

            int lines = Battle.GetLastClearLine();
            if (m_ClearTxt != null)
            {
                var clear = m_ClearTxt.Node;
                clear.SetActive(lines > 0);
                if (lines > 0)
                {
                    m_ClearTxt.Text = ClearText(lines);
                    m_ClearTxt.Color = m_ClearInitColor;
                    clear.KillTweens();
                    var p = clear.LocalPosition;
                    p.Y -= ClearRise;
                    clear.LocalPosition = p;
                    if (m_ClearRiseTween == null || !m_ClearRiseTween.ReplayTo(p.Y + ClearRise))
                        m_ClearRiseTween = clear.LocalMoveYTo(p.Y + ClearRise, ClearRiseTime).OnComplete(OnClearMuiltComplete);
                }
            }

            float gained = m_CurScore + (s - m_CurScore) * m_ComboTimes;
            m_NumberScrollEffect?.ShowScrollEffect(m_ScoreTxt?.Node, (long)m_CurScore, (long)gained, ScoreCountTime, null, true);
            Battle.SetScore((int)gained);
            s = gained;
        }
        else
        {
            m_ComboTimes = 0;
            m_ComboTrans?.SetActive(false);
        }
        m_CurScore = s;
        if (m_HighScoreTxt != null && Role.BestScore != m_ShownBestScore)
        {
            m_ShownBestScore = Role.BestScore;
            m_HighScoreTxt.SetNumber(Role.BestScore);
        }
        m_HighTipsTrans?.SetActive(Role.newScore);
    }

    void OnClearMuiltComplete() => m_ClearTxt?.Node.SetActive(false);

    // what the displays show after every settled round is made once: the captions by count, the caption's
    // rise and the level bar's move played again, the best score written only when it changed
    readonly List<string> m_ComboTexts = new();
    readonly string?[] m_ClearTexts = new string?[5];
    Tween? m_ClearRiseTween;
    Tween? m_LvSliderTween;
    long m_ShownBestScore = long.MinValue;

    /// <summary>The combo caption of a count; the captions are made in runs (up to twice the count), so a growing combo rarely makes one.</summary>
    string ComboText(int times)
    {
        if (times >= m_ComboTexts.Count)
            for (int n = m_ComboTexts.Count, end = Math.Max(16, 2 * times); n <= end; n++) m_ComboTexts.Add(CommonTools.GetLanguage(ComboMessage, n));
        return m_ComboTexts[times];
    }

    /// <summary>The caption of one to four lines cleared.</summary>
    string ClearText(int lines) =>
        lines < m_ClearTexts.Length ? m_ClearTexts[lines] ??= CommonTools.GetLanguage(ComboMessage + lines) : CommonTools.GetLanguage(ComboMessage + lines);

    void UpdateRestTime()
    {
        if (m_TimeTxt != null)
        {
            m_TimeTxt.Color = m_RestTime <= RedTimeFrom ? s_TimeWarningColor : m_TimeInitColor;
            // the label shows whole seconds: it is written only when the shown second changes
            int shown = (int)m_RestTime;
            if (shown != m_ShownTime)
            {
                m_ShownTime = shown;
                m_TimeTxt.SetNumber(shown);
            }
            m_TimeTxt.Node.Parent?.SetActive(m_RestTime != -1);
        }
        Group(GameItemType.CrushItem).Button?.Node.SetActive(m_RestTime != -1);
    }

    void UpdateGold()
    {
        m_GoldTxt?.SetNumber(Role.gold);
    }

    /// <summary>The records changed outside the game's flow (a developer cheat): gold and the item bar catch up at once.</summary>
    void OnRecordsChanged()
    {
        m_LastGold = Role.gold;
        UpdateGold();
        UpdateItemsLockState();
        UpdateItemsCount();
        UpdateAdsButton();
    }

    void AddGoldUpdate()
    {
        if (m_LastGold >= Role.gold) return;
        m_LastGold++;
        m_GoldTxt?.SetNumber(m_LastGold);
    }

    void AddTimeUpdate()
    {
        m_RestTime += 1;
        UpdateRestTime();
    }

    // the flights' callbacks and the bricks of each, made once: a round of pick-ups allocates nothing
    readonly List<Node> m_FlyingBricks = new();
    IconAnimation.OnPlayEachFinished? m_OnGoldLanded, m_OnTimeLanded;
    IconAnimation.OnPlayFinished? m_OnTimeMaxLanded;

    List<Node> FlyingBricks(List<Node> bricks, int index, int count)
    {
        m_FlyingBricks.Clear();
        for (int i = index; i < index + count; i++) m_FlyingBricks.Add(bricks[i]);
        return m_FlyingBricks;
    }

    /// <summary>
    /// Flies, unseen, a piece's worth of gold pick-ups to the gold display and of time pick-ups to the clock
    /// (twice: the seconds a clear adds and those beyond the ceiling fly at once), so that the game's first
    /// pick-ups replay flights made over the count-down instead of copying bricks while the board settles.
    /// </summary>
    /// <remarks>A flight copies a piece's worth of bricks (a few milliseconds the first time in a run): one flight a frame, so that no frame of the count-down stalls.</remarks>
    IEnumerator PrepareFlights()
    {
        PrepareFlight(BrickObject.Type.BrickYellow, m_GoldTrans);
        yield return null;
        PrepareFlight(BrickObject.Type.BrickGreen, m_TimeIconTrans);
        yield return null;
        PrepareFlight(BrickObject.Type.BrickGreen, m_TimeIconTrans);
        // and the capped "MAX" that pick-ups beyond the ceiling show: its punch and its hiding made, not played
        m_TimeMaxPunch = PunchTimeMax(null);
        m_TimeMaxPunch?.Kill();
        m_TimeMaxHiding = After(null, TimeMaxShowTime, m_HideTimeMax ??= HideTimeMax);
        m_TimeMaxHiding.Cancel();
    }

    void PrepareFlight(BrickObject.Type type, Node? target)
    {
        if (target == null) return;
        var bricks = new List<BrickObject>(GlobalConst.MAX_BRICK_STRUCT_LENGTH);
        var nodes = new List<Node>(GlobalConst.MAX_BRICK_STRUCT_LENGTH);
        for (int i = 0; i < GlobalConst.MAX_BRICK_STRUCT_LENGTH; i++)
        {
            bricks.Add(BrickPool.Get(type));
            nodes.Add(bricks[i].Node);
        }
        IconAnimation.Prepare(nodes, target, Node);
        BrickPool.Release(bricks);
    }

    void PlayGetGoldAnim(List<Node> bricks)
    {
        int b = Math.Min(CommonConfig.GetInt(CommonConfig.GoldMaxId) - Role.gold, bricks.Count);
        if (b <= 0 || m_GoldTrans == null) return;
        Role.gold += b;
        Audio.PlayEffect("addgold");
        IconAnimation.Play(FlyingBricks(bricks, 0, b), m_GoldTrans, Node, null, m_OnGoldLanded ??= AddGoldUpdate, 1);
    }

    /// <summary>
    /// Green pick-ups fly to the clock, each adding a second up to the time ceiling; the ones beyond it fly
    /// too, add nothing, and the clock shows a capped "MAX" when they arrive, so a player sees why.
    /// </summary>
    void PlayGetTimeAnim(List<Node> bricks)
    {
        if (m_TimeIconTrans == null || bricks.Count == 0) return;
        int b = Math.Clamp(CommonConfig.GetInt(CommonConfig.TimeMaxId) - (int)m_RestTime, 0, bricks.Count);
        Audio.PlayEffect("addtime");
        if (b > 0) IconAnimation.Play(FlyingBricks(bricks, 0, b), m_TimeIconTrans, Node, null, m_OnTimeLanded ??= AddTimeUpdate, 1);
        if (b < bricks.Count) IconAnimation.Play(FlyingBricks(bricks, b, bricks.Count - b), m_TimeIconTrans, Node, m_OnTimeMaxLanded ??= ShowTimeMax, null, 1);
    }

    const float TimeMaxShowTime = 1.2f;

    void ShowTimeMax()
    {
        if (m_TimeMaxTrans == null || m_TimeMaxTrans.IsDestroyed) return;
        m_TimeMaxTrans.SetActive(true);
        m_TimeMaxTrans.KillTweens();
        m_TimeMaxTrans.LocalScale = Vector3.One;
        m_TimeMaxPunch = PunchTimeMax(m_TimeMaxPunch);
        m_TimeMaxHiding = After(m_TimeMaxHiding, TimeMaxShowTime, m_HideTimeMax ??= HideTimeMax);
    }

    // every pick-up beyond the ceiling shows "MAX" again: its punch and its hiding are played again, not made
    Tween? m_TimeMaxPunch;
    TimerHandle? m_TimeMaxHiding;
    Action? m_HideTimeMax;

    Tween? PunchTimeMax(Tween? earlier) => PunchAgain(earlier, m_TimeMaxTrans, new Vector3(0.4f, 0.4f, 0), 0.5f, 2, 1);

    void HideTimeMax() => m_TimeMaxTrans?.SetActive(false);

    void UpdateLevel()
    {
        // every settled round refreshes the level: its captions are written only when it changed
        if (m_Level == m_ShownLevel) return;
        m_ShownLevel = m_Level;
        ShowLevel(m_CurLvTxt, m_Level);
        ShowLevel(m_NextLvTxt, m_Level + 1);
    }

    static void ShowLevel(Label? caption, int level) => caption?.SetText("Lv", level, []);

    int m_ShownLevel = int.MinValue;

    void UpdateNeed()
    {
        int had = Battle.GetHadClearLine(), need = Battle.GetClearLineNeed();
        m_CurExpTxt?.SetNumber(had);
        m_TotalExpTxt?.SetNumber(need);
        if (m_LvSlider != null && need > 0)
        {
            Scene.Tweens.KillTarget(m_LvSlider);
            float progress = (float)had / need;
            if (m_LvSliderTween == null || !m_LvSliderTween.ReplayTo(progress)) m_LvSliderTween = m_LvSlider.ValueTo(progress, 0.5f);
        }
    }

    void UpdatePreview()
    {
        var preview = Battle.GetPreview();
        if (preview == null || m_NextTrans == null) return;
        m_NextTrans.LocalPosition = GlobalConst.GetPreviewPosition(preview.StructType);
        preview.Parent = m_NextTrans;
        preview.InitPosition = System.Numerics.Vector3.Zero;
        preview.CreateBricks();
        preview.UpdateStruct();
    }
}
