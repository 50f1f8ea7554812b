using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Tests.shell;

namespace PebbleStorm.Logic.Tests.menus;

public class AudioPlayerTests
{
    [Fact]
    public void The_same_music_restarts_and_another_replaces_it()
    {
        using var bed = new ShellBed();
        bed.Boot();
        var music = AudioPlayer.Instance.MusicSource!;
        // the main menu started the menu music
        Assert.Equal(("login", true, true), (music.Clip!.Name, music.Loop, music.IsPlaying));
        bed.Run(1f);
        Assert.InRange(music.Time, 0.9f, 1.1f);
        var clip = music.Clip;
        AudioPlayer.Instance.PlayBG("login", true);
        Assert.Same(clip, music.Clip);
        Assert.Equal(0f, music.Time);

        AudioPlayer.Instance.PlayBG("pebbleStorm", false);
        Assert.Equal(("pebbleStorm", false, true), (music.Clip!.Name, music.Loop, music.IsPlaying));

        AudioPlayer.Instance.StopBG();
        Assert.False(music.IsPlaying);
        Assert.Equal("pebbleStorm", music.Clip!.Name);
        bed.Run(0.5f);
        AudioPlayer.Instance.ResumeBG();
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, music.Time);
    }

    [Fact]
    public void With_music_off_the_music_plays_muted_and_comes_in_without_a_restart()
    {
        using var bed = new ShellBed();
        bed.Boot();
        var music = AudioPlayer.Instance.MusicSource!;
        GlobalData.Instance.ConfigData.musicOn = false;
        AudioPlayer.Instance.MusicMute = true;
        AudioPlayer.Instance.PlayBG("pebbleStorm", true);
        Assert.True(music.IsPlaying && music.Mute);
        bed.Run(0.5f);
        AudioPlayer.Instance.MusicMute = false;
        AudioPlayer.Instance.MusicVolume = 0.25f;
        Assert.False(music.Mute);
        Assert.InRange(music.Time, 0.4f, 0.6f);
        Assert.Equal(0.25f, music.Volume);
    }

    [Fact]
    public void Stopping_the_last_effect_and_an_effect_without_a_clip()
    {
        using var bed = new ShellBed();
        bed.Boot();
        AudioPlayer.Instance.PlayEffect("additem");
        var last = AudioPlayer.Instance.LastEffectSource!;
        AudioPlayer.Instance.StopLastEffect();
        Assert.False(last.IsPlaying);

        AudioPlayer.Instance.PlayEffect("noSuchSound");
        Assert.Null(AudioPlayer.Instance.LastEffectSource!.Clip);
        Assert.Contains(bed.Errors, e => e.Contains("resourceName:noSuchSound"));
        bed.Run(0.1f);
        Assert.Null(AudioPlayer.Instance.LastEffectSource);
    }
}
