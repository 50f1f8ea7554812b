/*
 * Covers the language files from sorting keys through writing and parsing to loading the built-in
 * ones. LanguageUtility turns a string map into JSON with one entry per line and reads it back
 * into a map supplied by the caller. The reserved key __location__ travels inside the map and
 * decides the folder a file is saved to. The last test needs a ShellBed, because it reads the
 * game's own files and asks LanguageManager about them.
 */
using System.Text;
using PebbleStorm.Logic.Localization;
using PebbleStorm.Logic.Tests.shell;

namespace PebbleStorm.Logic.Tests.localization;

public class LanguageFileTests
{
    /// <summary>
    /// Runs of digits compare as numbers: character by character, "a10" would come before "a9". A
    /// letter that differs earlier still decides, so "a22" precedes "b1", and a key precedes its
    /// own extensions.
    /// </summary>
    [Theory]
    [InlineData("a9", "a10")]
    [InlineData("a22", "b1")]
    [InlineData("item9", "item10")]
    [InlineData("abc", "abd")]
    [InlineData("a", "ab")]
    [InlineData("x1y", "x22")]
    public void Keys_sort_with_digits_counted_alike_and_the_first_other_difference_deciding(string first, string second)
    {
        Assert.True(LanguageUtility.CompareKeys(first, second) < 0, $"{first} before {second}");
        Assert.True(LanguageUtility.CompareKeys(second, first) > 0, $"{second} after {first}");
        // Filled in the opposite order, so an unsorted copy of the map would fail the ascending
        // check.
        var map = new Dictionary<string, string> { [second] = "2", [first] = "1" };
        Assert.Equal([first, second], LanguageUtility.SortStringDictionary(map, "f", true).Keys);
        Assert.Equal([second, first], LanguageUtility.SortStringDictionary(map, "f", false).Keys);
    }

    /// <summary>
    /// Attributes cannot carry a dictionary, so keys and values alternate in one array: b, 2, a, 1
    /// means b = 2 and a = 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "b", "2", "a", "1" }, "{\n\"a\":\"1\",\n\"b\":\"2\"\n}")]
    [InlineData(new string[0], "{\n}")]
    [InlineData(new[] { "q\"k", "line\nnext\ttab\\slash\r\b\f/é中" }, "{\n\"q\\\"k\":\"line\\nnext\\ttab\\\\slash\\r\\b\\f/é中\"\n}")]
    public void The_writer_puts_each_entry_on_its_own_line_in_key_order_with_json_escapes(string[] pairs, string expected)
    {
        string dir = Directory.CreateTempSubdirectory("pebble-langfile-").FullName;
        try
        {
            var map = new Dictionary<string, string>();
            for (int i = 0; i < pairs.Length; i += 2) map[pairs[i]] = pairs[i + 1];
            map["__location__"] = "Resources/Language";
            string path = LanguageUtility.SaveLanguageFile(map, "Test", DeviceLanguage.English, dir);
            // The path is made of the root folder, the location from the map, the language's name
            // and the file name with .txt.
            Assert.Equal(Path.Combine(dir, "Resources/Language/English/Test.txt"), path);
            var bytes = File.ReadAllBytes(path);
            Assert.True(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble));
            // the location key sorts among the others ("_" is above the letters) and is written like any key
            map.Remove("__location__");
            Assert.Equal(expected, LanguageUtility.StringDictionaryToJsonString(map));

            var back = new Dictionary<string, string>();
            LanguageUtility.StringDictionaryFromUTF8Bytes(back, bytes);
            Assert.Equal("Resources/Language", back["__location__"]);
            back.Remove("__location__");
            // Both sides are sorted the same way, so the comparison covers the entries and not
            // their order in the map.
            Assert.Equal(map.OrderBy(kv => kv.Key, StringComparer.Ordinal), back.OrderBy(kv => kv.Key, StringComparer.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Reading_takes_non_string_members_by_their_json_text_and_empties_the_map_first()
    {
        var map = new Dictionary<string, string> { ["old"] = "x" };
        // The leading byte order mark, which saved files carry too, must not disturb the parser.
        LanguageUtility.StringDictionaryFromUTF8Bytes(map, Encoding.UTF8.GetBytes("\uFEFF{\"n\":12,\"b\":true,\"s\":\"t\",\"o\":{\"a\":1}}"));
        Assert.Equal(new Dictionary<string, string> { ["n"] = "12", ["b"] = "true", ["s"] = "t", ["o"] = "{\"a\":1}" }, map);
        LanguageUtility.StringDictionaryFromJsonString(map, "[1]");
        // An array is not a string map, so the call leaves the four earlier entries in place and
        // does not empty the map.
        Assert.Equal(4, map.Count);
    }

    [Fact]
    public void The_built_in_files_load_per_language_and_a_missing_file_reports_false()
    {
        using var bed = new ShellBed();
        var map = new Dictionary<string, string> { ["keep"] = "me" };
        Assert.False(LanguageUtility.LoadLanguageFile(map, "NoSuchFile", DeviceLanguage.English));
        // A failed load leaves the caller's map alone, whereas a successful read empties it first.
        Assert.Equal("me", map["keep"]);
        Assert.True(LanguageUtility.LoadLanguageFile(map, "Login", DeviceLanguage.Chinese));
        Assert.Equal("石子风暴", map["title"]);
        Assert.Equal("Resources/Language", LanguageUtility.GetFileLocationFromExistFile("Login"));
        // For an unknown file this lookup falls back to the default folder, while the manager's
        // GetFileLocation below answers with an empty string.
        Assert.Equal("Resources/Language", LanguageUtility.GetFileLocationFromExistFile("NoSuchFile"));
        Assert.Contains("Login", LanguageManager.Instance.GetAllFileNames());
        Assert.Equal("Resources/Language", LanguageManager.Instance.GetFileLocation("Login"));
        Assert.Equal("", LanguageManager.Instance.GetFileLocation("NoSuchFile"));
        Assert.Contains("File NoSuchFile does not exist.", bed.Errors);
    }
}
