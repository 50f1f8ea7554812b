using System.Numerics;
using PebbleStorm.Engine.Input;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// A one-line text box. A click focuses it; while focused it takes the frame's typed characters
/// (<see cref="InputState.TypedText"/>) at the caret, keeps those that <see cref="ContentType"/> allows and
/// that fit in <see cref="CharacterLimit"/>, deletes with Backspace and Delete, moves the caret with Left,
/// Right, Home and End, and ends editing on Enter, on Escape, or when a pointer goes down anywhere else.
/// Ending raises <see cref="OnEndEdit"/> with the text. <see cref="OnValueChanged"/> is raised whenever the
/// text changes, by typing or by code setting <see cref="Text"/> (which is filtered the same way).
/// <see cref="TextComponent"/> shows the text, <see cref="Placeholder"/> is shown while it is empty.
/// The caret blinks (<see cref="IsCaretVisible"/>, visible for the first half of every
/// <see cref="CaretBlinkPeriod"/> from the last edit) at <see cref="CaretLocalPosition"/>.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    string m_Text = "";
    int m_CaretIndex;
    int m_CharacterLimit;
    int m_PressedFrame = -1;
    float m_BlinkStart;
    ContentType m_ContentType = ContentType.Standard;

    public InputField() => PressedScale = 1f;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty (a hint such as "0").</summary>
    public Graphic? Placeholder { get; set; }

    public ContentType ContentType
    {
        get => m_ContentType;
        set
        {
            m_ContentType = value;
            Text = m_Text; // what the new type refuses goes
        }
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => m_CharacterLimit;
        set
        {
            m_CharacterLimit = Math.Max(0, value);
            Text = m_Text;
        }
    }

    /// <summary>Seconds of one caret blink (on, then off).</summary>
    public float CaretBlinkPeriod { get; set; } = 1.0f;

    public bool IsFocused { get; private set; }

    /// <summary>Characters before the caret.</summary>
    public int CaretIndex
    {
        get => m_CaretIndex;
        set
        {
            m_CaretIndex = Math.Clamp(value, 0, m_Text.Length);
            RestartBlink();
        }
    }

    /// <summary>The text; setting it keeps only what the content type and the limit allow.</summary>
    public string Text
    {
        get => m_Text;
        set
        {
            SetText(value, true);
            m_CaretIndex = m_Text.Length;
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        SetText(value, false);
        m_CaretIndex = m_Text.Length;
    }

    public bool IsCaretVisible
    {
        get
        {
            if (!IsFocused || Node == null) return false;
            float period = CaretBlinkPeriod > 0 ? CaretBlinkPeriod : 1f;
            float t = (Scene.Time.RealtimeSinceStartup - m_BlinkStart) % period;
            return t < period * 0.5f;
        }
    }

    /// <summary>
    /// The caret in <see cref="TextComponent"/>'s local space: x where it stands, y at the middle of the line.
    /// Zero without a text component.
    /// </summary>
    public Vector2 CaretLocalPosition
    {
        get
        {
            if (TextComponent == null) return Vector2.Zero;
            var label = TextComponent;
            var origin = label.LineOrigin(0);
            int caret = Math.Min(m_CaretIndex, label.Text.Length);
            float x = origin.X + Scene.TextMeasurer.MeasureWidth(label.Text.AsSpan(0, caret), label.FontSize, label.Bold);
            return new Vector2(x, origin.Y - Scene.TextMeasurer.LineHeight(label.FontSize) * 0.5f);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        OnValueChanged.Log = Scene.Log;
        OnEndEdit.Log = Scene.Log;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // a field that goes away stops editing quietly: its owner is usually going away with it
        IsFocused = false;
        Scene.Input.ReleaseKeyboard(this);
    }

    // ---- focus -----------------------------------------------------------------------------------------

    /// <summary>Starts editing, with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        IsFocused = true;
        Scene.Input.TakeKeyboard(this);
        m_CaretIndex = m_Text.Length;
        RestartBlink();
    }

    /// <summary>Stops editing and raises <see cref="OnEndEdit"/> (nothing when not editing).</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Scene.Input.ReleaseKeyboard(this);
        OnEndEdit.Invoke(m_Text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        m_PressedFrame = Scene.Time.FrameCount;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        if (!IsFocused) ActivateInputField();
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        var input = Scene.Input;
        if (!IsInteractable() || PressedElsewhere(input))
        {
            DeactivateInputField();
            return;
        }

        if (input.TypedText.Length > 0) Insert(input.TypedText);
        if (input.GetKeyDown(Key.Backspace) && m_CaretIndex > 0)
        {
            m_CaretIndex--;
            SetText(m_Text.Remove(m_CaretIndex, 1), true);
        }
        if (input.GetKeyDown(Key.Delete) && m_CaretIndex < m_Text.Length)
            SetText(m_Text.Remove(m_CaretIndex, 1), true);
        if (input.GetKeyDown(Key.Left)) CaretIndex = m_CaretIndex - 1;
        if (input.GetKeyDown(Key.Right)) CaretIndex = m_CaretIndex + 1;
        if (input.GetKeyDown(Key.Home)) CaretIndex = 0;
        if (input.GetKeyDown(Key.End)) CaretIndex = m_Text.Length;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    bool PressedElsewhere(InputState input)
    {
        if (m_PressedFrame == Scene.Time.FrameCount) return false;
        for (int i = 0; i < input.PointerRecordCount; i++)
            if (input.PointerAt(i).Pressed) return true;
        return false;
    }

    // ---- editing ---------------------------------------------------------------------------------------

    void Insert(string typed)
    {
        string text = m_Text;
        int caret = m_CaretIndex;
        foreach (char c in typed)
        {
            if (m_CharacterLimit > 0 && text.Length >= m_CharacterLimit) break;
            if (!Accepts(text, caret, c)) continue;
            text = text.Insert(caret, c.ToString());
            caret++;
        }
        if (text == m_Text) return;
        m_CaretIndex = caret;
        SetText(text, true);
    }

    /// <summary>Whether <paramref name="c"/> may go into <paramref name="text"/> at <paramref name="at"/> under the content type.</summary>
    bool Accepts(string text, int at, char c)
    {
        if (char.IsControl(c)) return false;
        switch (m_ContentType)
        {
            case ContentType.IntegerNumber:
                if (c is >= '0' and <= '9') return at > 0 || text.Length == 0 || text[0] != '-';
                return c == '-' && at == 0 && !text.StartsWith('-');
            case ContentType.DecimalNumber:
                if (c is >= '0' and <= '9') return at > 0 || text.Length == 0 || text[0] != '-';
                if (c == '.') return !text.Contains('.') && (at > 0 || text.Length == 0 || text[0] != '-');
                return c == '-' && at == 0 && !text.StartsWith('-');
            case ContentType.Digits:
                return c is >= '0' and <= '9';
            case ContentType.Alphanumeric:
                return c is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z';
            default:
                return true;
        }
    }

    void SetText(string? value, bool notify)
    {
        value ??= "";
        string filtered = "";
        if (value.Length > 0)
        {
            var b = new System.Text.StringBuilder(value.Length);
            foreach (char c in value)
            {
                if (m_CharacterLimit > 0 && b.Length >= m_CharacterLimit) break;
                if (Accepts(b.ToString(), b.Length, c)) b.Append(c);
            }
            filtered = b.ToString();
        }
        if (filtered == m_Text) return;
        m_Text = filtered;
        m_CaretIndex = Math.Min(m_CaretIndex, m_Text.Length);
        RestartBlink();
        Show();
        if (notify) OnValueChanged.Invoke(m_Text);
    }

    void RestartBlink()
    {
        if (Node != null) m_BlinkStart = Scene.Time.RealtimeSinceStartup;
    }

    void Show()
    {
        if (TextComponent != null) TextComponent.Text = m_Text;
        if (Placeholder != null) Placeholder.Enabled = m_Text.Length == 0;
    }

    // the text component and placeholder may be assigned after the text (templates set fields in any order)
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if ((TextComponent != null && TextComponent.Text != m_Text) || (Placeholder != null && Placeholder.Enabled != (m_Text.Length == 0)))
            Show();
    }
}
