namespace PebbleStorm.Engine.Audio;

/// <summary>
/// A sound in memory: interleaved float samples (−1..1), a channel count and a sample rate. Clips are
/// immutable once made, so the audio thread may read them while the game runs. A clip read from a file
/// may decode its samples only when first asked for them, so music that has not played yet holds only its
/// file.
/// </summary>
public sealed class AudioClip
{
    readonly Lazy<float[]> m_Samples;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, channels, sampleRate, samples.Length, new Lazy<float[]>(samples))
    {
    }

    /// <param name="sampleCount">How many samples <paramref name="decode"/> gives (checked when it runs).</param>
    /// <param name="decode">Makes the interleaved samples, once, on the first thread that asks for them.</param>
    public AudioClip(string name, int channels, int sampleRate, int sampleCount, Func<float[]> decode)
        : this(name, channels, sampleRate, sampleCount, new Lazy<float[]>(() =>
        {
            var samples = decode();
            if (samples.Length != sampleCount) throw new FormatException($"Clip \"{name}\": {samples.Length} samples decoded, {sampleCount} expected.");
            return samples;
        }, LazyThreadSafetyMode.ExecutionAndPublication))
    {
    }

    AudioClip(string name, int channels, int sampleRate, int sampleCount, Lazy<float[]> samples)
    {
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip \"{name}\": channels must be 1 to 8.");
        if (sampleRate < 1000 || sampleRate > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip \"{name}\": the sample rate is out of range.");
        if (sampleCount % channels != 0)
            throw new ArgumentException($"Clip \"{name}\": {sampleCount} samples do not split into {channels} channels.", nameof(samples));
        Name = name;
        m_Samples = samples;
        SampleCount = sampleCount;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    /// <summary>Interleaved samples, frame after frame.</summary>
    public float[] Samples => m_Samples.Value;
    /// <summary>True once the samples are in memory.</summary>
    public bool IsDecoded => m_Samples.IsValueCreated;
    public int SampleCount { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int Frames => SampleCount / Channels;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    public override string ToString() => Name;
}
