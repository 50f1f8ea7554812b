using System.Globalization;
using System.Numerics;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Localization;
using PebbleStorm.Logic.Shell;
using Command = PebbleStorm.Logic.Battle.ControlManager.ControlType;

namespace PebbleStorm.Logic.Menus;

/// <summary>
/// The controls page of the settings: each command of a game with its keys and pad buttons. Clicking a
/// command's button waits for the next key or pad button, which then belongs to that command (taken from
/// any other, which the page says); clicking it again gives up. The held-move timings step by 10 ms, and
/// "reset to defaults" brings the original table back. Every change is saved with the preferences at once.
/// Escape, F11 and F12 are the window's and the developer's, never a command's.
/// </summary>
public sealed class ControlsPanel : Panel
{
    static readonly Command[] s_Listed = [Command.RunUp, Command.RunLeft, Command.RunRight, Command.RunDown, Command.SoftDrop, Command.Pause];
    static readonly Key[] s_Keys = Enum.GetValues<Key>().Where(k => k is not (Key.Escape or Key.F11 or Key.F12)).ToArray();
    static readonly PadButton[] s_PadButtons = Enum.GetValues<PadButton>();
    const float FirstRowY = 330;
    const float RowStep = 94;
    const int TimingStepMs = 10;

    sealed class Row(Command command)
    {
        public readonly Command Command = command;
        public Label? Keys;
        public Label? Pad;
        public Button? Button;
        public Action OnClick = () => { };
    }

    readonly List<Row> m_Rows = new();
    Command? m_Waiting;
    Button? m_ResetButton;
    Button? m_BackButton;
    Button? m_DelayLess, m_DelayMore, m_RepeatLess, m_RepeatMore;
    Label? m_DelayValue, m_RepeatValue;

    static ControlBindings Bindings => ControlManager.Instance.Bindings;

    /// <summary>The command waiting for its new input, if any (for tests and tools).</summary>
    public Command? WaitingFor => m_Waiting;

    protected override void OnAwake()
    {
        var rows = FindInRoot("Rows");
        var template = rows?.Find("Row");
        var nodes = CommonTools.GetChildren(rows, template, s_Listed.Length);
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            node.LocalPosition = new Vector3(0, FirstRowY - i * RowStep, 0);
            var row = new Row(s_Listed[i])
            {
                Keys = node.Find("KeyButton/Text")?.GetComponent<Label>(),
                Pad = node.Find("Pad")?.GetComponent<Label>(),
                Button = node.Find("KeyButton")?.GetComponent<Button>(),
            };
            var command = row.Command;
            row.OnClick = () => OnRowClick(command);
            var caption = node.Find("Caption")?.GetComponent<Label>();
            if (caption != null) caption.Text = Text("cmd" + command);
            m_Rows.Add(row);
        }
        m_ResetButton = FindInRoot<Button>("ResetButton");
        m_BackButton = FindInRoot<Button>("BackButton");
        m_DelayLess = FindInRoot<Button>("DelayRow/LessButton");
        m_DelayMore = FindInRoot<Button>("DelayRow/MoreButton");
        m_RepeatLess = FindInRoot<Button>("RepeatRow/LessButton");
        m_RepeatMore = FindInRoot<Button>("RepeatRow/MoreButton");
        m_DelayValue = FindInRoot<Label>("DelayRow/Value");
        m_RepeatValue = FindInRoot<Label>("RepeatRow/Value");
        Refresh();
    }

    // every handler of the page, listed once so that wiring and unwiring cannot drift apart
    IEnumerable<(UIEvent? Click, Action Handler)> ButtonHandlers()
    {
        foreach (var row in m_Rows) yield return (row.Button?.OnClick, row.OnClick);
        yield return (m_ResetButton?.OnClick, OnResetClick);
        yield return (m_BackButton?.OnClick, OnBackClick);
        yield return (m_DelayLess?.OnClick, () => StepDelay(-TimingStepMs));
        yield return (m_DelayMore?.OnClick, () => StepDelay(TimingStepMs));
        yield return (m_RepeatLess?.OnClick, () => StepRepeat(-TimingStepMs));
        yield return (m_RepeatMore?.OnClick, () => StepRepeat(TimingStepMs));
    }

    // the lambdas above are made once, so that the same ones are removed as were added
    (UIEvent? Click, Action Handler)[]? m_Handlers;
    (UIEvent? Click, Action Handler)[] Handlers => m_Handlers ??= ButtonHandlers().ToArray();

    protected override void AddEvents()
    {
        foreach (var (click, handler) in Handlers) click?.AddListener(handler);
    }

    protected override void RemoveEvents()
    {
        foreach (var (click, handler) in Handlers) click?.RemoveListener(handler);
    }

    protected override void Update()
    {
        if (m_Waiting is not { } command) return;
        var input = Scene.Input;
        foreach (var key in s_Keys)
            if (input.GetKeyDown(key))
            {
                Bind(command, ControlInput.Of(key));
                return;
            }
        foreach (var button in s_PadButtons)
            if (input.Pad.GetButtonDown(button))
            {
                Bind(command, ControlInput.Of(button));
                return;
            }
    }

    void OnRowClick(Command command)
    {
        AudioPlayer.Instance.PlayEffect("btnEffect2");
        m_Waiting = m_Waiting == command ? null : command;
        Refresh();
    }

    void Bind(Command command, ControlInput input)
    {
        m_Waiting = null;
        if (Bindings.TryBind(command, input, out var takenFrom))
        {
            if (takenFrom is { } other)
                FloatBox.Show(string.Format(CultureInfo.InvariantCulture, Text("keyTaken"), InputText(input), Text("cmd" + command), Text("cmd" + other)));
            Save();
        }
        Refresh();
    }

    void OnResetClick()
    {
        AudioPlayer.Instance.PlayEffect("btnEffect1");
        m_Waiting = null;
        Bindings.ResetToDefaults();
        Save();
        Refresh();
    }

    void StepDelay(int by)
    {
        AudioPlayer.Instance.PlayEffect("btnEffect2");
        Bindings.AutoShiftDelayMs = Math.Clamp(Bindings.AutoShiftDelayMs + by, 0, ControlBindings.MaxTimingMs);
        Save();
        Refresh();
    }

    void StepRepeat(int by)
    {
        AudioPlayer.Instance.PlayEffect("btnEffect2");
        Bindings.AutoShiftRepeatMs = Math.Clamp(Bindings.AutoShiftRepeatMs + by, 0, ControlBindings.MaxTimingMs);
        Save();
        Refresh();
    }

    void OnBackClick()
    {
        AudioPlayer.Instance.PlayEffect("btnEffect1");
        UIManager.Instance.Close<ControlsPanel>();
    }

    void Save() => Bindings.Save(Scene.Platform.Prefs);

    void Refresh()
    {
        foreach (var row in m_Rows)
        {
            var inputs = Bindings.InputsOf(row.Command);
            string keys = string.Join(" / ", inputs.Where(i => !i.IsPad));
            string pad = string.Join(", ", inputs.Where(i => i.IsPad).Select(i => PadText(i.Button!.Value)));
            if (row.Keys != null) row.Keys.Text = m_Waiting == row.Command ? Text("pressKey") : keys.Length > 0 ? keys : Text("unbound");
            if (row.Pad != null) row.Pad.Text = pad.Length > 0 ? string.Format(CultureInfo.InvariantCulture, Text("padPrefix"), pad) : "";
        }
        if (m_DelayValue != null) m_DelayValue.Text = string.Format(CultureInfo.InvariantCulture, Text("ms"), Bindings.AutoShiftDelayMs);
        if (m_RepeatValue != null) m_RepeatValue.Text = string.Format(CultureInfo.InvariantCulture, Text("ms"), Bindings.AutoShiftRepeatMs);
    }

    static string Text(string key) => LanguageManager.Instance.GetString("Setting", key) ?? key;

    // keys keep the names printed on their caps, as do the pad's lettered buttons (no language file
    // names them); the other pad buttons are named in the player's language
    static string PadText(PadButton button) => LanguageManager.Instance.GetString("Setting", "pad" + button) ?? ControlInput.PadName(button);

    static string InputText(ControlInput input) =>
        input.Button is { } button ? string.Format(CultureInfo.InvariantCulture, Text("padButton"), PadText(button)) : input.ToString();
}
