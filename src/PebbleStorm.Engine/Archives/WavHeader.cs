namespace PebbleStorm.Engine.Archives;

/// <summary>What a WAV file's header says: its channels, rate, and where and how many its 16-bit samples are.</summary>
public readonly record struct WavHeader(int Channels, int SampleRate, int DataOffset, int SampleCount);
