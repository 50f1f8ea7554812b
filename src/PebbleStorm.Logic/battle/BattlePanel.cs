using System.Collections;
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Resources;
using PebbleStorm.Logic.Rules;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// The game screen: it drives <see cref="BattleManager"/> through the cycle of a game (a piece comes in,
/// falls, settles), counts the time limit down, and shows everything around the board. This file holds the
/// fields, the bindings to the template and the panel's life; the loop, the input, the items bar, the
/// displays and the tutorial each have their own file.
/// <para>One value says what the game is doing (<see cref="BattlePhase"/>), and <c>Enter</c> is the only
/// place that changes it; a second value says which dialog stands over the game. <c>m_StartGame</c> (pieces
/// fall, time runs, input acts) and <c>m_OpenMenu</c> (a dialog is open) are read from the two. A lost game
/// enters nothing but a continue, and a closed screen nothing at all; a closed screen's timers are cancelled
/// and the rules engine ends the animations of its game.</para>
/// </summary>
public sealed partial class BattlePanel : Panel, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    const string IconAtlas = "Icon/Bricks";
    // A full board with its pieces, bursts, flying pick-ups and scores draws about a thousand commands
    const int DrawCommands = 2048;

    Node? m_StartTrans;
    Node? m_CounterTrans;
    Node? m_NextTrans;
    Label? m_NumberTxt;
    Button? m_PauseButton;
    Node? m_EffectRoot2Trans;
    Label? m_ScoreTxt;
    Label? m_HighScoreTxt;
    Node? m_HighTipsTrans;
    Label? m_TimeTxt;
    Node? m_TimeIconTrans;
    // the capped "MAX" beside the clock, when greens are cleared with the time at its ceiling
    Node? m_TimeMaxTrans;
    Color m_TimeInitColor = Color.White;
    Node? m_ComboTrans;
    Label? m_ComboTxt;
    Label? m_ClearTxt;
    Color m_ClearInitColor = Color.White;
    Label? m_CurLvTxt;
    Label? m_NextLvTxt;
    Label? m_CurExpTxt;
    Label? m_TotalExpTxt;
    Slider? m_LvSlider;
    UIEffect? m_UpgradeEffect;
    UIEffect? m_BGUpgradeEffect2;
    NumbersScrollEffect? m_NumberScrollEffect;
    Node? m_GoldLayoutTrans;
    Node? m_GoldTrans;
    Label? m_GoldTxt;

    // the six item groups, in the bar's order: Time, Change, Filled, Gravity, Bomb, Virus
    readonly ItemGroup[] m_ItemGroups =
    [
        new(GameItemType.CrushItem, "TimeButton", BrickStruct.SubBrickType.White, 9),
        new(GameItemType.SwitchItem, "ChangeButton", BrickStruct.SubBrickType.Orange, 11),
        new(GameItemType.FilledItem, "FilledButton", BrickStruct.SubBrickType.Pink, 14),
        new(GameItemType.GravityItem, "GravityButton", BrickStruct.SubBrickType.Violet, 13),
        new(GameItemType.BombItem, "BombButton", BrickStruct.SubBrickType.Black, 12),
        new(GameItemType.VirusItem, "VirusButton", BrickStruct.SubBrickType.Gray, 15),
    ];

    BrickChooser m_Chooser = BrickChooser.Unbound;

    Node? m_GuideRoot;
    Node? m_GuideCursorTrans;
    Button? m_GuideButton;
    Label? m_GuideTxt;
    Color m_GuideColor = Color.White;
    int m_GuideStep;

    int m_CounterNumber;
    BattlePhase m_Phase = BattlePhase.CountDown;
    BattleDialog m_Dialog = BattleDialog.None;
    bool m_StartGame => m_Phase == BattlePhase.Running && m_Dialog == BattleDialog.None;
    bool m_OpenMenu => m_Dialog != BattleDialog.None;
    bool m_GameOver => m_Phase == BattlePhase.Lost;
    bool m_Closed => m_Phase == BattlePhase.Closed;
    readonly List<Engine.Timing.TimerHandle> m_Timers = new();
    float m_LastUpdateTime;
    int m_Level = 1;
    float m_RestTime;
    int m_ShownTime = int.MinValue;
    float m_CurScore;
    int m_ComboTimes;
    int m_LastGold;
    int m_Health = 1;

    Vector2 m_LastDragPos;
    bool m_OnDragging;
    bool m_CanDrag = true;
    Vector2 m_DragDir;
    float m_LastProcessInputTime;

    static BattleManager Battle => BattleManager.Instance;
    static RoleData Role => GlobalData.Instance.RoleData;
    static InventoryData Inventory => GlobalData.Instance.InventoryData;
    static AudioPlayer Audio => AudioPlayer.Instance;
    float Clock => Scene.Time.RealtimeSinceStartup;

    // ---- what tests and tools may read -------------------------------------------------------------------

    public bool IsGameRunning => m_StartGame;
    public bool IsMenuOpen => m_OpenMenu;
    public bool IsGameOver => m_GameOver;
    public BattlePhase Phase => m_Phase;
    public BattleDialog OpenDialog => m_Dialog;
    public int Level => m_Level;
    public float RestTime => m_RestTime;
    public int ComboTimes => m_ComboTimes;
    public int Health => m_Health;
    public int GuideStep => m_GuideStep;
    public int CounterNumber => m_CounterNumber;

    // ---- panel life --------------------------------------------------------------------------------------

    protected override void OnAwake()
    {
        m_StartTrans = FindInRoot("Matrix/StartPoint");
        m_CounterTrans = FindInRoot("Counter");
        m_NumberTxt = FindInRoot<Label>("Counter/Number");
        m_ScoreTxt = FindInRoot<Label>("Score");
        if (m_ScoreTxt != null)
            m_NumberScrollEffect = m_ScoreTxt.Node.GetComponent<NumbersScrollEffect>() ?? m_ScoreTxt.Node.AddComponent<NumbersScrollEffect>();
        m_HighScoreTxt = FindInRoot<Label>("HighScore");
        m_HighTipsTrans = FindInRoot("HighTips");
        m_HighTipsTrans?.PunchScale(new Vector3(0.2f, 0.2f, 1), 0.8f, 2, 1).SetLoops(-1, LoopType.Yoyo);
        m_NextTrans = FindInRoot("Next");
        if (m_NextTrans != null) m_NextTrans.LocalScale = new Vector3(GlobalConst.PREVIEW_ROOT_SCALE);
        m_PauseButton = FindInRoot<Button>("PauseButton");
        m_EffectRoot2Trans = FindInRoot("Effect2");
        m_CurLvTxt = FindInRoot<Label>("LevelLayout/Title");
        m_NextLvTxt = FindInRoot<Label>("LevelLayout/Title2");
        m_CurExpTxt = FindInRoot<Label>("LevelLayout/Slider/CurTxt");
        m_TotalExpTxt = FindInRoot<Label>("LevelLayout/Slider/TotalTxt");
        m_LvSlider = FindInRoot<Slider>("LevelLayout/Slider");
        m_TimeTxt = FindInRoot<Label>("TimeLayout/Text");
        m_TimeIconTrans = FindInRoot("TimeLayout/IconRoot/Icon");
        m_TimeMaxTrans = FindInRoot("TimeLayout/Max");
        if (m_TimeTxt != null) m_TimeInitColor = m_TimeTxt.Color;

        m_Chooser = BrickChooser.Bind(Node.Find("SelectBrick"));

        var combo = FindInRoot("Combo");
        m_ComboTrans = combo;
        m_ComboTxt = combo?.GetComponent<Label>();
        if (combo != null)
        {
            combo.PunchScale(new Vector3(0.1f, 0.1f, 0), 0.8f, 1, 1).SetLoops(-1, LoopType.Yoyo);
            EffectLoader.LoadUIEffect("UI_combo2", combo);
            combo.SetActive(false);
        }
        m_ClearTxt = FindInRoot<Label>("Clear");
        if (m_ClearTxt != null) m_ClearInitColor = m_ClearTxt.Color;

        m_BGUpgradeEffect2 = LoadHiddenEffect("UI_zhaomo_effect_4");
        m_UpgradeEffect = LoadHiddenEffect("UI_upgrade1");

        m_GoldLayoutTrans = FindInRoot("GoldLayout");
        m_GoldTrans = m_GoldLayoutTrans?.Find("IconRoot/Icon");
        m_GoldTxt = m_GoldLayoutTrans?.Find("Text")?.GetComponent<Label>();

        BindItemGroups();
        m_ItemTipTrans = FindInRoot("ItemTip");
        m_ItemTipTxt = m_ItemTipTrans?.Find("Text")?.GetComponent<Label>();

        m_GuideRoot = Node.Find("GuideRoot");
        m_GuideCursorTrans = m_GuideRoot?.Find("GuideCursor");
        m_GuideTxt = m_GuideRoot?.Find("GuideTips")?.GetComponent<Label>();
        m_GuideButton = m_GuideRoot?.GetComponent<Button>();
        if (m_GuideTxt != null) m_GuideColor = m_GuideTxt.Color;
    }

    UIEffect? LoadHiddenEffect(string name)
    {
        if (m_EffectRoot2Trans == null) return null;
        var effect = EffectLoader.LoadUIEffect(name, m_EffectRoot2Trans);
        if (effect == null) return null;
        effect.Node.LocalPosition = Vector3.Zero;
        effect.Node.SetActive(false);
        return effect;
    }

    protected override void OnOpen()
    {
        Scene.ExpectDrawCommands(DrawCommands);
        Audio.PlayBG("pebbleStorm", true);
        m_Level = m_Args.Length > 0 && m_Args[0] is int level ? level : 1;
        m_CounterNumber = GlobalConst.COUNTER_TIMES;
        m_LastGold = Role.gold;

        StartCoroutine(PrepareForPlay());
        var matrix = new BrickMatrix();
        if (m_StartTrans != null) matrix.Create(GlobalConst.MATRIX_ROW, GlobalConst.MATRIX_COL, m_StartTrans, new Vector2(GlobalConst.SPACING_X, GlobalConst.SPACING_Y));
        Battle.Init(matrix, m_Level);
        m_RestTime = Battle.GetTimeLimit();

        UpdateItemsCount();
        UpdateGold();
        UpdateRestTime();
        UpdatePreview();
        UpdateNeed();
        UpdateLevel();
        UpdateItemsLockState();
        UpdateItemsAnim(true);
        UpdateAdsButton();

        Role.newScore = false;
        m_HighScoreTxt?.SetNumber(Role.BestScore);

        if (IsFirstGame)
        {
            Battle.SetPreview(BrickStruct.Type.Type4, BrickStruct.SubBrickType.Green);
            UpdatePreview();
            m_CounterNumber = 0;
        }
        DoCounter();
    }

    /// <summary>What play takes ready-made, made over the count-down: the bricks, then the pick-ups' flights.</summary>
    IEnumerator PrepareForPlay()
    {
        yield return PrefillBrickPools();
        yield return PrepareFlights();
    }

    /// <summary>
    /// Makes, before the first game of a run starts, every brick a game of pieces in the random colours can
    /// hold at once: a board full of one colour with the falling piece and the preview, and the ghost. Play
    /// then takes bricks that are ready and never waits for one to be made; the bricks of items are made when
    /// an item first needs them. Later games find the bricks made and cost nothing here.
    /// The first brick of each kind loads its template (tens of milliseconds for some): those are made at once,
    /// on the frame that opens the screen, where nothing moves yet. The rest are made a few a frame over the
    /// count-down, so that no frame of it stalls; a brick play needs before they are all made is made when taken.
    /// </summary>
    static IEnumerator PrefillBrickPools()
    {
        const int board = GlobalConst.MATRIX_ROW * GlobalConst.MATRIX_COL;
        const int piece = GlobalConst.MAX_BRICK_STRUCT_LENGTH;
        const int bricksAFrame = 8;
        var kinds = new List<(BrickObject.Type Type, int Count)>();
        for (int id = InventoryUtils.RandomSubBrickTypeMin; id < InventoryUtils.RandomSubBrickTypeMax; id++)
        {
            if (BrickStruct.GetBrickType((BrickStruct.SubBrickType)id) is not { } colour) continue;
            kinds.Add((colour, board + 2 * piece));
            kinds.Add((BrickObject.GetMirrorType(colour), piece));
        }
        foreach (var kind in kinds) BrickPool.Prefill(kind.Type, 1);
        yield return null;

        int left = bricksAFrame;
        foreach (var (type, count) in kinds)
        {
            var pool = BrickPool.GetPool(type);
            while (true)
            {
                int made = pool.countAll;
                bool full = BrickPool.Prefill(type, count, left);
                left -= pool.countAll - made;
                if (full) break;
                yield return null;
                left = bricksAFrame;
            }
        }
    }

    /// <summary>A new player's first game: it runs the tutorial instead of the count-down.</summary>
    bool IsFirstGame => !Role.haveGuide && m_Level == 1;

    protected override void OnClose()
    {
        Enter(BattlePhase.Closed);
        foreach (var timer in m_Timers) timer.Cancel();
        m_Timers.Clear();
        Audio.StopBG();
        Battle.Close();
        m_Chooser.Release();
    }

    // Every handler the screen hangs on the controls and its buttons, listed once so that wiring and
    // unwiring cannot drift apart.
    (ControlManager.ControlType Control, Action Handler)[] ControlHandlers =>
    [
        (ControlManager.ControlType.RunLeft, MoveLeft),
        (ControlManager.ControlType.RunRight, MoveRight),
        (ControlManager.ControlType.RunDown, FastDown),
        (ControlManager.ControlType.RunUp, TransformBrick),
        (ControlManager.ControlType.SoftDrop, OnSoftDropCommand),
        (ControlManager.ControlType.Pause, OnPauseCommand),
    ];

    IEnumerable<(UIEvent? Click, Action Handler)> ButtonHandlers()
    {
        yield return (m_PauseButton?.OnClick, OnPauseButtonClick);
        foreach (var group in m_ItemGroups)
        {
            yield return (group.Button?.OnClick, group.OnClick);
            yield return (group.AdsButton?.OnClick, group.OnAdsClick);
        }
        yield return (m_GuideButton?.OnClick, OnGuideButtonClick);
        yield return (m_Chooser.CancelButton?.OnClick, OnCloseSelectBrick);
        yield return (m_Chooser.ConfirmButton?.OnClick, OnConfirmButtonClick);
    }

    protected override void AddEvents()
    {
        foreach (var (control, handler) in ControlHandlers) ControlManager.Instance.AddControl(control, handler);
        foreach (var (click, handler) in ButtonHandlers()) click?.AddListener(handler);
        Scene.Messenger.AddListener<List<Node>>(MessengerType.PLAY_GET_GOLD_ANIM, PlayGetGoldAnim);
        Scene.Messenger.AddListener<List<Node>>(MessengerType.PLAY_GET_TIME_ANIM, PlayGetTimeAnim);
        Scene.Messenger.AddListener(MessengerType.UPDATE_GOlD, OnRecordsChanged);
    }

    protected override void RemoveEvents()
    {
        if (ControlManager.HasInstance)
            foreach (var (control, handler) in ControlHandlers) ControlManager.Instance.RemoveControl(control, handler);
        foreach (var (click, handler) in ButtonHandlers()) click?.RemoveListener(handler);
        Scene.Messenger.RemoveListener<List<Node>>(MessengerType.PLAY_GET_GOLD_ANIM, PlayGetGoldAnim);
        Scene.Messenger.RemoveListener<List<Node>>(MessengerType.PLAY_GET_TIME_ANIM, PlayGetTimeAnim);
        Scene.Messenger.RemoveListener(MessengerType.UPDATE_GOlD, OnRecordsChanged);
    }

    protected override void Update()
    {
        EndSoftDropOnRelease();
        UpdateItemTip();
        if (!m_StartGame)
        {
            // a move key held through a stop waits its delay again before it repeats
            ControlManager.Instance.DelayRepeats();
            m_LastUpdateTime = Clock;
            return;
        }
        UpdateGuide();
        if (m_RestTime != -1)
        {
            if (m_RestTime <= 0)
            {
                LoseGame(true);
                return;
            }
            m_RestTime = MathF.Max(0, m_RestTime - Scene.Time.DeltaTime);
            UpdateRestTime();
        }
        float interval = Battle.GetDropSpeed();
        if (Clock - m_LastUpdateTime >= interval)
        {
            m_LastUpdateTime = Clock;
            UpdateBrickCoord();
        }
        UpdateAdsButton();
    }

    protected override void LateUpdate()
    {
        UpdateGuide();
        UpdateInputEvents();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && m_CounterNumber <= 0) PauseBattle();
    }
}
