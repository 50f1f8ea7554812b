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
    public static WavHeader ReadHeader(ReadOnlySpan<byte> wav) =>
        ReadHeader(wav, wav.Length) ?? throw new FormatException("WAV file has no data chunk.");

    /// <summary>
    /// The header read from the first bytes of a file of <paramref name="fileLength"/> bytes: chunks are
    /// checked against the whole file, so the samples need not be read yet. Null when the bytes given end
    /// before the data chunk starts (read more of the file and ask again).
    /// </summary>
    public static WavHeader? ReadHeader(ReadOnlySpan<byte> head, long fileLength)
    {
        if (head.Length < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new FormatException("Not a WAV file.");
        int channels = 0, rate = 0, bits = 0, format = 0;
        long pos = 12;
        while (pos + 8 <= fileLength)
        {
            if (pos + 8 > head.Length) return null;
            var id = head.Slice((int)pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(head[((int)pos + 4)..]);
            long body = pos + 8;
            if (size < 0 || body + size > fileLength) throw new FormatException("WAV chunk runs past the end of the file.");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new FormatException("WAV format chunk is too short.");
                if (body + 16 > head.Length) return null;
                var fmt = head[(int)body..];
                format = BinaryPrimitives.ReadInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(fmt[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format != 1 || bits != 16 || channels < 1 || rate < 1)
                    throw new FormatException($"Only 16-bit PCM WAV is supported (format {format}, {bits} bits, {channels} channels).");
                int count = size / 2;
                count -= count % channels;
                return new WavHeader(channels, rate, (int)body, count);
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
