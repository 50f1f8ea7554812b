using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Localization;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Menus;

/// <summary>
/// The main menu: the menu music, a short opening in which two lines sweep across, then the buttons to
/// play, open the settings and open the shop, with the player's best score and highest level. The
/// template shows "AnimationRoot" and hides "Content"; the opening swaps them, so no button can be pressed
/// during its 0.6 s.
/// </summary>
public sealed class LoginPanel : Panel
{
    public const string LanguageFile = "Login";
    public const float AnimationDuration = 0.6f;
    static readonly Vector3 s_Line1End = new(558, -246, 0);
    static readonly Vector3 s_Line2End = new(-558, -246, 0);

    Node? m_ContentTrans;
    Button? m_StartButton;
    Button? m_SettingButton;
    Button? m_ShopButton;
    Node? m_AnimationRoot;
    Node? m_Line1Trans;
    Node? m_Line2Trans;
    Label? m_BestScoreLabel;
    Label? m_HighestLevelLabel;

    public Button? StartButton => m_StartButton;
    public Button? SettingButton => m_SettingButton;
    public Button? ShopButton => m_ShopButton;

    protected override void OnAwake()
    {
        m_ContentTrans = FindInRoot("Content");
        m_StartButton = FindInRoot<Button>("Content/StartButton");
        m_SettingButton = FindInRoot<Button>("Content/SettingButton");
        m_ShopButton = FindInRoot<Button>("Content/ShopButton");
        m_AnimationRoot = FindInRoot("AnimationRoot");
        m_Line1Trans = FindInRoot("AnimationRoot/Line1");
        m_Line2Trans = FindInRoot("AnimationRoot/Line2");
        m_BestScoreLabel = FindInRoot<Label>("Content/Records/BestScore");
        m_HighestLevelLabel = FindInRoot<Label>("Content/Records/HighestLevel");
    }

    protected override void AddEvents()
    {
        m_StartButton?.OnClick.AddListener(OnStartClick);
        m_SettingButton?.OnClick.AddListener(OnSettingClick);
        m_ShopButton?.OnClick.AddListener(OnShopClick);
    }

    protected override void RemoveEvents()
    {
        m_StartButton?.OnClick.RemoveListener(OnStartClick);
        m_SettingButton?.OnClick.RemoveListener(OnSettingClick);
        m_ShopButton?.OnClick.RemoveListener(OnShopClick);
    }

    protected override void OnOpen()
    {
        AudioPlayer.Instance.PlayBG("login", true);
        ShowRecords();
        DoAnimation1();
    }

    void ShowRecords()
    {
        var role = GlobalData.Instance.RoleData;
        if (m_BestScoreLabel != null) LanguageUtility.SetLocalizationString(m_BestScoreLabel, LanguageFile, "bestScore", role.BestScore);
        if (m_HighestLevelLabel != null) LanguageUtility.SetLocalizationString(m_HighestLevelLabel, LanguageFile, "highestLevel", role.levelMaxLv);
    }

    void DoAnimation1()
    {
        var sequence = Scene.Tweens.Sequence();
        if (m_Line1Trans != null) sequence.Insert(0f, m_Line1Trans.LocalMoveTo(s_Line1End, AnimationDuration));
        if (m_Line2Trans != null) sequence.Insert(0f, m_Line2Trans.LocalMoveTo(s_Line2End, AnimationDuration));
        // a sequence without tweens still lasts the opening, so the buttons come in on time
        if (m_Line1Trans == null && m_Line2Trans == null) sequence.AppendInterval(AnimationDuration);
        sequence.SetTarget(Node);
        sequence.OnComplete(OnAnimation1Complete);
    }

    void OnAnimation1Complete()
    {
        m_AnimationRoot?.SetActive(false);
        m_ContentTrans?.SetActive(true);
    }

    void OnStartClick()
    {
        // the start-up bench times the program to this line: the first click the menu answers
        Scene.Log.Info("Main menu: Play");
        AudioPlayer.Instance.PlayEffect("btnEffect1");
        UIManager.Instance.Close<LoginPanel>();
        UIManager.Instance.Open<BattlePanel>();
    }

    // settings and shop open above the menu, which stays open with its music
    void OnSettingClick()
    {
        AudioPlayer.Instance.PlayEffect("btnEffect1");
        UIManager.Instance.Open<SettingPanel>();
    }

    void OnShopClick()
    {
        AudioPlayer.Instance.PlayEffect("btnEffect1");
        UIManager.Instance.Open<ShopPanel>();
    }
}
