namespace PebbleStorm.Engine.Audio;

/// <summary>
/// Where sound goes. The game talks to it only through <see cref="AudioSource"/>: a source starts a voice,
/// changes its volume or looping, and stops it. The source keeps the playing time itself, on the real-time
/// clock, so the game behaves the same with or without a sound device; a device that really plays asks the
/// source to wait for <see cref="IsPlaying"/>, because its voices start and end a buffer or so after the clock.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Whether anything can be heard (false for the silent device).</summary>
    bool IsAudible { get; }

    /// <summary>Starts a voice at <paramref name="offsetSeconds"/> into the clip; returns its id (never 0).</summary>
    int Play(AudioClip clip, double offsetSeconds, bool loop, float volume);

    void SetVolume(int voice, float volume);
    void SetLoop(int voice, bool loop);

    /// <summary>Stops a voice (a device may fade it out over a few milliseconds); an id that ended already is ignored.</summary>
    void Stop(int voice);

    /// <summary>
    /// Whether the voice is still being heard: false once it has played its last sample or was stopped. A
    /// device that keeps no sound of its own (the silent one) answers false, and the clock alone decides.
    /// </summary>
    bool IsPlaying(int voice);
}
