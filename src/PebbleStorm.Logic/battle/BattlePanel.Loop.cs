using System.Globalization;
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Timing;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Localization;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Rules;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Battle;

// The game loop: count-down, rounds, level-ups, losses and continues, pause.
public sealed partial class BattlePanel
{
    const float UpgradeEffectTime = 1.8f;
    const float UpgradeFlashTime = 0.3f;
    const int UpgradeCaptionSize = 90;

    // the last loss was by time: its continue must give time back
    bool m_LostByTime;

    /// <summary>Seconds a continue after a time-out grants: the time limit of an ordinary level.</summary>
    const float ContinueTime = 60f;

    void DoCounter()
    {
        if (m_CounterNumber <= 0)
        {
            m_CounterTrans?.SetActive(false);
            if (IsFirstGame)
            {
                BeginGuide();
                return;
            }
            BeginGame();
            return;
        }
        Enter(BattlePhase.CountDown);
        m_CounterTrans?.SetActive(true);
        if (m_NumberTxt == null)
        {
            // without the caption the count still takes its time
            m_CounterNumber--;
            After(0.8f, DoCounter);
            return;
        }
        m_NumberTxt.Text = string.Format("{0}", m_CounterNumber);
        m_CounterNumber--;
        var node = m_NumberTxt.Node;
        node.KillTweens();
        node.LocalScale = Vector3.One;
        node.PunchScale(new Vector3(0.8f), 0.8f, 3, 0.5f).OnComplete(DoCounter);
    }

    void BeginGame()
    {
        SetRunning();
        NextRound();
    }

    void NextRound()
    {
        Enter(BattlePhase.Settling);
        Battle.SettleRound(m_OnSettleComplete ??= OnSettleComplete, false);
    }

    // the round's continuations, made once: a round ends with each of them
    Action? m_OnSettleComplete;
    Action? m_NextRound;

    void UpdateBrickCoord()
    {
        if (Battle.CanCurrentDrop()) Battle.MoveDown();
        else
        {
            Audio.PlayEffect("dock");
            NextRound();
        }
    }

    void OnSettleComplete()
    {
        if (Battle.IsLose())
        {
            LoseGame(false);
            return;
        }
        int oldLevel = m_Level;
        m_Level = Battle.GetLevel();
        UpdateLevel();
        if (m_Level > 1 && m_Level > oldLevel)
        {
            if (m_RestTime != -1) m_RestTime += Battle.GetTimeLimit();
            UpdateNeed();
            UpdateRestTime();
            DoUpgradeEffect();
            return;
        }
        SetRunning();
        UpdateScore();
        UpdateNeed();
        DropNew();
    }

    /// <summary>
    /// The one place that changes the phase. A closed screen enters nothing, and a lost game nothing but a
    /// continue (or the close), so a late callback can neither revive a finished game nor act on the next.
    /// A game entered into <see cref="BattlePhase.Running"/> under a dialog runs when the dialog closes.
    /// </summary>
    void Enter(BattlePhase next)
    {
        if (m_Phase == BattlePhase.Closed) return;
        if (m_Phase == BattlePhase.Lost && next is not (BattlePhase.Continuing or BattlePhase.Closed)) return;
        m_Phase = next;
    }

    void SetRunning() => Enter(BattlePhase.Running);

    /// <summary>Stops a running game where it stands (the tutorial waiting for the player); any other phase goes on.</summary>
    void Hold()
    {
        if (m_Phase == BattlePhase.Running) Enter(BattlePhase.Held);
    }

    /// <summary>Opens one of the screen's dialogs over the game; the game stops until it closes.</summary>
    void ShowDialog(BattleDialog dialog) => m_Dialog = dialog;

    /// <summary>
    /// Closes the dialog that stands over the game. A loss that came about under it opens its own dialog
    /// now; otherwise the game goes on in the phase it reached meanwhile.
    /// </summary>
    void CloseDialog()
    {
        m_Dialog = BattleDialog.None;
        if (m_GameOver) OpenFailureDialog();
    }

    /// <summary>A delayed call that ends with the screen: closing it cancels what is still to come.</summary>
    void After(float seconds, Action callback) => After(null, seconds, callback);

    /// <summary><see cref="After(float, Action)"/> through the handle of an earlier call, so that a call made over and over allocates nothing.</summary>
    TimerHandle After(TimerHandle? earlier, float seconds, Action callback)
    {
        var handle = Scene.Timers.Once(earlier, seconds, callback);
        if (!m_Timers.Contains(handle))
        {
            m_Timers.RemoveAll(static t => !t.IsActive);
            m_Timers.Add(handle);
        }
        return handle;
    }

    void DropNew()
    {
        if (m_OnDragging)
        {
            m_CanDrag = false;
            Battle.ResetDropDelta();
        }
        // a held Down key soft-drops only the piece it was pressed for
        if (m_KeySoftDrop)
        {
            m_KeySoftDrop = false;
            Battle.ResetDropDelta();
        }
        Battle.DropNew();
        UpdatePreview();
        UpdateNeed();
    }

    void DoUpgradeEffect()
    {
        Enter(BattlePhase.Settling);
        m_CurLvPunch = PunchAgain(m_CurLvPunch, m_CurLvTxt?.Node, new Vector3(2), 0.5f, 3, 1);
        m_NextLvPunch = PunchAgain(m_NextLvPunch, m_NextLvTxt?.Node, new Vector3(2), 0.5f, 3, 1);
        m_CounterTrans?.SetActive(true);
        if (m_NumberTxt != null)
        {
            ShowLevelBanner(m_NumberTxt, m_Level);
            m_NumberTxt.FontSize = UpgradeCaptionSize;
            m_NumberTxt.Node.KillTweens();
            m_NumberTxt.Node.LocalScale = Vector3.One;
            m_BannerPunch = PunchAgain(m_BannerPunch, m_NumberTxt.Node, new Vector3(0.8f), 0.8f, 3, 0.5f);
        }
        PlayEffect(m_UpgradeEffect, UpgradeEffectTime, m_OnAchieveLevelComplete ??= OnAchieveLevelComplete);
        PlayEffect(m_BGUpgradeEffect2, UpgradeFlashTime, null);
        Battle.AccLevel(-1);
        Battle.SettleRound(m_OnSettleClearComplete ??= OnSettleClearComplte, true);
    }

    Action? m_OnAchieveLevelComplete, m_OnSettleClearComplete;

    /// <summary>
    /// The banner's "Level N" in the player's language. A caption with one "{0}" and no other braces is
    /// written into the label around the number without making a string; any other goes through string.Format.
    /// </summary>
    void ShowLevelBanner(Label banner, int level)
    {
        string format = LanguageManager.Instance.GetString("Battle", "levelBanner") ?? "Level {0}";
        if (!ReferenceEquals(format, m_BannerFormat))
        {
            m_BannerFormat = format;
            int at = format.IndexOf("{0}", StringComparison.Ordinal);
            m_BannerSplit = at >= 0 && format.AsSpan(0, at).IndexOfAny('{', '}') < 0 && format.AsSpan(at + 3).IndexOfAny('{', '}') < 0 ? at : -1;
        }
        if (m_BannerSplit >= 0) banner.SetText(format.AsSpan(0, m_BannerSplit), level, format.AsSpan(m_BannerSplit + 3));
        else banner.Text = string.Format(CultureInfo.InvariantCulture, format, level);
    }

    string? m_BannerFormat;
    int m_BannerSplit;

    // a level-up's punches play again at every level-up instead of being made anew
    Tween? m_CurLvPunch, m_NextLvPunch, m_BannerPunch;

    /// <summary>Plays <paramref name="earlier"/> again when it has ended; otherwise (the first time, or while it still plays) a new punch of <paramref name="node"/>.</summary>
    static Tween? PunchAgain(Tween? earlier, Node? node, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        if (node == null) return earlier;
        if (earlier != null && earlier.Target == node && earlier.Replay()) return earlier;
        return node.PunchScale(punch, duration, vibrato, elasticity);
    }

    /// <summary>Plays a one-shot effect; without the effect the callback still comes after its time.</summary>
    void PlayEffect(UIEffect? effect, float duration, Action? onPlayComplete)
    {
        if (effect != null && !effect.IsDestroyed) effect.Play(duration, onPlayComplete);
        else if (onPlayComplete != null) After(duration, onPlayComplete);
    }

    void OnSettleClearComplte()
    {
        SetRunning();
        UpdateScore();
        UpdatePreview();
        DropNew();
    }

    void OnAchieveLevelComplete()
    {
        m_CounterTrans?.SetActive(false);
        int itemId = InventoryUtils.GetNextUnlockItemId();
        // one dialog at a time: an item unlocked while another dialog is up, or after the loss, is announced at the next level
        if (itemId == -1 || m_OpenMenu || m_GameOver)
        {
            UpdateItemsLockState();
            return;
        }
        ShowDialog(BattleDialog.NewItem);
        UIManager.Instance.Open<GetNewItemPanel>(itemId, GetTargetTrans((GameItemType)itemId)!, Node, (Action)OnGetItemComplte);
    }

    void OnGetItemComplte()
    {
        CloseDialog();
        UpdateItemsLockState();
        UpdateItemsCount();
        UpdateItemsAnim(true);
    }

    /// <summary>
    /// Ends the game: once, until a continue. The failure dialog opens now, or when the dialog that is open
    /// meanwhile closes, so no two dialogs stand over the board and nothing starts the game under them.
    /// </summary>
    void LoseGame(bool isTime)
    {
        if (m_GameOver || m_Closed) return;
        Enter(BattlePhase.Lost);
        m_LostByTime = isTime;
        if (!m_OpenMenu) OpenFailureDialog();
    }

    void OpenFailureDialog()
    {
        ShowDialog(BattleDialog.Failure);
        Audio.StopBG();
        UIManager.Instance.Open<FailurePanel>((Action<FailurePanel.DialogResult>)OnFailureDialogResult, m_Health,
            CommonTools.GetLanguage(m_LostByTime ? 30 : 29), (int)Battle.GetScore(), Role.BestScore, m_Level, Role.newScore);
    }

    void OnFailureDialogResult(FailurePanel.DialogResult result)
    {
        m_Dialog = BattleDialog.None;
        switch (result)
        {
            case FailurePanel.DialogResult.Retry:
                UIManager.Instance.Close<BattlePanel>();
                UIManager.Instance.Open<BattlePanel>();
                break;
            case FailurePanel.DialogResult.MainMenu:
                UIManager.Instance.Close<BattlePanel>();
                UIManager.Instance.Open<LoginPanel>();
                break;
            case FailurePanel.DialogResult.Continue:
                Enter(BattlePhase.Continuing);
                m_Health = 0;
                // a continue after a time-out would lose again on the next frame with the clock at zero
                if (m_LostByTime && m_RestTime != -1) m_RestTime = ContinueTime;
                UpdateRestTime();
                Battle.ReplateCurrentBricks(BrickObject.Type.BrickBlack, OnContinueComplete);
                break;
        }
    }

    void OnContinueComplete() => Battle.SettleRound(OnContinueSettleComplete, true);

    void OnContinueSettleComplete()
    {
        Audio.PlayBG("pebbleStorm", true);
        SetRunning();
        // after a time-out the piece that was falling is still in the air: it falls on instead of being
        // locked where it hangs; after an overflow the next piece comes in through a settlement
        if (Battle.GetCurrent() == null) NextRound();
    }

    void OnPauseButtonClick()
    {
        Audio.PlayEffect("btnEffect1");
        PauseBattle();
    }

    void PauseBattle()
    {
        if (m_OpenMenu || m_GameOver || m_Closed || m_GuideStep != 0) return;
        ShowDialog(BattleDialog.Pause);
        Audio.StopBG();
        UIManager.Instance.Open<PausePanel>((Action<PausePanel.DialogResult>)OnPauseDialogResult);
    }

    void OnPauseDialogResult(PausePanel.DialogResult result)
    {
        switch (result)
        {
            case PausePanel.DialogResult.Resume:
                // a settlement that ran on under the dialog may have lost the game: its dialog comes now;
                // while the count-down or a settlement is still on, its end starts the game
                CloseDialog();
                if (!m_GameOver) Audio.ResumeBG();
                break;
            case PausePanel.DialogResult.MainMenu:
                m_Dialog = BattleDialog.None;
                UIManager.Instance.Close<BattlePanel>();
                UIManager.Instance.Open<LoginPanel>();
                break;
        }
    }
}
