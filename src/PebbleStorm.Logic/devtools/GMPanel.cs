using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Shell;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Devtools;

/// <summary>
/// The developer panel: every captured log message, newest on top, each row as tall as its text (stack
/// traces included), in a virtualised list so that a full log of long messages scrolls smoothly; the cheat
/// codes of the cheat-code table as buttons; and a field for typing a code. It lives on the HUD layer, above
/// every screen, and refreshes its log view on every message while open.
/// </summary>
public sealed class GMPanel : Panel
{
    /// <summary>The view of one log row.</summary>
    public sealed class ScrollGridItem : GridItem
    {
        public Label? logTxt;

        public override void Init()
        {
            logTxt = transform.Find("Text")?.GetComponent<Label>();
            // margins inside a row (a template holds no margins)
            if (transform.GetComponent<VerticalLayoutGroup>() is { } rowLayout) rowLayout.Padding = new RectOffset(14, 14, 8, 8);
        }
    }

    /// <summary>The view of one cheat button.</summary>
    public sealed class CheatGridItem : GridItem
    {
        public Label? cheatTxt;
        public Button? cheatButton;

        public override void Init()
        {
            cheatTxt = transform.Find("Text")?.GetComponent<Label>();
            cheatButton = transform.GetComponent<Button>();
        }
    }

    /// <summary>One row of the cheat list and what its button runs.</summary>
    public sealed class CheatItem
    {
        public CheatCode.DataNode row = null!;

        public void OnCheatButtonClick(CheatCode.DataNode clicked) => GMManager.Instance.RunCheat(clicked.id);
    }

    static readonly Color s_InfoColor = Color.FromHex("#6B3F1DFF");
    static readonly Color s_WarningColor = Color.FromHex("#B86A00FF");
    static readonly Color s_ErrorColor = Color.FromHex("#C0392BFF");

    Button? m_CloseButton;
    Button? m_MaskButton;
    InputField? m_InputField;
    ScrollRect? m_ScrollView;
    IrregularLayoutGroup? m_ScrollViewLayoutGroup;
    readonly GridItemCache<ScrollGridItem> m_GridItemCache = new();
    List<GMManager.LogItem> m_LogItems = new();
    ScrollRect? m_CheatScrollRect;
    ScrollGridLayoutGroup? m_ScrollCheatGridLayoutGroup;
    readonly GridItemCache<CheatGridItem> m_CheatGridItemCache = new();
    readonly List<CheatItem> m_CheatItems = new();
    readonly List<CheatCode.DataNode> m_CheatDataList = new();
    readonly Log.LogCallback m_OnLogReceived;
    bool m_LogViewDirty;

    public GMPanel() => m_OnLogReceived = OnLogReceived;

    protected override UILayer GetDefaultLayer() => UILayer.Hud;

    /// <summary>The log list (tests and the maintainer's own checks read it).</summary>
    public IrregularLayoutGroup? LogLayout => m_ScrollViewLayoutGroup;

    public ScrollGridLayoutGroup? CheatLayout => m_ScrollCheatGridLayoutGroup;

    public InputField? CodeField => m_InputField;

    protected override void OnAwake()
    {
        m_CloseButton = FindInRoot<Button>("CloseButton");
        m_MaskButton = Node.Find("CloseButton")?.GetComponent<Button>();
        m_InputField = FindInRoot<InputField>("InputField");
        m_ScrollView = FindInRoot<ScrollRect>("Scroll View");
        m_CheatScrollRect = FindInRoot<ScrollRect>("CheatScrollView");
        m_LogItems = GMManager.Instance.GetLogItems();

        if (m_ScrollView?.Content is { } logContent)
        {
            var list = logContent.AddComponent<IrregularLayoutGroup>();
            list.Padding = new RectOffset(10, 10, 10, 10);
            list.ChildControlWidth = true;
            list.ChildControlHeight = true;
            list.ChildForceExpandWidth = false;
            list.ChildForceExpandHeight = false;
            list.Spacing = 6;
            list.isVertical = true;
            list.itemPrefab = m_ScrollView.Viewport?.Find("Item");
            m_ScrollViewLayoutGroup = list;
        }

        if (m_CheatScrollRect?.Content is { } cheatContent)
        {
            var grid = cheatContent.AddComponent<ScrollGridLayoutGroup>();
            grid.CellSize = new Vector2(420, 50);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 1;
            grid.Spacing = new Vector2(0, 10);
            grid.ChildAlignment = TextAnchor.UpperCenter;
            grid.itemPrefab = m_CheatScrollRect.Viewport?.Find("Item");
            m_ScrollCheatGridLayoutGroup = grid;
        }
    }

    protected override void OnOpen()
    {
        GMManager.Instance.isOpenGMPanel = true;
        UpdateLogView();
        UpdateCheatCodeView();
    }

    protected override void OnClose() => GMManager.Instance.isOpenGMPanel = false;

    protected override void AddEvents()
    {
        GameLog.Of(Scene).RegisterLogCallback(m_OnLogReceived);
        m_CloseButton?.OnClick.AddListener(OnCloseButtonClick);
        m_MaskButton?.OnClick.AddListener(OnCloseButtonClick);
        m_ScrollViewLayoutGroup?.onItemBecomeVisible.AddListener(OnItemBecomeVisible);
        m_ScrollCheatGridLayoutGroup?.onItemBecomeVisible.AddListener(OnCheatItemBecomeVisible);
        m_InputField?.OnEndEdit.AddListener(OnValueChanged);
    }

    protected override void RemoveEvents()
    {
        GameLog.Of(Scene).UnregisterLogCallback(m_OnLogReceived);
        m_CloseButton?.OnClick.RemoveListener(OnCloseButtonClick);
        m_MaskButton?.OnClick.RemoveListener(OnCloseButtonClick);
        m_ScrollViewLayoutGroup?.onItemBecomeVisible.RemoveListener(OnItemBecomeVisible);
        m_ScrollCheatGridLayoutGroup?.onItemBecomeVisible.RemoveListener(OnCheatItemBecomeVisible);
        m_InputField?.OnEndEdit.RemoveListener(OnValueChanged);
    }

    /// <summary>One row per captured message, newest first; the rows on screen get their text and size now, the others when they come into view.</summary>
    public void UpdateLogView()
    {
        var list = m_ScrollViewLayoutGroup;
        if (list == null) return;
        int count = m_LogItems.Count;
        list.SetLayoutItemCount(count);
        for (int i = 0; i < count; i++)
        {
            if (!list.IsViewVisible(i) || list.GetViewItem(i) is not { } view) continue;
            ShowLogRow(i, view);
        }
    }

    void ShowLogRow(int row, Node view)
    {
        int index = m_LogItems.Count - 1 - row;
        if (index < 0) return;
        var item = m_LogItems[index];
        var cell = m_GridItemCache.GetOrCreate(view);
        if (cell.logTxt != null)
        {
            cell.logTxt.Text = item.logMsg;
            cell.logTxt.Color = item.type switch
            {
                LogType.Error or LogType.Exception or LogType.Assert => s_ErrorColor,
                LogType.Warning => s_WarningColor,
                _ => s_InfoColor,
            };
        }
        m_ScrollViewLayoutGroup?.RebuildViewItemSize(row, view);
    }

    /// <summary>One button per row of the cheat-code table, in table order.</summary>
    public void UpdateCheatCodeView()
    {
        var grid = m_ScrollCheatGridLayoutGroup;
        if (grid == null) return;
        m_CheatDataList.Clear();
        m_CheatDataList.AddRange(CheatCode.GetDict().Values);
        m_CheatItems.Clear();
        foreach (var row in m_CheatDataList) m_CheatItems.Add(new CheatItem { row = row });
        grid.SetLayoutItemCount(m_CheatDataList.Count);
        for (int i = 0; i < m_CheatDataList.Count; i++)
            if (grid.GetViewItem(i) is { } view) ShowCheat(i, view);
    }

    void ShowCheat(int index, Node view)
    {
        if (index < 0 || index >= m_CheatItems.Count) return;
        var cheat = m_CheatItems[index];
        var cell = m_CheatGridItemCache.GetOrCreate(view);
        if (cell.cheatTxt != null) cell.cheatTxt.Text = string.Format("{0}:{1}", cheat.row.id, cheat.row.desc);
        if (cell.cheatButton != null)
        {
            // a reused view answers for its new row only
            cell.cheatButton.OnClick.RemoveAllListeners();
            var row = cheat.row;
            cell.cheatButton.OnClick.AddListener(() => cheat.OnCheatButtonClick(row));
        }
    }

    // a burst of messages in one drain refreshes the view once, before the frame is drawn
    void OnLogReceived(string condition, string stackTrace, LogType type) => m_LogViewDirty = true;

    protected override void Update()
    {
        if (!m_LogViewDirty) return;
        m_LogViewDirty = false;
        UpdateLogView();
    }

    void OnCloseButtonClick() => UIManager.Instance.Close<GMPanel>();

    void OnItemBecomeVisible(int index, Node view) => ShowLogRow(index, view);

    void OnCheatItemBecomeVisible(int index, Node view) => ShowCheat(index, view);

    /// <summary>A typed code, at the end of editing: a whole number first runs that cheat; the field is emptied and keeps the focus.</summary>
    void OnValueChanged(string value)
    {
        var pieces = (value ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length > 0 && int.TryParse(pieces[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int code))
            GMManager.Instance.RunCheat(code);
        if (m_InputField == null) return;
        m_InputField.Text = "";
        m_InputField.ActivateInputField();
    }
}
