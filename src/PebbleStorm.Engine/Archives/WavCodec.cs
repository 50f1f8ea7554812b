using System.Buffers.Binary;
using System.Text;

namespace PebbleStorm.Engine.Archives;

/// <summary>
/// Sound clips as stored in archives: RIFF/WAVE files with 16-bit PCM samples. Samples in memory are
/// interleaved floats in -1..1.
/// </summary>
public static class WavCodec
{
    /// <summary>Encodes interleaved samples (clamped to -1..1) as a 16-bit PCM WAV file.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.");
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data", s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }

    /// <summary>Decodes a 16-bit PCM WAV file; anything else is a <see cref="FormatException"/>.</summary>
    public static (float[] Samples, int Channels, int SampleRate) Decode(ReadOnlySpan<byte> wav)
    {
        var header = ReadHeader(wav);
        return (DecodeSamples(wav, header), header.Channels, header.SampleRate);
    }

    /// <summary>Where the samples of a 16-bit PCM WAV file lie and how many there are, without decoding them.</summary>
    public static WavHeader ReadHeader(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
            throw new FormatException("Not a WAV file.");
        int channels = 0, rate = 0, bits = 0, format = 0;
        int pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav[(pos + 4)..]);
            int body = pos + 8;
            if (size < 0 || body + size > wav.Length) throw new FormatException("WAV chunk runs past the end of the file.");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new FormatException("WAV format chunk is too short.");
                format = BinaryPrimitives.ReadInt16LittleEndian(wav[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(wav[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(wav[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format != 1 || bits != 16 || channels < 1 || rate < 1)
                    throw new FormatException($"Only 16-bit PCM WAV is supported (format {format}, {bits} bits, {channels} channels).");
                int count = size / 2;
                count -= count % channels;
                return new WavHeader(channels, rate, body, count);
            }
            pos = body + size + (size & 1);
        }
        throw new FormatException("WAV file has no data chunk.");
    }

    /// <summary>The samples of a file whose header <see cref="ReadHeader"/> read, as floats in −1..1.</summary>
    public static float[] DecodeSamples(ReadOnlySpan<byte> wav, WavHeader header)
    {
        var samples = new float[header.SampleCount];
        var data = wav.Slice(header.DataOffset, header.SampleCount * 2);
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
        return samples;
    }
}
