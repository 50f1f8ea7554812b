/*
 * Checks the language files and the settings asset as they are embedded in the game-logic
 * assembly, without starting the game or going through the language manager. Files reads one
 * language into a map of file name to texts, and the tests compare those maps across languages and
 * against the shipped tables. Placeholders and Cjk decide whether a translation can stand in for
 * the English text. A failure here points to the content of a resource, not to the lookup code.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace PebbleStorm.Logic.Tests.localization;

/// <summary>The built-in language files and settings asset that ship inside the game-logic module.</summary>
public partial class LanguageResourceTests
{
    static readonly Assembly s_Module = typeof(Logic.Data.TableReader).Assembly;
    static readonly string[] s_Languages = ["Chinese", "ChineseTraditional", "English"];

    /// <summary>
    /// Keys of the result are the resource names without the prefix, so "Language/English/Login"
    /// becomes "Login". A language with no resources gives an empty map rather than an error. The
    /// byte-order mark is asserted for each file read, so a test that calls this also checks that.
    /// </summary>
    static Dictionary<string, Dictionary<string, string>> Files(string language)
    {
        // The closing slash keeps "Chinese" from also matching the resources of
        // "ChineseTraditional".
        string prefix = $"Language/{language}/";
        var result = new Dictionary<string, Dictionary<string, string>>();
        foreach (var name in s_Module.GetManifestResourceNames().Where(n => n.StartsWith(prefix, StringComparison.Ordinal)))
        {
            using var s = s_Module.GetManifestResourceStream(name)!;
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            var bytes = ms.ToArray();
            Assert.True(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), $"{name} starts with a byte-order mark, as the authoring writer leaves it");
            // The mark has to be cut off before decoding: GetString would keep it as a character,
            // and the JSON parser rejects it.
            var text = Encoding.UTF8.GetString(bytes.AsSpan(Encoding.UTF8.Preamble.Length));
            result[name[prefix.Length..]] = JsonSerializer.Deserialize<Dictionary<string, string>>(text)!;
        }
        return result;
    }

    [Fact]
    public void Every_language_has_the_same_files_and_keys()
    {
        var english = Files("English");
        Assert.Contains("Login", english.Keys);
        Assert.Contains("Battle", english.Keys);
        foreach (var lang in s_Languages)
        {
            var files = Files(lang);
            // Sorted on both sides, since the order of resources and of keys carries no meaning.
            Assert.Equal(english.Keys.Order(), files.Keys.Order());
            foreach (var (file, map) in files)
            {
                Assert.Equal(english[file].Keys.Order(), map.Keys.Order());
                Assert.Equal("Resources/Language", map["__location__"]);
                // An empty text would send the lookup on to another language, so a player would
                // see two languages mixed.
                Assert.All(map, kv => Assert.False(string.IsNullOrWhiteSpace(kv.Value), $"{lang}/{file}/{kv.Key}"));
            }
        }
    }

    [Fact]
    public void Translations_keep_the_placeholders_and_chinese_texts_are_chinese()
    {
        var english = Files("English");
        foreach (var lang in new[] { "Chinese", "ChineseTraditional" })
            foreach (var (file, map) in Files(lang))
                foreach (var (key, text) in map)
                {
                    if (key == "__location__") continue;
                    // Compared as sorted lists, so a translation may change the word order ("{1}
                    // {0}" matches "{0} {1}") but may not lose, add or repeat a placeholder.
                    Assert.Equal(Placeholders(english[file][key]), Placeholders(text));
                    // && binds before ||, so this skips the title in Login, and an empty key in
                    // whichever file it occurs.
                    if (file == "Login" && key == "title" || key.Length == 0) continue;
                    Assert.True(Cjk().IsMatch(text), $"{lang}/{file}/{key} = {text}");
                }
        // simplified and traditional are two scripts, not one text twice
        Assert.NotEqual(Files("Chinese")["Setting"]["title"], Files("ChineseTraditional")["Setting"]["title"]);
    }

    /// <summary>
    /// Builds the expected keys from the tables, such as "Item-3010005" and "ItemDesc-3010005" for
    /// one item, then demands exactly that set in each language. A new table row therefore needs an
    /// entry in all three DataText files.
    /// </summary>
    [Fact]
    public void DataText_holds_every_message_and_item_name_with_the_placeholders_of_the_table_text()
    {
        var tables = new Dictionary<string, string>();
        foreach (var (define, row) in data.ShippedTablesTests.Table("Language")) tables["Language-" + define] = (string)row["text"];
        foreach (var (define, row) in data.ShippedTablesTests.Table("Item")) tables["Item-" + define] = (string)row["name"];
        foreach (var (define, row) in data.ShippedTablesTests.Table("Item")) tables["ItemDesc-" + define] = (string)row["desc"];
        foreach (var lang in s_Languages)
        {
            var map = Files(lang)["DataText"];
            Assert.Equal(tables.Keys.Append("__location__").Order(), map.Keys.Order());
            foreach (var (key, text) in tables)
            {
                Assert.True(Placeholders(text).SequenceEqual(Placeholders(map[key])), $"{lang}/{key}: \"{map[key]}\" against \"{text}\"");
                // The result is not used; the call is there to throw on stray braces or on a
                // placeholder above {1}, which two arguments cannot fill.
                _ = string.Format(map[key], "Bomb", 2);
            }
        }
        // English is the tables' own wording, so an English player sees no change
        var english = Files("English")["DataText"];
        Assert.All(tables, kv => Assert.Equal(kv.Value, english[kv.Key]));
        Assert.NotEqual(Files("Chinese")["DataText"]["Item-3010005"], Files("ChineseTraditional")["DataText"]["Item-3010005"]);
    }

    /// <summary>
    /// Repeats are kept, so "{0} and {0}" gives two entries. Only plain numbers in braces are
    /// found; one with a format, such as "{0:F1}", is not.
    /// </summary>
    static string[] Placeholders(string text) => Regex.Matches(text, "\\{\\d+\\}").Select(m => m.Value).Order().ToArray();

    // ideographs, or the full-width punctuation of a Chinese text made only of joints around placeholders ("{0}：{1}")
    [GeneratedRegex("[\\u4e00-\\u9fff\\u3000-\\u303f\\uff00-\\uffef]")]
    private static partial Regex Cjk();

    [Fact]
    public void Settings_asset_lists_three_languages_and_its_default_among_them()
    {
        using var s = s_Module.GetManifestResourceStream("LanguageSettings")!;
        using var doc = JsonDocument.Parse(s);
        var langs = doc.RootElement.GetProperty("supportLanguages").EnumerateArray().Select(e => e.GetProperty("language").GetInt32()).ToArray();
        // In DeviceLanguage numbers: Chinese, ChineseTraditional, English, in that order.
        Assert.Equal([6, 41, 10], langs);
        Assert.Contains(doc.RootElement.GetProperty("defaultLanguage").GetInt32(), langs);
    }
}
