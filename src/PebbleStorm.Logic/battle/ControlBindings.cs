using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.Platform;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// The one table from keys and pad buttons to control commands, with the timing of held moves, kept in the
/// preferences ("controls.&lt;command&gt;.&lt;n&gt;" holds the n-th input of a command). Escape belongs to
/// quitting and is never bound. An input is bound to one command at most: binding it elsewhere takes it from
/// where it was.
/// </summary>
public sealed class ControlBindings
{
    public const int DefaultAutoShiftDelayMs = 170;
    public const int DefaultAutoShiftRepeatMs = 40;
    /// <summary>The longest a player may set either timing to; anything longer would feel like a broken key.</summary>
    public const int MaxTimingMs = 1000;
    const string Prefix = "controls.";

    /// <summary>The commands in the order they are polled (and listed on the controls page), with their default inputs.</summary>
    static readonly (ControlManager.ControlType Command, ControlInput[] Inputs)[] s_Defaults =
    [
        (ControlManager.ControlType.PickUp, [ControlInput.Of(Key.F)]),
        (ControlManager.ControlType.Drop, [ControlInput.Of(Key.G)]),
        (ControlManager.ControlType.RunUp, [ControlInput.Of(Key.W), ControlInput.Of(Key.Up), ControlInput.Of(PadButton.A)]),
        (ControlManager.ControlType.RunLeft, [ControlInput.Of(Key.A), ControlInput.Of(Key.Left), ControlInput.Of(PadButton.DPadLeft), ControlInput.Of(PadButton.StickLeft)]),
        (ControlManager.ControlType.RunRight, [ControlInput.Of(Key.D), ControlInput.Of(Key.Right), ControlInput.Of(PadButton.DPadRight), ControlInput.Of(PadButton.StickRight)]),
        (ControlManager.ControlType.RunDown, [ControlInput.Of(Key.S), ControlInput.Of(Key.Space), ControlInput.Of(PadButton.B), ControlInput.Of(PadButton.DPadUp)]),
        (ControlManager.ControlType.SoftDrop, [ControlInput.Of(Key.Down), ControlInput.Of(PadButton.DPadDown), ControlInput.Of(PadButton.StickDown)]),
        (ControlManager.ControlType.Pause, [ControlInput.Of(Key.P), ControlInput.Of(PadButton.Start)]),
        (ControlManager.ControlType.Confirm, [ControlInput.Of(PadButton.A)]),
        (ControlManager.ControlType.Back, [ControlInput.Of(PadButton.B)]),
    ];

    readonly Dictionary<ControlManager.ControlType, List<ControlInput>> m_Inputs = new();

    public ControlBindings() => ResetToDefaults();

    /// <summary>Every bindable command, in polling order.</summary>
    public static IReadOnlyList<ControlManager.ControlType> Commands { get; } = Array.ConvertAll(s_Defaults, d => d.Command);

    public IReadOnlyList<ControlInput> InputsOf(ControlManager.ControlType command) =>
        m_Inputs.TryGetValue(command, out var list) ? list : [];

    /// <summary>Milliseconds a move key is held before it repeats; 0 repeats at once.</summary>
    public int AutoShiftDelayMs { get; set; } = DefaultAutoShiftDelayMs;

    /// <summary>Milliseconds between repeats of a held move key; 0 slides the piece to the wall at once.</summary>
    public int AutoShiftRepeatMs { get; set; } = DefaultAutoShiftRepeatMs;

    public void ResetToDefaults()
    {
        m_Inputs.Clear();
        foreach (var (command, inputs) in s_Defaults) m_Inputs[command] = new List<ControlInput>(inputs);
        AutoShiftDelayMs = DefaultAutoShiftDelayMs;
        AutoShiftRepeatMs = DefaultAutoShiftRepeatMs;
    }

    /// <summary>
    /// Binds <paramref name="input"/> to <paramref name="command"/> in place of the command's first input of
    /// the same kind (key or pad button). The confirm command shares the pad's A with turning, as dialogs and
    /// the board never listen at once; any other command that had the input loses it, and is returned in
    /// <paramref name="takenFrom"/>. False, and nothing changed, for Escape or a command that cannot be bound.
    /// </summary>
    public bool TryBind(ControlManager.ControlType command, ControlInput input, out ControlManager.ControlType? takenFrom)
    {
        takenFrom = null;
        if (input.Key == Key.Escape || !m_Inputs.TryGetValue(command, out var list)) return false;
        if (list.Contains(input)) return true;
        foreach (var (other, inputs) in m_Inputs)
        {
            if (other == command || SharesWith(command, other)) continue;
            if (inputs.Remove(input)) takenFrom = other;
        }
        int slot = list.FindIndex(i => i.IsPad == input.IsPad);
        if (slot >= 0) list[slot] = input;
        else list.Insert(input.IsPad ? list.Count : 0, input);
        return true;
    }

    // the dialogs' commands and the board's are never heard at once, so they may share an input
    static bool SharesWith(ControlManager.ControlType a, ControlManager.ControlType b) => IsDialogCommand(a) != IsDialogCommand(b);

    static bool IsDialogCommand(ControlManager.ControlType c) => c is ControlManager.ControlType.Confirm or ControlManager.ControlType.Back;

    public void Save(Preferences prefs)
    {
        foreach (var (command, inputs) in m_Inputs)
        {
            string key = Prefix + command;
            int old = prefs.GetInt(key + ".count", 0);
            prefs.SetInt(key + ".count", inputs.Count);
            for (int i = 0; i < inputs.Count; i++) prefs.SetInt(key + "." + i, inputs[i].Code);
            for (int i = inputs.Count; i < old; i++) prefs.DeleteKey(key + "." + i);
        }
        prefs.SetInt(Prefix + "autoShiftDelayMs", AutoShiftDelayMs);
        prefs.SetInt(Prefix + "autoShiftRepeatMs", AutoShiftRepeatMs);
        prefs.Save();
    }

    /// <summary>
    /// Reads the table from the preferences. A command the file does not name keeps its defaults; a stored
    /// number that names no input, or Escape, is skipped, and timings are held between 0 and a second.
    /// </summary>
    public void Load(Preferences prefs)
    {
        ResetToDefaults();
        foreach (var command in Commands)
        {
            string key = Prefix + command;
            if (!prefs.HasKey(key + ".count")) continue;
            int count = Math.Clamp(prefs.GetInt(key + ".count"), 0, 16);
            var list = new List<ControlInput>();
            for (int i = 0; i < count; i++)
                if (ControlInput.TryFromCode(prefs.GetInt(key + "." + i, -1), out var input) && input.Key != Key.Escape && !list.Contains(input))
                    list.Add(input);
            m_Inputs[command] = list;
        }
        AutoShiftDelayMs = Math.Clamp(prefs.GetInt(Prefix + "autoShiftDelayMs", DefaultAutoShiftDelayMs), 0, MaxTimingMs);
        AutoShiftRepeatMs = Math.Clamp(prefs.GetInt(Prefix + "autoShiftRepeatMs", DefaultAutoShiftRepeatMs), 0, MaxTimingMs);
    }
}
