/*
 * Checks the settings panel against three things at once: its controls, the settings record and
 * the audio player. Most tests open it through SettingsWith, which writes the record first and
 * then clicks through the menu, so the panel starts from known values. A test then clicks a toggle
 * or moves a slider, steps a frame so the change takes effect, and reads the record and the sound
 * channels. The quit test boots twice on one data directory to show that the records were saved.
 */
using PebbleStorm.Engine.Audio;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;

namespace PebbleStorm.Logic.Tests.Menus;

public class SettingPanelTests
{
    /// <summary>
    /// The record is written after the boot and before the click, so the panel already finds these
    /// values when it opens. The click itself plays btnEffect1, which may still be sounding when a
    /// test begins to count effects.
    /// </summary>
    static MenuRun SettingsWith(bool musicOn = true, bool effectsOn = true, float musicVolume = 0.8f, float effectVolume = 0.6f)
    {
        var menu = MenuRun.Boot();
        menu.Settings.musicOn = musicOn;
        menu.Settings.audioEffectOn = effectsOn;
        menu.Settings.musicVolume = musicVolume;
        menu.Settings.audioEffectVolume = effectVolume;
        menu.Run.Click("LoginPanel/Root/Content/SettingButton").Step();
        return menu;
    }

    static AudioPlayer Audio => AudioPlayer.Instance;

    /// <summary>The effect channels playing now, oldest channel first.</summary>
    static List<AudioSource> Effects(MenuRun menu) => Audio.PlayingEffects.ToList();

    [Fact]
    public void Opening_shows_the_saved_settings_without_a_sound_or_a_change()
    {
        // The switches differ from each other and so do the volumes, so a control wired to the
        // wrong setting shows up. A quarter and three quarters are exact in binary, which lets the
        // sliders be compared without a tolerance.
        using var menu = SettingsWith(musicOn: false, effectsOn: true, musicVolume: 0.25f, effectVolume: 0.75f);
        Assert.False(menu.Run.Find("SettingPanel/Root/Toggle1").GetComponent<Toggle>()!.IsOn);
        Assert.True(menu.Run.Find("SettingPanel/Root/Toggle2").GetComponent<Toggle>()!.IsOn);
        Assert.Equal(0.25f, menu.Run.Find("SettingPanel/Root/Slider1").GetComponent<Slider>()!.Value);
        Assert.Equal(0.75f, menu.Run.Find("SettingPanel/Root/Slider2").GetComponent<Slider>()!.Value);
        // only the menu button's own click was heard
        Assert.Equal(new[] { "btnEffect1" }, Effects(menu).Select(e => e.Clip!.Name));
        // Filling in a toggle could fire its change handler, so the record is checked as well as
        // the control.
        Assert.False(menu.Settings.musicOn);
    }

    [Fact]
    public void The_music_switch_mutes_and_unmutes_the_tune_without_restarting_it()
    {
        using var menu = SettingsWith();
        var music = Audio.MusicSource!;
        menu.Seconds(1);
        float before = music.Time;
        Assert.True(before > 0.9f);

        menu.Run.Click("SettingPanel/Root/Toggle1").Step();
        Assert.False(menu.Settings.musicOn);
        Assert.True(music.Mute);
        // Off means muted and not stopped: the source keeps playing, and that is why the tune can
        // go on later from a further point.
        Assert.True(music.IsPlaying);
        Assert.Equal("btnEffect2", Audio.LastEffectSource!.Clip!.Name);

        menu.Seconds(0.5f);
        menu.Run.Click("SettingPanel/Root/Toggle1").Step();
        Assert.True(menu.Settings.musicOn);
        Assert.False(music.Mute);
        Assert.Equal("login", music.Clip!.Name);
        // Half a second passed while muted, so the time must have grown by about 0.5. A paused
        // tune would have stayed near its old time and a restarted one would be near 0.
        Assert.True(music.Time > before + 0.4f, "the tune went on from where it was");
    }

    [Fact]
    public void Switching_effects_off_is_itself_silent()
    {
        using var menu = SettingsWith();
        menu.Run.Click("SettingPanel/Root/Toggle2").Step();
        Assert.False(menu.Settings.audioEffectOn);
        var click = Audio.LastEffectSource!;
        Assert.Equal("btnEffect2", click.Clip!.Name);
        // The click sound is still started when effects go off, only on a muted channel, so
        // silence is read from Mute and not from a missing source.
        Assert.True(click.Mute);
    }

    [Theory]
    [InlineData("Slider1", 0.3f)]
    [InlineData("Slider2", 0.9f)]
    public void A_volume_slider_writes_the_setting_and_plays_the_slider_sound(string slider, float value)
    {
        using var menu = SettingsWith(musicVolume: 0.5f, effectVolume: 0.5f);
        // Counted before the change because the menu click may still be playing; one new value
        // must add exactly one channel.
        int before = Effects(menu).Count;
        menu.Run.Find("SettingPanel/Root/" + slider).GetComponent<Slider>()!.Value = value;
        menu.Run.Step();

        var sound = Audio.LastEffectSource!;
        Assert.Equal("sliderEffect", sound.Clip!.Name);
        Assert.Equal(before + 1, Effects(menu).Count);
        if (slider == "Slider1")
        {
            Assert.Equal(value, (float)menu.Settings.musicVolume, 4);
            Assert.Equal(value, Audio.MusicSource!.Volume, 4);
            // Moving the music slider leaves the effect volume at 0.5, and the slider sound
            // follows the effect volume.
            Assert.Equal(0.5f, sound.Volume, 4);
        }
        else
        {
            Assert.Equal(value, (float)menu.Settings.audioEffectVolume, 4);
            // the slider's own sound plays at the volume just chosen
            Assert.Equal(value, sound.Volume, 4);
        }
    }

    [Fact]
    public void Dragging_a_slider_plays_its_sound_at_every_new_value()
    {
        using var menu = SettingsWith(effectVolume: 0.5f);
        var host = menu.Run.Host;
        var from = menu.Run.ReferencePixelOf(menu.Run.Find("SettingPanel/Root/Slider2"));
        var seen = new List<(AudioSource Sound, string Clip, float Value, float Volume, float Time)>();
        for (int i = 0; i <= 4; i++)
        {
            var kind = i == 0 ? Engine.Hosting.ScriptActionKind.PointerDown : Engine.Hosting.ScriptActionKind.PointerMove;
            // The offsets from the slider's own point run -90, -60, -30, 0, 30. The press at -90
            // already sets a value, so five events give five values. Each action is queued for the
            // current frame and the step then carries it out.
            host.Enqueue(new Engine.Hosting.ScriptAction(menu.Run.Frame, kind, 0) { Position = from + new System.Numerics.Vector2(30 * i - 90, 0) });
            menu.Run.Step();
            var sound = Audio.LastEffectSource!;
            // The numbers are copied now because the source plays on; read after the loop, Time
            // and Volume would no longer be those of this frame.
            seen.Add((sound, sound.Clip!.Name, (float)menu.Settings.audioEffectVolume, sound.Volume, sound.Time));
        }
        // the press and four moves: five new values, each heard from its start on this frame, through a channel
        // of its own (the previous tick still plays) at that very volume
        Assert.Equal(5, seen.Select(s => s.Value).Distinct().Count());
        Assert.All(seen, s => Assert.Equal(0f, s.Time));
        // Only neighbours are compared, so a channel may be used again once a later sound has come
        // between.
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.NotSame(pair.First.Sound, pair.Second.Sound));
        Assert.All(seen, s => Assert.Equal("sliderEffect", s.Clip));
        Assert.All(seen, s => Assert.Equal(s.Value, s.Volume, 4));
        Assert.True(seen[^1].Value > seen[0].Value);
    }

    [Fact]
    public void The_resume_button_leaves_the_settings_and_the_menu_plays_on()
    {
        using var menu = SettingsWith();
        var music = Audio.MusicSource!;
        menu.Seconds(1);
        menu.Run.Click("SettingPanel/Root/ResumeButton").Step();
        Assert.Null(menu.Run.TryFind("SettingPanel"));
        Assert.Equal("btnEffect1", Audio.LastEffectSource!.Clip!.Name);
        Assert.True(music.IsPlaying);
        Assert.True(music.Time > 0.9f, "the menu music was not restarted");
    }

    [Fact]
    public void The_quit_button_quits_through_the_quit_path_which_saves_the_records()
    {
        // A directory with a fresh name keeps the records of this test apart from other runs,
        // while both boots below share it.
        string dataDir = Path.Combine(Path.GetTempPath(), "pebblestorm-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is disposed at the end of this block, before the second boots from
            // the same directory. SettingsWith is not used here because it takes no data
            // directory.
            using (var menu = MenuRun.Boot(dataDir))
            {
                menu.Run.Click("LoginPanel/Root/Content/SettingButton").Step();
                // One click turns the music off only if a new data directory starts with it on;
                // the check after the second boot relies on that.
                menu.Run.Click("SettingPanel/Root/Toggle1").Step();
                menu.Role.gold = 4321;
                menu.Run.Click("SettingPanel/Root/ReturnButton").Step();
                Assert.True(menu.Run.IsFinished);
            }
            using (var again = MenuRun.Boot(dataDir))
            {
                Assert.False(again.Settings.musicOn);
                Assert.Equal(4321, again.Role.gold);
            }
        }
        finally
        {
            // An IOException while deleting is swallowed, because thrown from finally it would
            // replace the test's own failure.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
