using System.Globalization;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Localization;

/// <summary>
/// Keeps the label on its node showing the text of (<see cref="file"/>, <see cref="key"/>) in the current
/// language, formatted with <see cref="args"/>. Code that writes anything else into the label takes it
/// over: the component notices and switches itself off, so code and localization never fight over one
/// label; switching it on again localizes the label afresh.
/// </summary>
public sealed class LocalizationText : Component
{
    string m_File = "";
    string m_Key = "";
    string[]? m_Args;
    string? m_LastUpdateTextValue;
    string? m_Value;
    Label? m_Text;

    /// <summary>The label on the same node, found on first use.</summary>
    public Label? text => m_Text ??= Node?.GetComponent<Label>();

    public string file
    {
        get => m_File;
        set
        {
            if (m_File == (value ?? "")) return;
            m_File = value ?? "";
            ResolveIfLive();
        }
    }

    public string key
    {
        get => m_Key;
        set
        {
            if (m_Key == (value ?? "")) return;
            m_Key = value ?? "";
            ResolveIfLive();
        }
    }

    public string[]? args
    {
        get => m_Args;
        set
        {
            if (ReferenceEquals(m_Args, value)) return;
            m_Args = value;
            ResolveIfLive();
        }
    }

    /// <summary>The text last resolved (after formatting); null when no language has the key.</summary>
    public string? value => m_Value;

    /// <summary>The label shows something other than what this component last wrote into it.</summary>
    public bool changedOutside => m_LastUpdateTextValue != null && text != null && text.GetOverrideText() != m_LastUpdateTextValue;

    /// <summary>Sets file, key and arguments and resolves the text at once; returns it.</summary>
    public string? SetString(string file, string key, object?[]? args)
    {
        m_File = file ?? "";
        m_Key = key ?? "";
        m_Args = ConvertArgsToStringArray(args);
        UpdateValueAndText();
        return m_Value;
    }

    /// <summary>Resolves the text again (the language manager calls it when the language or a text changed).</summary>
    public void Refresh() => UpdateValueAndText();

    /// <summary>No list or an empty one gives no arguments; a missing argument becomes the empty text, any other its text form.</summary>
    public static string[]? ConvertArgsToStringArray(object?[]? args)
    {
        if (args == null || args.Length == 0) return null;
        return Array.ConvertAll(args, a => a == null ? "" : Convert.ToString(a, CultureInfo.InvariantCulture) ?? "");
    }

    public void UpdateValueAndText()
    {
        m_Value = null;
        if (m_File.Length > 0 && m_Key.Length > 0)
        {
            m_Value = LanguageManager.Instance.GetString(m_File, m_Key);
            if (!string.IsNullOrEmpty(m_Value) && m_Args is { Length: > 0 })
            {
                try { m_Value = string.Format(CultureInfo.InvariantCulture, m_Value, m_Args); }
                catch (FormatException)
                {
                    Scene.Log.Warning(string.Format("The text {0}/{1} \"{2}\" does not take {3} argument(s); shown as it is.", m_File, m_Key, m_Value, m_Args.Length));
                }
            }
        }
        if (text != null)
        {
            m_LastUpdateTextValue = m_Value ?? "";
            text.SetOverrideText(m_Value ?? "");
        }
    }

    // before the component is live (a template filling in its fields) there is nothing to show yet
    void ResolveIfLive()
    {
        if (Node != null && IsActiveAndEnabled) UpdateValueAndText();
    }

    protected override void OnEnable()
    {
        bool stayEnabled = true;
        if (m_LastUpdateTextValue != null && changedOutside) stayEnabled = false;
        else UpdateValueAndText();
        LanguageManager.RegisterLocalizationText(this);
        if (!stayEnabled) Enabled = false;
    }

    protected override void OnDisable()
    {
        LanguageManager.UnregisterLocalizationText(this);
        // switched off itself, not merely hidden: switching on again localizes unconditionally
        if (!Enabled) m_LastUpdateTextValue = null;
    }

    // the watch on the label: any other text written into it ends the localization
    protected override void LateUpdate()
    {
        if (text != null && text.GetOverrideText() != (m_Value ?? "")) Enabled = false;
    }
}
