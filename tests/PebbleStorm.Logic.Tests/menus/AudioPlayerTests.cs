/*
 * Checks the music and effect channels of AudioPlayer after a full boot. Music lives on one
 * MusicSource, which is replaced, stopped, muted and resumed in place. Effects take AudioSource
 * components on the player's node and give them back once their clip has ended. Time passes only
 * when the bed is run, so the positions checked here follow from the seconds run before them.
 */
using PebbleStorm.Engine.Audio;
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
        // Asking for the music that is already on keeps the clip object but starts it from the
        // beginning: about 1 s of playing goes back to 0.
        AudioPlayer.Instance.PlayBG("login", true);
        Assert.Same(clip, music.Clip);
        Assert.Equal(0f, music.Time);

        AudioPlayer.Instance.PlayBG("pebbleStorm", false);
        Assert.Equal(("pebbleStorm", false, true), (music.Clip!.Name, music.Loop, music.IsPlaying));

        AudioPlayer.Instance.StopBG();
        Assert.False(music.IsPlaying);
        // Stopping keeps the clip on the source, which is what lets ResumeBG play without being
        // given a name.
        Assert.Equal("pebbleStorm", music.Clip!.Name);
        bed.Run(0.5f);
        AudioPlayer.Instance.ResumeBG();
        Assert.True(music.IsPlaying);
        // The piece was stopped before it had advanced, and the half second that passed while it
        // was stopped did not move it.
        Assert.Equal(0f, music.Time);
    }

    [Fact]
    public void With_music_off_the_music_plays_muted_and_comes_in_without_a_restart()
    {
        using var bed = new ShellBed();
        bed.Boot();
        var music = AudioPlayer.Instance.MusicSource!;
        GlobalData.Instance.ConfigData.musicOn = false;
        // Set before PlayBG, so the new piece must take on the mute that is already in force.
        AudioPlayer.Instance.MusicMute = true;
        AudioPlayer.Instance.PlayBG("pebbleStorm", true);
        Assert.True(music.IsPlaying && music.Mute);
        bed.Run(0.5f);
        AudioPlayer.Instance.MusicMute = false;
        AudioPlayer.Instance.MusicVolume = 0.25f;
        Assert.False(music.Mute);
        // The position has moved by the 0.5 s run under mute. A piece held back until the mute was
        // lifted would stand at 0.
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

        // a sound without a clip: the miss is logged and nothing plays, so no channel is held for it
        AudioPlayer.Instance.PlayEffect("noSuchSound");
        Assert.Contains(bed.Errors, e => e.Contains("resourceName:noSuchSound"));
        // The failed effect clears the last source instead of leaving "additem" there, and
        // StopLastEffect must then cope with having nothing to stop.
        Assert.Null(AudioPlayer.Instance.LastEffectSource);
        AudioPlayer.Instance.StopLastEffect();
    }

    [Fact]
    public void Effect_channels_are_reused_once_their_clip_has_played_and_never_while_it_plays()
    {
        using var bed = new ShellBed();
        bed.Boot();
        var player = AudioPlayer.Instance;
        bed.Run(1f); // whatever the boot played has ended

        player.PlayEffect("btnEffect1");
        var first = player.LastEffectSource!;
        player.PlayEffect("btnEffect1");
        var second = player.LastEffectSource!;
        Assert.NotSame(first, second); // equal effects in one frame play on top of each other
        Assert.True(first.IsPlaying && second.IsPlaying);

        // Counted after two overlapping effects, so the node already has a channel for each of
        // them.
        int channels = player.Node.GetComponents<AudioSource>().Count;
        // Just past the end of the clip, so both channels are free again.
        bed.Run(first.Length + 0.05f);
        Assert.Empty(player.PlayingEffects);
        player.PlayEffect("additem");
        player.PlayEffect("costgold");
        Assert.Equal(["additem", "costgold"], player.PlayingEffects.Select(s => s.Clip!.Name).Order());
        // The two new effects, with other clips than before, fit into the two freed channels, so
        // no component was added.
        Assert.Equal(channels, player.Node.GetComponents<AudioSource>().Count);
    }

    [Fact]
    public void Playing_an_effect_on_warm_channels_allocates_nothing()
    {
        using var bed = new ShellBed();
        bed.Boot();
        var player = AudioPlayer.Instance;
        // Two plays, because the measured part plays two at once. This creates both channels
        // beforehand, and the second of running lets them fall free.
        player.PlayEffect("costgold");
        player.PlayEffect("costgold");
        bed.Run(1f);

        // the same two effects again, a second apart, until one try is not crossed by a collection
        var allocations = new AllocationTally();
        // Ends with the first try that yields a measurement, and gives up after five.
        for (int attempt = 0; attempt < 5 && allocations.Measured == 0; attempt++)
        {
            var meter = AllocationMeter.Start();
            player.PlayEffect("costgold");
            player.PlayEffect("costgold");
            // Inside the measured stretch, so the frame that follows the two calls must not
            // allocate either.
            bed.Scene.Step(1f / 60);
            allocations.Add(meter.Stop(), $"try {attempt}");
            // Outside the measured stretch: it frees the two channels for a further try.
            bed.Run(1f);
        }
        // Without this, five tries that all failed to measure would leave Bytes at 0 and pass
        // unnoticed.
        Assert.Equal(1, allocations.Measured);
        Assert.Equal(0, allocations.Bytes);
    }
}
