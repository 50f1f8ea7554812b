using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Menus;

/// <summary>
/// The main menu: the "login" music, two lines that sweep across the screen for 0.6 s, then the buttons
/// to start a game, open the settings and open the shop. The buttons stay hidden while the lines run,
/// so nothing can be pressed before the menu has settled.
/// </summary>
public sealed class LoginPanel : Panel
{
    public const string Music = "login";
    public const float AnimationSeconds = 0.6f;
    public static readonly Vector3 Line1End = new(558, -246, 0);
    public static readonly Vector3 Line2End = new(-558, -246, 0);

    Node? m_ContentTrans;
    Button? m_StartButton;
    Button? m_SettingButton;
    Button? m_ShopButton;
    Node? m_AnimationRoot;
    Node? m_Line1Trans;
    Node? m_Line2Trans;

    protected override void OnAwake()
    {
        m_ContentTrans = FindInRoot("Content");
        m_StartButton = FindInRoot<Button>("Content/StartButton");
        m_SettingButton = FindInRoot<Button>("Content/SettingButton");
        m_ShopButton = FindInRoot<Button>("Content/ShopButton");
        m_AnimationRoot = FindInRoot("AnimationRoot");
        m_Line1Trans = FindInRoot("AnimationRoot/Line1");
        m_Line2Trans = FindInRoot("AnimationRoot/Line2");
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
        AudioPlayer.Instance.PlayBG(Music, true);
        DoAnimation1();
    }

    void DoAnimation1()
    {
        var s = Scene.Tweens.Sequence();
        // a menu closed while its lines still run takes the animation with it
        s.SetTarget(Node);
        if (m_Line1Trans != null) s.Insert(0, m_Line1Trans.LocalMoveTo(Line1End, AnimationSeconds));
        if (m_Line2Trans != null) s.Insert(0, m_Line2Trans.LocalMoveTo(Line2End, AnimationSeconds));
        s.OnComplete(OnAnimation1Complete);
    }

    void OnAnimation1Complete()
    {
        m_AnimationRoot?.SetActive(false);
        m_ContentTrans?.SetActive(true);
    }

    void OnStartClick()
    {
        AudioPlayer.Instance.PlayEffect("btnEffect1");
        UIManager.Instance.Close<LoginPanel>();
        UIManager.Instance.Open<BattlePanel>();
    }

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
