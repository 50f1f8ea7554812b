/*
 * Checks how the game picks a language, stores it, looks texts up and keeps labels in step with
 * it. Each test builds a ShellBed first, whose lang argument plays the part of the device
 * language, and then works on the LanguageManager.Instance singleton. The early tests cover the
 * first decision, the numbering of languages and later runs over the same stored preferences. The
 * later ones fill language states by hand, or use the shipped texts, and watch Label and
 * LocalizationText react to a change of currentLanguage.
 */
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Localization;
using PebbleStorm.Logic.Tests.shell;

namespace PebbleStorm.Logic.Tests.localization;

public class LanguageManagerTests
{
    // the shipped settings: Simplified Chinese, Traditional Chinese and English, English the default
    [Theory]
    [InlineData("English", DeviceLanguage.English)]
    [InlineData("French", DeviceLanguage.English)]
    [InlineData("Chinese", DeviceLanguage.Chinese)]
    [InlineData("ChineseSimplified", DeviceLanguage.Chinese)]
    [InlineData("ChineseTraditional", DeviceLanguage.ChineseTraditional)]
    [InlineData("Unknown", DeviceLanguage.English)]
    public void The_first_run_takes_the_device_language_when_supported_and_stores_the_decision(string device, DeviceLanguage expected)
    {
        // The language goes in as a name and comes out as one of the supported entries:
        // "ChineseSimplified" ends as Chinese, while "French" and "Unknown" have no entry and end
        // as the default, English.
        using var bed = new ShellBed(lang: device);
        var manager = LanguageManager.Instance;
        Assert.Equal(DeviceLanguage.English, manager.defaultLanguage);
        Assert.Equal(expected, manager.currentLanguage);
        // The outcome is stored even when it is only the default, so a French device has English
        // in its preferences after the first run.
        Assert.Equal((int)expected, bed.Scene.Platform.Prefs.GetInt(LanguageManager.CurrentLanguagePrefKey));
    }

    /// <summary>
    /// These defaults are built in code and differ from the shipped settings in one case: a French
    /// device gets Chinese here, where the shipped settings give English.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English, DeviceLanguage.English)]
    [InlineData(DeviceLanguage.French, DeviceLanguage.Chinese)]
    [InlineData(DeviceLanguage.ChineseSimplified, DeviceLanguage.Chinese)]
    [InlineData(DeviceLanguage.ChineseTraditional, DeviceLanguage.ChineseTraditional)]
    public void The_built_in_defaults_take_the_device_language_when_listed_else_chinese(DeviceLanguage device, DeviceLanguage expected)
    {
        var settings = new LanguageSettings();
        LanguageSettings.SetToDefault(settings, device);
        Assert.Equal(expected, settings.defaultLanguage);
        // The list and its order do not depend on the device, only defaultLanguage does. The font
        // size factors below follow the same order, so 0.6 belongs to English.
        Assert.Equal(["简体中文(Chinese)", "繁體中文(ChineseTraditional)", "English(English)"], settings.supportLanguages.Select(e => e.ToString()));
        Assert.Equal([1.0f, 1.0f, 0.6f], settings.supportLanguages.Select(e => e.fontSizeFactor));
        // The display name has parentheses of its own, so the language must be read from the last
        // pair: "(中文)" is passed over and "(ChineseTraditional)" counts.
        Assert.Equal(DeviceLanguage.ChineseTraditional, LanguageEntry.GetLanguageFromFormattedName("繁體(中文)(ChineseTraditional)"));
    }

    /// <summary>
    /// The numbers matter because the chosen language is stored as an int and the settings asset
    /// lists languages by number; a shifted value would turn a stored choice into another language.
    /// A name that is not known gives 42, and so does "7", which a plain enum parse would have
    /// accepted as a number.
    /// </summary>
    [Theory]
    [InlineData("Afrikaans", 0)]
    [InlineData("Chinese", 6)]
    [InlineData("English", 10)]
    [InlineData("Hungarian", 18)]
    [InlineData("Vietnamese", 39)]
    [InlineData("ChineseSimplified", 40)]
    [InlineData("ChineseTraditional", 41)]
    [InlineData("Klingon", 42)]
    [InlineData("7", 42)]
    public void Device_languages_are_numbered_as_the_platform_numbers_them(string name, int value) =>
        Assert.Equal(value, (int)DeviceLanguages.FromName(name));

    /// <summary>
    /// Three runs share one data folder, each with its own bed, so what passes from one to the next
    /// is what was saved there.
    /// </summary>
    [Fact]
    public void A_later_run_keeps_the_first_decision_whatever_the_device_says_and_unsupported_stored_values_give_way()
    {
        string data = Directory.CreateTempSubdirectory("pebble-lang-").FullName;
        try
        {
            // The bed is disposed before the next one opens the same folder, and Save comes before
            // that so the decision is on disk.
            using (var first = new ShellBed(dataDir: data, lang: "Chinese"))
            {
                Assert.Equal(DeviceLanguage.Chinese, LanguageManager.Instance.currentLanguage);
                first.Scene.Platform.Prefs.Save();
            }
            using (var second = new ShellBed(dataDir: data, lang: "English"))
            {
                Assert.Equal(DeviceLanguage.Chinese, LanguageManager.Instance.currentLanguage);
                // Written straight to the preferences, past the manager, whose setter would have
                // refused French.
                second.Scene.Platform.Prefs.SetInt(LanguageManager.CurrentLanguagePrefKey, (int)DeviceLanguage.French);
                second.Scene.Platform.Prefs.Save();
            }
            // Declared inside the try block, so this bed is disposed before the finally block
            // deletes its folder.
            using var third = new ShellBed(dataDir: data, lang: "Chinese");
            // The rejected value gives way to the default language, not to the device's own: the
            // device says Chinese, yet the result is English.
            Assert.Equal(DeviceLanguage.English, LanguageManager.Instance.currentLanguage);
            // 10 is English. The replacement is written over the stored French, so the bad value
            // does not come back in the next run.
            Assert.Equal(10, third.Scene.Platform.Prefs.GetInt(LanguageManager.CurrentLanguagePrefKey));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// Each key is set in a different subset of the three languages, so the text that comes back
    /// tells which language answered.
    /// </summary>
    [Fact]
    public void Lookups_go_through_current_then_fallback_then_default()
    {
        using var bed = new ShellBed(lang: "Chinese");
        var manager = LanguageManager.Instance;
        manager.fallbackLanguage = DeviceLanguage.ChineseTraditional;
        var chinese = manager.GetOrCreateLanguageState(DeviceLanguage.Chinese)!;
        var traditional = manager.GetOrCreateLanguageState(DeviceLanguage.ChineseTraditional)!;
        var english = manager.GetOrCreateLanguageState(DeviceLanguage.English)!;
        english.SetString("T", "all", "en-all");
        traditional.SetString("T", "all", "tw-all");
        chinese.SetString("T", "all", "cn-all");
        english.SetString("T", "twoOf", "en-two");
        traditional.SetString("T", "twoOf", "tw-two");
        english.SetString("T", "empty", "en-empty");
        // An empty text counts as missing. Chinese has "", ChineseTraditional has no such key, so
        // the lookup goes on to the default and returns "en-empty".
        chinese.SetString("T", "empty", "");
        english.SetString("T", "blank", "");

        Assert.Equal("cn-all", manager.GetString("T", "all"));
        Assert.Equal("tw-two", manager.GetString("T", "twoOf"));
        Assert.Equal("en-empty", manager.GetString("T", "empty"));
        // When the default language itself holds an empty text, the caller gets "" and not null.
        // Null is left for a key or file that no language has, as the next two checks show.
        Assert.Equal("", manager.GetString("T", "blank"));
        Assert.Null(manager.GetString("T", "none"));
        Assert.Null(manager.GetString("NoFile", "all"));

        // with the current language the default, only the default's files answer
        manager.currentLanguage = DeviceLanguage.English;
        Assert.Equal("en-all", manager.GetString("T", "all"));
        traditional.SetString("T", "onlyTw", "tw-only");
        // The fallback is still ChineseTraditional and does hold this key, so the null shows that
        // it is skipped, not that it was unset.
        Assert.Null(manager.GetString("T", "onlyTw"));
    }

    /// <summary>
    /// A refused assignment throws nothing: the old value stays, which is English for the current
    /// language and Unknown for a fallback that was never set, and the error goes to the log.
    /// </summary>
    [Fact]
    public void An_unsupported_language_is_refused_with_an_error()
    {
        using var bed = new ShellBed();
        var manager = LanguageManager.Instance;
        manager.currentLanguage = DeviceLanguage.French;
        manager.fallbackLanguage = DeviceLanguage.German;
        Assert.Equal(DeviceLanguage.English, manager.currentLanguage);
        Assert.Equal(DeviceLanguage.Unknown, manager.fallbackLanguage);
        Assert.Contains("The language French is not supported.", bed.Errors);
        Assert.Contains("The language German is not supported.", bed.Errors);
    }

    /// <summary>
    /// Builds a node with a Label and a LocalizationText in Scene.Current, so a bed must exist
    /// before the call. The node is returned through its label, from which tests fetch the
    /// LocalizationText again.
    /// </summary>
    static Label LocalizedLabel(string file, string key, params string[] args)
    {
        var node = new Node("Label", Scene.Current);
        var label = node.AddComponent<Label>();
        var text = node.AddComponent<LocalizationText>();
        text.file = file;
        text.key = key;
        // Without arguments args is left alone, and the text is then shown raw, with its
        // placeholders.
        if (args.Length > 0) text.args = args;
        return label;
    }

    [Fact]
    public void A_label_shows_its_text_formatted_and_follows_a_language_change()
    {
        using var bed = new ShellBed();
        var english = LanguageManager.Instance.GetOrCreateLanguageState(DeviceLanguage.English)!;
        english.SetString("T", "title", "Hello {0}");
        LanguageManager.Instance.GetOrCreateLanguageState(DeviceLanguage.Chinese)!.SetString("T", "title", "你好 {0}");
        var tom = LocalizedLabel("T", "title", "Tom");
        var bare = LocalizedLabel("T", "title");
        var start = LocalizedLabel("Login", "start");
        // The label without arguments keeps "{0}" as it stands. "Play" comes from the shipped
        // Login file, as the test sets no such text.
        Assert.Equal(("Hello Tom", "Hello {0}", "Play"), (tom.Text, bare.Text, start.Text));

        LanguageManager.Instance.currentLanguage = DeviceLanguage.Chinese;
        // No scene step is needed: setting currentLanguage rewrites the labels before it returns.
        Assert.Equal(("你好 Tom", "开始游戏"), (tom.Text, start.Text));
        // Changed while Chinese is current, so the label can only show "Hi Tom" if switching back
        // looks the text up again instead of reusing the earlier one.
        english.SetString("T", "title", "Hi {0}");
        LanguageManager.Instance.currentLanguage = DeviceLanguage.English;
        Assert.Equal("Hi Tom", tom.Text);
        Assert.Equal("Hi Tom", tom.GetComponent<LocalizationText>()!.SetString("T", "title", ["Tom"]));
        // A null argument formats as nothing, which leaves the trailing space of "Hi ".
        Assert.Equal("Hi ", tom.GetComponent<LocalizationText>()!.SetString("T", "title", [null]));
    }

    [Fact]
    public void A_label_written_from_outside_switches_its_localization_off_until_it_is_switched_on_again()
    {
        using var bed = new ShellBed();
        var label = LocalizedLabel("Login", "start");
        var localization = label.GetComponent<LocalizationText>()!;
        // A step with no outside write must leave the component enabled; its own write to the
        // label does not count as a change from outside.
        bed.Scene.Step(ShellBed.Step);
        Assert.True(localization.Enabled);

        label.Text = "Mine";
        // The write is noticed at once, but Enabled goes off only in the next step. A test that
        // skips the step would still find the component on.
        Assert.True(localization.changedOutside);
        bed.Scene.Step(ShellBed.Step);
        Assert.False(localization.Enabled);
        LanguageManager.Instance.currentLanguage = DeviceLanguage.Chinese;
        Assert.Equal("Mine", label.Text);

        // Switching it on again drops the outside text and writes the entry for the current
        // language, which became Chinese while the component was off.
        localization.Enabled = true;
        Assert.Equal("开始游戏", label.Text);
        Assert.True(LanguageUtility.IsLocalizationTextValid(label));
    }

    [Fact]
    public void A_hidden_label_picks_up_a_change_made_meanwhile_and_a_label_changed_while_hidden_stays_as_written()
    {
        using var bed = new ShellBed();
        var untouched = LocalizedLabel("Login", "shop");
        var touched = LocalizedLabel("Login", "settings");
        untouched.Node.SetActive(false);
        touched.Node.SetActive(false);
        // Both nodes are inactive during the change, so neither label can follow it now. They
        // catch up on activation, without a step.
        LanguageManager.Instance.currentLanguage = DeviceLanguage.Chinese;
        touched.Text = "Written";
        untouched.Node.SetActive(true);
        touched.Node.SetActive(true);
        Assert.Equal("商店", untouched.Text);
        Assert.Equal("Written", touched.Text);
        // An outside write is honoured even while hidden: on activation the component switches
        // itself off instead of replacing "Written".
        Assert.False(touched.GetComponent<LocalizationText>()!.Enabled);
    }
}
