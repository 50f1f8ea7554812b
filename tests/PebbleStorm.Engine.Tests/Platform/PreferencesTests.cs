/*
 * Tests Preferences through the file it keeps: each test points an object at a temporary folder,
 * changes values, saves, and looks at the file or loads it with a second object. Values live in
 * memory until Save, and a save without a change must leave the disk alone. A file that cannot be
 * read as an object of whole numbers is moved aside under a numbered name, reported once as an
 * error, and treated as empty. Listeners on the log count those reports.
 */
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Platform;
using PebbleStorm.TestKit;

namespace PebbleStorm.Engine.Tests.Platform;

public class PreferencesTests
{
    [Fact]
    public void Values_survive_a_save_and_a_fresh_load()
    {
        using var dir = new TempFolder();
        var prefs = new Preferences(dir.Path, new EngineLog());
        Assert.False(prefs.HasKey("Language.Current"));
        Assert.Equal(-1, prefs.GetInt("Language.Current", -1));
        prefs.SetInt("Language.Current", 2);
        prefs.SetInt("Volume", 70);
        // Volume is set and deleted before the save, so the reloaded object must not know the key
        // at all.
        prefs.DeleteKey("Volume");
        prefs.Save();

        var again = new Preferences(dir.Path, new EngineLog());
        Assert.True(again.HasKey("Language.Current"));
        Assert.Equal(2, again.GetInt("Language.Current"));
        Assert.False(again.HasKey("Volume"));
        // No temporary file may stay beside the saved one.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void Nothing_is_written_until_something_changes()
    {
        using var dir = new TempFolder();
        var prefs = new Preferences(dir.Path, new EngineLog());
        // Reading a missing key must not create it or count as a change, so the Save that follows
        // has nothing to write.
        prefs.GetInt("a");
        prefs.Save();
        Assert.False(File.Exists(prefs.FilePath));

        prefs.SetInt("a", 1);
        prefs.Save();
        var written = File.GetLastWriteTimeUtc(prefs.FilePath);
        // Moving the time back an hour makes any rewrite visible. Setting "a" to the 1 it already
        // holds is no change, so the next Save must leave this older time in place.
        File.SetLastWriteTimeUtc(prefs.FilePath, written.AddHours(-1));
        prefs.SetInt("a", 1);
        prefs.Save();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(prefs.FilePath));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_reported()
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, Preferences.FileName), "{ not json");
        var log = new EngineLog();
        var messages = new List<string>();
        log.MessageReceived += (text, _, type) => { if (type == LogType.Error) messages.Add(text); };

        var prefs = new Preferences(dir.Path, log);
        // After a damaged file the object starts out empty, so the caller's default of 5 comes
        // back.
        Assert.Equal(5, prefs.GetInt("a", 5));
        Assert.Single(messages);
        Assert.Equal("{ not json", File.ReadAllText(Path.Combine(dir.Path, Preferences.FileName + ".bad")));

        // The damaged file has been moved away, so a later save can write a good one under the
        // usual name.
        prefs.SetInt("a", 1);
        prefs.Save();
        Assert.Equal(1, new Preferences(dir.Path, log).GetInt("a"));
    }

    [Fact]
    public void Bad_files_are_numbered_aside_like_the_records_and_invalid_utf8_keeps_its_bytes()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, Preferences.FileName);
        var log = new EngineLog();
        // The bytes spell an object with a one-byte key of 0xFF, which is not valid UTF-8. A
        // lenient decoder would read that key as U+FFFD and accept the file, and the next save
        // would lose the original byte.
        byte[] invalidUtf8 = { (byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' };
        var cases = new (byte[] Bytes, string Aside)[]
        {
            ("{ not json"u8.ToArray(), ".bad"),
            (invalidUtf8, ".bad1"),
        };
        // Both rounds use the same folder and their order matters: the first takes ".bad", so the
        // second has to move on to ".bad1". The save in each round also shows that a good file can
        // follow a bad one.
        foreach (var (bytes, aside) in cases)
        {
            File.WriteAllBytes(path, bytes);
            var prefs = new Preferences(dir.Path, log);
            Assert.False(prefs.HasKey("\uFFFD"));
            prefs.SetInt("a", 1);
            prefs.Save();
            Assert.Equal(bytes, File.ReadAllBytes(path + aside));
        }
        // Setting the second file aside must not overwrite the first.
        Assert.Equal("{ not json", File.ReadAllText(path + ".bad"));
    }

    /// <summary>
    /// 2147483648 is one more than an int can hold. The trailing comma, the comment and the second
    /// object are refused as well, so the reader accepts strict JSON with a single root value.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": 1.5}")]
    [InlineData("{\"a\": \"5\"}")]
    [InlineData("{\"a\": null}")]
    [InlineData("{\"a\": 2147483648}")]
    [InlineData("{\"a\": {\"b\": 1}}")]
    [InlineData("{\"a\": 1,}")]
    [InlineData("{\"a\": 1 /* note */}")]
    [InlineData("{\"a\": 1} {\"b\": 2}")]
    [InlineData("[1]")]
    [InlineData("7")]
    [InlineData("")]
    public void A_file_that_is_not_an_object_of_whole_numbers_is_kept_aside(string text)
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, Preferences.FileName);
        File.WriteAllText(path, text);
        var log = new EngineLog();
        int errors = 0;
        log.MessageReceived += (_, _, type) => { if (type == LogType.Error) errors++; };

        var prefs = new Preferences(dir.Path, log);
        // The default comes back even where a 1 could be made out, as in the text with the
        // trailing comma: a bad file is refused as a whole.
        Assert.Equal(-1, prefs.GetInt("a", -1));
        Assert.Equal(1, errors);
        Assert.Equal(text, File.ReadAllText(path + ".bad"));
    }

    /// <summary>
    /// These texts are unusual but valid. A bare null counts as an empty object, a leading byte
    /// order mark is skipped, and of two equal keys the later one wins, so "a" is 4 and not 1.
    /// 2147483647 is the largest value that fits.
    /// </summary>
    [Fact]
    public void Files_of_other_writers_are_read_as_they_mean()
    {
        var cases = new (string Text, int? A, int? B)[]
        {
            ("null", null, null),
            ("{}", null, null),
            ("\uFEFF{\"a\": -3}", -3, null),
            ("{\"a\": 1, \"b\": 2, \"a\": 4}", 4, 2),
            ("  {\n\t\"b\" : 2147483647\n}\n\n", null, int.MaxValue),
        };
        foreach (var (text, a, b) in cases)
        {
            using var dir = new TempFolder();
            File.WriteAllText(Path.Combine(dir.Path, Preferences.FileName), text);
            var log = new EngineLog();
            int errors = 0;
            log.MessageReceived += (_, _, type) => { if (type == LogType.Error) errors++; };

            var prefs = new Preferences(dir.Path, log);
            // HasKey is asked first because GetInt alone would return a default for a missing key
            // and hide the difference.
            Assert.Equal(a, prefs.HasKey("a") ? prefs.GetInt("a") : null);
            Assert.Equal(b, prefs.HasKey("b") ? prefs.GetInt("b") : null);
            Assert.Equal(0, errors);
            Assert.False(File.Exists(Path.Combine(dir.Path, Preferences.FileName + ".bad")));
        }
    }

    [Fact]
    public void The_file_is_an_indented_object_in_key_order()
    {
        using var dir = new TempFolder();
        var prefs = new Preferences(dir.Path, new EngineLog());
        prefs.SetInt("Volume", 70);
        prefs.SetInt("Language.Current", 10);
        prefs.SetInt("Zoom \"x\"", -1);
        prefs.Save();
        Assert.Equal("{\n  \"Language.Current\": 10,\n  \"Volume\": 70,\n  \"Zoom \\u0022x\\u0022\": -1\n}",
            File.ReadAllText(prefs.FilePath).ReplaceLineEndings("\n"));
        Assert.Equal(-1, new Preferences(dir.Path, new EngineLog()).GetInt("Zoom \"x\""));
    }

    [Fact]
    public void A_failed_save_is_logged_and_the_values_stay()
    {
        using var dir = new TempFolder();
        // a file where the data folder should be makes the folder impossible to create
        string blocked = Path.Combine(dir.Path, "blocked");
        File.WriteAllText(blocked, "");
        var log = new EngineLog();
        int errors = 0;
        log.MessageReceived += (_, _, type) => { if (type == LogType.Error) errors++; };
        var prefs = new Preferences(Path.Combine(blocked, "data"), log);
        prefs.SetInt("a", 3);
        prefs.Save();
        // The count covers the constructor too, so the unusable folder is reported once in all.
        // Save returns normally instead of throwing.
        Assert.Equal(1, errors);
        Assert.Equal(3, prefs.GetInt("a"));
    }
}
