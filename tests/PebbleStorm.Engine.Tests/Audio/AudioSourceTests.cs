/*
 * Checks how AudioSource keeps its own playback clock and what it asks of an IAudioDevice along
 * the way. Source adds a source with a one-second clip to the scene, and Run steps that scene.
 * RecordingDevice writes down each call as text, so a test can compare order and arguments, while
 * m_Log gathers the scene's log messages. Tests that inspect device calls install the recorder
 * before Play, because a voice stays with the device it started on.
 */
using PebbleStorm.Engine.Audio;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>Remembers what the sources asked for.</summary>
    sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        /// <summary>Voices the device is still playing (a real device ends a voice a buffer or so after the clock).</summary>
        public readonly HashSet<int> Sounding = new();
        /// <summary>
        /// Incremented before it is returned, so voices count from 1 on each device: "stop 2" ends
        /// the voice of the second Play.
        /// </summary>
        int m_Next;
        public bool IsAudible => true;
        public int Play(AudioClip clip, double offsetSeconds, bool loop, float volume)
        {
            Calls.Add($"play {clip.Name} at {offsetSeconds} loop {loop} volume {volume}");
            return ++m_Next;
        }
        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume}");
        public void SetLoop(int voice, bool loop) => Calls.Add($"loop {voice} {loop}");
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        /// <summary>
        /// Play does not add to Sounding, so a source sees its voice as already ended unless the
        /// test adds the number itself.
        /// </summary>
        public bool IsPlaying(int voice) => Sounding.Contains(voice);
    }

    readonly Scene m_Scene = TestScene.Create();
    readonly List<string> m_Log = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so neither the scene nor the log carries
    /// over from one to the next.
    /// </summary>
    public AudioSourceTests() => m_Scene.Log.MessageReceived += (text, _, _) => m_Log.Add(text);

    // one second of mono silence at 1 kHz: short, and the length is exact
    static AudioClip Clip(string name = "tick", float seconds = 1f) => new(name, new float[(int)(1000 * seconds)], 1, 1000);

    AudioSource Source(AudioClip? clip = null)
    {
        var source = new Node("Player", m_Scene).AddComponent<AudioSource>();
        source.Clip = clip ?? Clip();
        return source;
    }

    void Run(float seconds, float step = 0.25f)
    {
        // The small slack keeps float rounding in t from adding an extra step: Run(0.5f) must take
        // exactly two steps of 0.25.
        for (float t = 0; t < seconds - 1e-4f; t += step) m_Scene.Step(step);
    }

    [Fact]
    public void A_clip_plays_for_its_length_on_the_real_time_clock_and_stops_by_itself()
    {
        var source = Source();
        source.Play();
        m_Scene.Time.TimeScale = 0; // the game paused: sound goes on
        Run(0.5f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);
        Assert.Equal(1f, source.Length);
        Run(0.5f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Theory]
    [InlineData(0.5, true)]     // the device ends the voice half a second after the clock: the source waits for it
    [InlineData(5.0, false)]    // a device that never ends it (a stalled stream) is given up on, with a stop
    public void A_voice_the_device_still_plays_is_not_cut_when_the_clock_runs_out(double deviceLag, bool endsByItself)
    {
        var device = new RecordingDevice();
        m_Scene.Audio = device;
        var source = Source();
        source.Play();
        // Voice 1 is the one Play has just started; it has to be marked before the clock reaches
        // the clip's end, or the source would finish there.
        device.Sounding.Add(1);
        Run(1f);
        Assert.True(source.IsPlaying);
        // While the source waits for the device, Time holds at the clip's length instead of going
        // back to 0.
        Assert.Equal(1f, source.Time);
        Assert.DoesNotContain("stop 1", device.Calls);

        // A lag of 0.5 gives two quarter-second steps. The 5-second case runs on to half a second
        // past MaxOutputLag, if that comes sooner, so that the source has given up by then.
        for (double waited = 0; waited < Math.Min(deviceLag, AudioSource.MaxOutputLag + 0.5); waited += 0.25) Run(0.25f);
        if (endsByItself)
        {
            Assert.True(source.IsPlaying);
            device.Sounding.Remove(1);
            Run(0.25f);
        }
        Assert.False(source.IsPlaying);
        // A voice that ended on the device needs no stop; one that is given up on gets exactly
        // one.
        Assert.Equal(endsByItself ? 0 : 1, device.Calls.Count(c => c == "stop 1"));
    }

    [Fact]
    public void A_looped_clip_wraps_around_and_leaving_the_loop_finishes_the_current_round()
    {
        var source = Source();
        source.Loop = true;
        source.Play();
        Run(2.5f);
        Assert.True(source.IsPlaying);
        // 2.5 seconds of a one-second clip is two full rounds and 0.5 into the third.
        Assert.Equal(0.5f, source.Time, 4);

        // The round in progress has 0.5 seconds left, so the source still plays after one quarter
        // step and ends on the second.
        source.Loop = false;
        Run(0.25f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.75f, source.Time, 4);
        Run(0.25f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_beginning_and_stop_ends_the_voice()
    {
        var device = new RecordingDevice();
        m_Scene.Audio = device;
        var source = Source();
        source.Volume = 0.5f;
        source.Play();
        Run(0.5f);
        source.Play();
        Assert.Equal(0f, source.Time, 4);
        source.Stop();
        Assert.False(source.IsPlaying);
        // The second Play stops voice 1 before it starts voice 2. Volume was set before any voice
        // existed, so it travels in the play call and causes no call of its own.
        Assert.Equal(new[] { "play tick at 0 loop False volume 0.5", "stop 1", "play tick at 0 loop False volume 0.5", "stop 2" }, device.Calls);
    }

    [Fact]
    public void Volume_mute_and_loop_reach_a_playing_voice()
    {
        var device = new RecordingDevice();
        m_Scene.Audio = device;
        var source = Source();
        source.Mute = true;
        source.Play();
        source.Mute = false;
        source.Volume = 2f; // clamped
        source.Loop = true;
        // Mute starts the voice at volume 0 and leaves Volume itself alone. Unmuting sends 1, and
        // setting 2 sends the clamped 1 again, even though the voice already has that volume.
        Assert.Equal(new[] { "play tick at 0 loop False volume 0", "volume 1 1", "volume 1 1", "loop 1 True" }, device.Calls);
    }

    [Fact]
    public void Changing_the_clip_disabling_or_destroying_stops_playback()
    {
        var device = new RecordingDevice();
        m_Scene.Audio = device;
        var source = Source();
        source.Play();
        source.Clip = Clip("other");
        Assert.False(source.IsPlaying);

        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play(); // refused while disabled
        Assert.False(source.IsPlaying);
        // The refusal is logged with the clip's name, and the later "stop 3" shows that the
        // refused Play used up no voice number.
        Assert.Contains(m_Log, l => l.Contains("disabled") && l.Contains("other"));

        source.Enabled = true;
        source.Play();
        source.Node.Destroy();
        // The stop is looked for only after the pending destruction has been flushed.
        m_Scene.FlushDestroyed();
        Assert.Equal(new[] { "stop 1", "stop 2", "stop 3" }, device.Calls.Where(c => c.StartsWith("stop")));
    }

    [Fact]
    public void A_voice_stays_with_the_device_it_started_on_when_the_scene_gets_another()
    {
        var first = new RecordingDevice();
        var second = new RecordingDevice();
        m_Scene.Audio = first;
        var old = Source(Clip("old"));
        old.Play();
        m_Scene.Audio = second;
        var fresh = Source(Clip("fresh"));
        fresh.Play(); // voice 1 of the second device, same number as the old voice
        // Both devices now have a voice 1, so a call sent to the scene's current device would
        // change the fresh source instead of the old one.
        old.Volume = 0.5f;
        old.Stop();
        Assert.Equal(new[] { "play old at 0 loop False volume 1", "volume 1 0.5", "stop 1" }, first.Calls);
        Assert.Equal(new[] { "play fresh at 0 loop False volume 1" }, second.Calls);
        Assert.True(fresh.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_play_says_so_and_nothing_plays()
    {
        var source = new Node("Player", m_Scene).AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(m_Log, l => l.Contains("no clip"));
    }

    [Fact]
    public void The_silent_device_says_once_that_the_game_runs_silent()
    {
        var a = Source();
        var b = Source(Clip("b"));
        Assert.Empty(m_Log);
        a.Play();
        b.Play();
        a.Play();
        // Three plays from two sources leave one line, so the notice is not repeated per source or
        // per play; the empty log above shows that creating sources does not trigger it.
        var line = Assert.Single(m_Log);
        Assert.Contains("runs silent", line);
        Assert.False(m_Scene.Audio.IsAudible);
    }

    [Theory]
    [InlineData(0, 1000)]
    [InlineData(2, 1000)]
    [InlineData(1, 10)]
    public void A_clip_with_an_impossible_format_is_refused(int channels, int rate)
    {
        // The buffer holds three samples, which cannot be split into whole stereo frames.
        // ThrowsAny also accepts exceptions derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", new float[3], channels, rate));
    }
}
