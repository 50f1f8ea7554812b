using System.Text;
using System.Text.Json;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Localization;

/// <summary>
/// The interface languages of the run: which are supported and which is the default, the current
/// language (decided on first use and kept in the preference "Language.Current", so the first run's
/// choice stays), each language's loaded files, the lookup through current, fallback and default
/// language, and the refresh of every live <see cref="LocalizationText"/> when the language or a text changes.
/// One manager per scene, made on first use and kept in the scene's services.
/// </summary>
public sealed class LanguageManager
{
    public const string CurrentLanguagePrefKey = "Language.Current";
    public const string LanguageFileLocationKey = LanguageUtility.LanguageFileLocationKey;
    public const string SettingsResourceName = "LanguageSettings";


    readonly Scene m_Scene;
    LanguageSettings m_LanguageSettings;
    DeviceLanguage m_CurrentLanguage = DeviceLanguage.Unknown;
    LanguageState m_DefaultLanguageState;
    DeviceLanguage m_FallbackLanguage = DeviceLanguage.Unknown;
    LanguageState? m_FallbackLanguageState;
    LanguageState? m_CurrentLanguageState;
    readonly Dictionary<DeviceLanguage, LanguageState> m_LanguageStates = new();
    readonly List<Action<DeviceLanguage>> m_OnCurrentLanguageChanged = new();

    LanguageManager(Scene scene)
    {
        m_Scene = scene;
        m_LanguageSettings = LoadSettings(scene);
        m_DefaultLanguageState = GetOrCreateLanguageState(m_LanguageSettings.defaultLanguage)!;
    }

    /// <summary>The manager of the current run, made (with its settings and the default language's files) on first use.</summary>
    public static LanguageManager Instance => Of(Scene.Current);

    /// <summary>The manager of <paramref name="scene"/>, made on first use.</summary>
    public static LanguageManager Of(Scene scene) => scene.Services.Get(scene, static s => new LanguageManager(s));

    public static void Init() => _ = Instance;

    /// <summary>Drops the manager and makes a new one; only in developer builds, where tools edit the language files.</summary>
    public static void Reset()
    {
        if (!Config.DevVersion)
        {
            Scene.Current.Log.Error("The operation can only works in editor.");
            return;
        }
        var scene = Scene.Current;
        scene.Services.Find<LanguageManager>()?.DetachFromCurrentState();
        scene.Services.Remove<LanguageManager>();
        _ = Of(scene);
    }

    static LanguageSettings LoadSettings(Scene scene)
    {
        var device = DeviceLanguages.FromName(scene.Platform.SystemLanguage);
        var bytes = LanguageUtility.ReadLanguageFileBytes(SettingsResourceName);
        if (bytes != null)
        {
            try
            {
                var settings = LanguageSettings.FromJson(Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'));
                if (settings.GetSupportLanguageIndex(settings.defaultLanguage) >= 0) return settings;
                scene.Log.Error(string.Format("The language settings do not list their default language {0}; the built-in settings are used.", settings.defaultLanguage));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
            {
                scene.Log.Error("The language settings cannot be read; the built-in settings are used: " + e.Message);
            }
        }
        var defaults = new LanguageSettings();
        LanguageSettings.SetToDefault(defaults, device);
        return defaults;
    }

    // ---- settings --------------------------------------------------------------------------------------

    public LanguageEntry[] supportLanguages => m_LanguageSettings.supportLanguages;
    public DeviceLanguage defaultLanguage => m_LanguageSettings.defaultLanguage;
    public LanguageEntry defaultLanguageInfo => m_DefaultLanguageState.languageInfo;

    public bool IsLanguageSupported(DeviceLanguage language) => m_LanguageSettings.GetSupportLanguageIndex(language) != -1;

    public LanguageEntry? GetLanguageInfo(DeviceLanguage language) => m_LanguageSettings.GetSupportLanguage(language);

    /// <summary>Replaces the entry of that language in the supported list, or appends it.</summary>
    public void SupportLanugage(LanguageEntry entry)
    {
        int i = m_LanguageSettings.GetSupportLanguageIndex(entry.language);
        if (i >= 0) m_LanguageSettings.supportLanguages[i] = entry;
        else m_LanguageSettings.supportLanguages = [.. m_LanguageSettings.supportLanguages, entry];
    }

    /// <summary>The state of <paramref name="language"/> (its files loaded when first made); null for Unknown or an unsupported language.</summary>
    public LanguageState? GetOrCreateLanguageState(DeviceLanguage language)
    {
        if (language == DeviceLanguage.Unknown) return null;
        if (m_LanguageStates.TryGetValue(language, out var state)) return state;
        var entry = m_LanguageSettings.GetSupportLanguage(language);
        if (entry == null) return null;
        state = new LanguageState(entry.Value);
        m_LanguageStates[language] = state;
        return state;
    }

    // ---- current and fallback ---------------------------------------------------------------------------

    /// <summary>
    /// The current language. Decided on first read: the stored preference, or the device's language
    /// when none is stored (a Simplified Chinese device counts as Chinese); an unsupported one gives way
    /// to the default. The decision is stored.
    /// </summary>
    public DeviceLanguage currentLanguage
    {
        get
        {
            if (m_CurrentLanguage != DeviceLanguage.Unknown) return m_CurrentLanguage;
            var prefs = m_Scene.Platform.Prefs;
            var language = (DeviceLanguage)prefs.GetInt(CurrentLanguagePrefKey, (int)DeviceLanguages.FromName(m_Scene.Platform.SystemLanguage));
            // systems name Simplified Chinese by its script; the game's Chinese is that script
            if (language == DeviceLanguage.ChineseSimplified && !IsLanguageSupported(language) && IsLanguageSupported(DeviceLanguage.Chinese))
                language = DeviceLanguage.Chinese;
            if (!IsLanguageSupported(language)) language = defaultLanguage;
            SwitchCurrentLanguage(language);
            return m_CurrentLanguage;
        }
        set
        {
            if (value == m_CurrentLanguage) return;
            if (!IsLanguageSupported(value))
            {
                m_Scene.Log.Error(string.Format("The language {0} is not supported.", value));
                return;
            }
            SwitchCurrentLanguage(value);
        }
    }

    public DeviceLanguage fallbackLanguage
    {
        get => m_FallbackLanguage;
        set
        {
            if (m_FallbackLanguageState != null && value == m_FallbackLanguage) return;
            if (!IsLanguageSupported(value))
            {
                m_Scene.Log.Error(string.Format("The language {0} is not supported.", value));
                return;
            }
            m_FallbackLanguage = value;
            m_FallbackLanguageState = GetOrCreateLanguageState(value);
        }
    }

    public LanguageEntry currentLanguageInfo =>
        CurrentLanguageIsDefault ? m_DefaultLanguageState.languageInfo : CurrentState.languageInfo;

    public bool CurrentLanguageIsDefault => currentLanguage == defaultLanguage;
    public bool FallbackLanguageIsDefault => m_FallbackLanguage == DeviceLanguage.Unknown || m_FallbackLanguage == defaultLanguage;
    public bool CurrentLanguageIsFallback => currentLanguage == m_FallbackLanguage;

    public void RegisterLanguageChangedHandler(Action<DeviceLanguage> callback) => m_OnCurrentLanguageChanged.Add(callback);

    public void UnregisterLanguageChangedHandler(Action<DeviceLanguage> callback) => m_OnCurrentLanguageChanged.Remove(callback);

    LanguageState CurrentState
    {
        get
        {
            _ = currentLanguage;
            return m_CurrentLanguageState!;
        }
    }

    void SwitchCurrentLanguage(DeviceLanguage language)
    {
        DetachFromCurrentState();
        m_CurrentLanguage = language;
        m_Scene.Platform.Prefs.SetInt(CurrentLanguagePrefKey, (int)language);
        m_CurrentLanguageState = GetOrCreateLanguageState(language);
        if (m_CurrentLanguageState != null)
        {
            m_CurrentLanguageState.OnClearStrings += OnFileChanged;
            m_CurrentLanguageState.OnAddFile += OnFileChanged;
            m_CurrentLanguageState.OnRemoveFile += OnFileChanged;
            m_CurrentLanguageState.OnSetString += OnStringSet;
            m_CurrentLanguageState.OnDeleteString += OnStringDeleted;
        }
        RefreshLabels(null, null);
        foreach (var callback in m_OnCurrentLanguageChanged.ToArray()) callback(language);
    }

    void DetachFromCurrentState()
    {
        if (m_CurrentLanguageState == null) return;
        m_CurrentLanguageState.OnClearStrings -= OnFileChanged;
        m_CurrentLanguageState.OnAddFile -= OnFileChanged;
        m_CurrentLanguageState.OnRemoveFile -= OnFileChanged;
        m_CurrentLanguageState.OnSetString -= OnStringSet;
        m_CurrentLanguageState.OnDeleteString -= OnStringDeleted;
    }

    void OnFileChanged(LanguageState sender, string file) => RefreshLabels(file, null);
    void OnStringSet(LanguageState sender, string file, string key, string value) => RefreshLabels(file, key);
    void OnStringDeleted(LanguageState sender, string file, string key) => RefreshLabels(file, key);

    void RefreshLabels(string? file, string? key)
    {
        // a copy, as refreshing may register or drop labels
        foreach (var label in new List<LocalizationText>(LiveTexts(m_Scene)))
        {
            if (label.IsDestroyed || label.Node == null || label.Node.IsDestroyed) continue;
            if (file != null && label.file != file) continue;
            if (key != null && label.key != key) continue;
            label.Refresh();
        }
    }

    // ---- lookup -------------------------------------------------------------------------------------------

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="file"/>: from the current language, then the
    /// fallback (when it is neither the default nor the current), then the default; a missing or empty text
    /// moves on to the next. Null when no language has it.
    /// </summary>
    public string? GetString(string file, string key)
    {
        var current = currentLanguage;
        string? text = null;
        if (current != defaultLanguage)
        {
            text = m_CurrentLanguageState?.GetString(file, key);
            if (string.IsNullOrEmpty(text) && m_FallbackLanguageState != null && m_FallbackLanguage != defaultLanguage && m_FallbackLanguage != current)
                text = m_FallbackLanguageState.GetString(file, key);
        }
        if (string.IsNullOrEmpty(text)) text = m_DefaultLanguageState.GetString(file, key) ?? text;
        return text;
    }

    public string? GetDefaultString(string file, string key) => m_DefaultLanguageState.GetString(file, key);

    public bool ContainsKey(string file, string key) => m_DefaultLanguageState.ContainsKey(file, key);
    public int GetStringCount(string file) => m_DefaultLanguageState.GetStringCount(file);
    public bool ContainsFile(string file) => m_DefaultLanguageState.ContainsFile(file);
    public int GetAllFileCount() => m_DefaultLanguageState.fileCount;
    public IEnumerable<string> GetAllFileNames() => m_DefaultLanguageState.GetAllFileNames();
    public string GetFileLocation(string file) => m_DefaultLanguageState.GetFileLocation(file);
    public IEnumerable<KeyValuePair<string, string>>? GetDefaultStringEnumerable(string file) => m_DefaultLanguageState.GetStringEnumerable(file);
    public IEnumerable<KeyValuePair<string, string>>? GetCurrentStringEnumerable(string file) =>
        CurrentLanguageIsDefault ? m_DefaultLanguageState.GetStringEnumerable(file) : CurrentState.GetStringEnumerable(file);

    // ---- live labels ----------------------------------------------------------------------------------------

    public static void RegisterLocalizationText(LocalizationText text) => LiveTexts(text.Scene).Add(text);

    public static void UnregisterLocalizationText(LocalizationText text) => LiveTexts(text.Scene).Remove(text);

    // the enabled labels of a scene, kept apart from its manager so that a reset manager still refreshes them
    static HashSet<LocalizationText> LiveTexts(Scene scene) => scene.Services.Get(() => new HashSet<LocalizationText>());

    // ---- editing (authoring tools; the game only reads) -----------------------------------------------------

    /// <summary>The default state and, when the current language is another, the current state too.</summary>
    IEnumerable<LanguageState> Both()
    {
        yield return m_DefaultLanguageState;
        if (!CurrentLanguageIsDefault) yield return CurrentState;
    }

    public void SetString(string file, string key, string? defaultLanguageString, string? currentLanguageString)
    {
        if (defaultLanguageString != null) m_DefaultLanguageState.SetString(file, key, defaultLanguageString);
        if (currentLanguageString != null && !CurrentLanguageIsDefault) CurrentState.SetString(file, key, currentLanguageString);
    }

    public bool DeleteString(string file, string key)
    {
        bool result = false;
        foreach (var (state, i) in Both().Select((s, i) => (s, i)))
        {
            bool removed = state.DeleteString(file, key);
            if (i == 0) result = removed;
        }
        return result;
    }

    public void ClearStrings(string file)
    {
        foreach (var state in Both()) state.ClearStrings(file);
    }

    public bool AddEmptyFile(string file, string location)
    {
        bool added = false;
        foreach (var state in Both()) added |= state.AddEmptyFile(file, location);
        return added;
    }

    public bool RemoveFile(string file)
    {
        bool removed = false;
        foreach (var state in Both()) removed |= state.RemoveFile(file);
        return removed;
    }

    public bool LoadLanguageFile(string file)
    {
        bool loaded = false;
        foreach (var state in Both()) loaded |= state.LoadLanguageFile(file);
        return loaded;
    }

    public bool LoadDefaultLanguageFile(string file) => m_DefaultLanguageState.LoadLanguageFile(file);
    public bool LoadCurrentLanguageFile(string file) => CurrentState.LoadLanguageFile(file);

    public void LoadAllFiles()
    {
        foreach (var state in Both()) state.Refresh();
    }

    public void LoadDefaultLanguageAllFiles() => m_DefaultLanguageState.Refresh();
    public void LoadCurrentLanguageAllFiles() => CurrentState.Refresh();

    public void DefaultLanguageFileFromUTF8Bytes(string file, byte[] bytes) => m_DefaultLanguageState.StringsFromUTF8Bytes(file, bytes);
    public void CurrentLanguageFileFromUTF8Bytes(string file, byte[] bytes) => CurrentState.StringsFromUTF8Bytes(file, bytes);

    /// <summary>Into the fallback's state: the current one when current is the fallback, the default one when there is no fallback or it is the default.</summary>
    public void FallbackLanguageFileFromUTF8Bytes(string file, byte[] bytes)
    {
        if (CurrentLanguageIsFallback) CurrentState.StringsFromUTF8Bytes(file, bytes);
        else if (FallbackLanguageIsDefault || m_FallbackLanguageState == null) m_DefaultLanguageState.StringsFromUTF8Bytes(file, bytes);
        else m_FallbackLanguageState.StringsFromUTF8Bytes(file, bytes);
    }

    public byte[]? DefaultLanguageToUTF8Bytes(string file) => m_DefaultLanguageState.StringsToUTF8Bytes(file);
    public byte[]? CurrentLanguageToUTF8Bytes(string file) => CurrentState.StringsToUTF8Bytes(file);

    public string? SaveLanguageFile(string file, string projectDataPath)
    {
        string? path = m_DefaultLanguageState.SaveLanguageFile(file, projectDataPath);
        if (!CurrentLanguageIsDefault) path = CurrentState.SaveLanguageFile(file, projectDataPath) ?? path;
        return path;
    }

    public string? SaveDefaultLanguageFile(string file, string projectDataPath) => m_DefaultLanguageState.SaveLanguageFile(file, projectDataPath);
    public string? SaveCurrentLanguageFile(string file, string projectDataPath) => CurrentState.SaveLanguageFile(file, projectDataPath);
}
