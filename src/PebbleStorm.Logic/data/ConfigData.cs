namespace PebbleStorm.Logic.Data;

/// <summary>
/// The sound settings. A record made fresh has everything off and at 0; only <see cref="Init"/> of a record
/// that had no file switches music and effects on at full volume, so a file that lacks a member keeps it off.
/// </summary>
public sealed class ConfigData : AbstractData
{
    public bool musicOn;
    public bool audioEffectOn;
    public double musicVolume;
    public double audioEffectVolume;

    public override void Init()
    {
        musicOn = true;
        audioEffectOn = true;
        musicVolume = 1.0;
        audioEffectVolume = 1.0;
    }

    public override void KeepInRange(RecordLimits limits, Action<string> changed)
    {
        musicVolume = Clamp(nameof(musicVolume), musicVolume, 0, 1, changed);
        audioEffectVolume = Clamp(nameof(audioEffectVolume), audioEffectVolume, 0, 1, changed);
    }
}
