using System.Globalization;
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Shell;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// The dialog of a lost game: play again, go to the main menu, or continue once by watching a rewarded
/// advert. It freezes scaled time while open and hands the choice back through the opener's action.
/// Arguments: the result action, the continues left, the reason text, and the game's figures (score, best
/// score, level reached, whether this game set the best), which show when given.
/// </summary>
public sealed class FailurePanel : Panel
{
    public enum DialogResult
    {
        Retry = 0,
        MainMenu = 1,
        Continue = 2,
    }

    Action<DialogResult>? m_DialogResult;
    Button? m_RetryButton;
    Button? m_MainMenuButton;
    Button? m_AdsButton;
    Label? m_HeartNumTxt;
    int m_Heart;
    Label? m_TitleTxt;
    Label? m_ScoreTxt;
    Label? m_BestTxt;
    Label? m_LevelTxt;
    Node? m_NewBestTrans;
    Node? m_FiguresTrans;

    protected override UILayer GetDefaultLayer() => UILayer.Hud;

    protected override void OnAwake()
    {
        m_RetryButton = FindInRoot<Button>("Panel/RetryButton");
        m_MainMenuButton = FindInRoot<Button>("Panel/ReturnButton");
        m_AdsButton = FindInRoot<Button>("Panel/AdsButton");
        m_HeartNumTxt = m_AdsButton?.Node.FindDeep("Num")?.GetComponent<Label>();
        m_TitleTxt = FindInRoot<Label>("Panel/Text");
        m_FiguresTrans = FindInRoot("Panel/Figures");
        m_ScoreTxt = FindInRoot<Label>("Panel/Figures/Score");
        m_BestTxt = FindInRoot<Label>("Panel/Figures/Best");
        m_LevelTxt = FindInRoot<Label>("Panel/Figures/Level");
        m_NewBestTrans = FindInRoot("Panel/Figures/NewBest");
    }

    protected override void OnOpen()
    {
        AudioPlayer.Instance.PlayEffect("fail");
        m_DialogResult = m_Args.Length > 0 ? m_Args[0] as Action<DialogResult> : null;
        m_Heart = m_Args.Length > 1 && m_Args[1] is int heart ? heart : 0;
        string reason = m_Args.Length > 2 && m_Args[2] is string text ? text : "";
        if (m_TitleTxt != null) m_TitleTxt.Text = reason;
        if (m_HeartNumTxt != null) m_HeartNumTxt.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", m_Heart);
        m_AdsButton?.Node.SetActive(m_Heart > 0);
        if (m_Heart <= 0) CloseUpOverAdsButton();
        ShowFigures();
        Scene.Time.TimeScale = 0;
    }

    /// <summary>
    /// Without its advert button the window closes up over the button's place: the buttons below it move up
    /// by one button step and the window loses that step at its foot (its top stays put), so no empty band
    /// is left between the figures and "Play Again". Runs once: each opening builds the dialog afresh.
    /// </summary>
    void CloseUpOverAdsButton()
    {
        var panel = FindInRoot("Panel")?.Rect;
        var ads = m_AdsButton?.Node.Rect;
        var retry = m_RetryButton?.Node.Rect;
        if (panel == null || ads == null || retry == null) return;
        float step = ads.AnchoredPosition.Y - retry.AnchoredPosition.Y;
        // the children stand on the window's centre, which rises by half the step
        foreach (var child in panel.Node.Children)
            if (child.Rect is { } rect)
                rect.AnchoredPosition += new Vector2(0, rect.AnchoredPosition.Y < ads.AnchoredPosition.Y ? step / 2 : -step / 2);
        panel.SizeDelta -= new Vector2(0, step);
        panel.AnchoredPosition += new Vector2(0, step / 2);
    }

    void ShowFigures()
    {
        bool given = m_Args.Length > 6 && m_Args[3] is int && m_Args[4] is int && m_Args[5] is int && m_Args[6] is bool;
        m_FiguresTrans?.SetActive(given);
        if (!given) return;
        m_ScoreTxt?.SetNumber((int)m_Args[3]);
        m_BestTxt?.SetNumber((int)m_Args[4]);
        m_LevelTxt?.SetNumber((int)m_Args[5]);
        bool newBest = (bool)m_Args[6];
        m_NewBestTrans?.SetActive(newBest);
        if (newBest && m_BestTxt != null) m_BestTxt.Color = s_NewBestColor;
    }

    static readonly Engine.Graphics.Color s_NewBestColor = new(0.85f, 0.55f, 0f, 1f);

    protected override void AddEvents()
    {
        m_RetryButton?.OnClick.AddListener(OnRetryButtonClick);
        m_MainMenuButton?.OnClick.AddListener(OnMainMenuButtonClick);
        m_AdsButton?.OnClick.AddListener(OnAdsButtonClick);
        ControlManager.Instance.AddControl(ControlManager.ControlType.Confirm, OnRetryButtonClick);
        ControlManager.Instance.AddControl(ControlManager.ControlType.Back, OnMainMenuButtonClick);
    }

    protected override void RemoveEvents()
    {
        m_RetryButton?.OnClick.RemoveListener(OnRetryButtonClick);
        m_MainMenuButton?.OnClick.RemoveListener(OnMainMenuButtonClick);
        m_AdsButton?.OnClick.RemoveListener(OnAdsButtonClick);
        if (!ControlManager.HasInstance) return;
        ControlManager.Instance.RemoveControl(ControlManager.ControlType.Confirm, OnRetryButtonClick);
        ControlManager.Instance.RemoveControl(ControlManager.ControlType.Back, OnMainMenuButtonClick);
    }

    // the advert button is drawn grey while no advert is ready; touched only when that changes
    bool? m_AdsGray;

    protected override void Update()
    {
        if (m_Heart <= 0 || m_AdsButton == null) return;
        bool gray = !AdsHelper.IsAdsReady(false);
        if (m_AdsGray == gray) return;
        m_AdsGray = gray;
        UIGray.SetGrayRecursively(m_AdsButton.Node, gray, true);
    }

    void OnRetryButtonClick() => Leave(DialogResult.Retry, true);

    void OnMainMenuButtonClick() => Leave(DialogResult.MainMenu, true);

    void OnAdsButtonClick()
    {
        AudioPlayer.Instance.PlayEffect("btnEffect1");
        if (!AdsHelper.IsAdsReady(true)) return;
        AdsHelper.ShowAds(OnAdsFinish, caption: CommonTools.GetLanguage(AdsHelper.ContinueCaption));
    }

    void OnAdsFinish()
    {
        // the advert may end after the dialog was left some other way
        if (IsDestroyed || Node.IsDestroyed) return;
        Leave(DialogResult.Continue, false);
    }

    void Leave(DialogResult result, bool click)
    {
        if (m_DialogResult == null) return;
        AudioPlayer.Instance.StopLastEffect();
        if (click) AudioPlayer.Instance.PlayEffect("btnEffect1");
        var action = m_DialogResult;
        m_DialogResult = null;
        UIManager.Instance.Close<FailurePanel>();
        action?.Invoke(result);
    }

    protected override void OnClose() => Scene.Time.TimeScale = 1;
}
