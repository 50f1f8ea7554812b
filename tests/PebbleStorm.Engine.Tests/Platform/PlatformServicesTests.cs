/*
 * Checks what the platform layer derives from the machine, and how it behaves when the game ends.
 * The data folder and language tests call static methods with a changed environment variable or a
 * given culture. The last test takes a scene through quit, shutdown and one more frame, then reads
 * the saved preferences with a second Preferences object.
 */
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.TestKit;

namespace PebbleStorm.Engine.Tests.Platform;

public class PlatformServicesTests
{
    [Theory]
    [InlineData("/tmp/xdg-data", "/tmp/xdg-data/PebbleStorm")]
    [InlineData("relative/ignored", null)]
    [InlineData("", null)]
    public void On_Linux_the_data_folder_follows_XDG_DATA_HOME(string xdg, string? expected)
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // The variable belongs to the whole process, so the finally block puts the old value back
        // even when the assertion fails; null unsets it again.
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            // A null expectation stands for the fallback under the home folder, which applies to a
            // relative path as well as to an empty value.
            expected ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "PebbleStorm");
            Assert.Equal(expected, PlatformServices.DefaultPersistentDataPath());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }

    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("fr", "French")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-Hant-HK", "ChineseTraditional")]
    [InlineData("zh", "Chinese")]
    [InlineData("", "Unknown")]
    public void The_device_language_is_named_from_the_system_culture(string culture, string language) =>
        Assert.Equal(language, PlatformServices.LanguageOf(new System.Globalization.CultureInfo(culture)));

    [Fact]
    public void Quit_asks_the_loop_to_stop_and_shutdown_saves_the_preferences()
    {
        using var dir = new TempFolder();
        var scene = TestScene.Create(Path.Combine(dir.Path, "data"), dir.Path);
        scene.Platform.Prefs.SetInt("k", 9);
        scene.Platform.Quit();
        Assert.True(scene.QuitRequested);

        scene.Platform.Shutdown();
        // The test calls no Save itself, so finding 9 in a fresh object shows that the shutdown
        // sequence wrote it.
        Assert.Equal(9, new Preferences(Path.Combine(dir.Path, "data"), scene.Log).GetInt("k"));
        // A request made after shutdown must still finish, with an error after one frame, or code
        // waiting for IsDone would wait forever.
        var late = scene.Platform.Get("http://127.0.0.1:1/");
        scene.Step(0.016f);
        Assert.True(late.IsDone);
        Assert.NotNull(late.Error);
    }
}
