using System.Buffers.Binary;
using Google.Protobuf;
using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Net;

/// <summary>
/// The LAN wire: a message is one <see cref="NetProtocal"/> in protocol buffers, and a frame is its 32-bit
/// little-endian signed length followed by those bytes. Frames follow each other on the stream with nothing
/// between them, and are written in pieces of at most <see cref="PieceSize"/> bytes.
/// </summary>
internal static class NetworkUtils
{
    /// <summary>The size of one write, and of the receive buffer of a connection.</summary>
    public const int PieceSize = 1024;

    /// <summary>Bytes of the length prefix.</summary>
    public const int HeaderSize = 4;

    /// <summary>The longest payload a connection accepts unless set otherwise (1 MiB).</summary>
    public const int DefaultMaxFrameLength = NetworkSettings.DefaultMaxFrameLength;

    public static byte[] Serialize(NetProtocal message) => message.ToByteArray();

    /// <summary>The message in <paramref name="payload"/>; throws <see cref="InvalidProtocolBufferException"/> for bytes that are not one.</summary>
    public static NetProtocal DeSerialize(byte[] payload) => NetProtocal.Parser.ParseFrom(payload);

    /// <summary>The frame of one payload: its length, then the payload.</summary>
    public static byte[] NetDataEncode(byte[] payload)
    {
        var frame = new byte[HeaderSize + payload.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, payload.Length);
        payload.CopyTo(frame, HeaderSize);
        return frame;
    }

    /// <summary>
    /// Takes the first complete frame out of <paramref name="cache"/> and returns its payload; bytes after it
    /// stay for the next call. Returns null while the frame is not complete. A length below 0 or above
    /// <paramref name="maxFrameLength"/> throws <see cref="InvalidDataException"/>: the stream cannot be read
    /// past it, and waiting for a huge frame would hold the memory of a peer's choosing.
    /// </summary>
    public static byte[]? NetDataDecode(List<byte> cache, int maxFrameLength = DefaultMaxFrameLength)
    {
        if (cache.Count < HeaderSize) return null;
        Span<byte> header = stackalloc byte[HeaderSize];
        for (int i = 0; i < HeaderSize; i++) header[i] = cache[i];
        int length = BinaryPrimitives.ReadInt32LittleEndian(header);
        if (length < 0 || length > maxFrameLength)
            throw new InvalidDataException($"a frame of {length} bytes is outside 0 to {maxFrameLength}");
        if (cache.Count - HeaderSize < length) return null;
        byte[] payload = cache.GetRange(HeaderSize, length).ToArray();
        cache.RemoveRange(0, HeaderSize + length);
        return payload;
    }

    /// <summary>The pieces a frame is written in: piece i is bytes 1024·i up to 1024·(i + 1) or the end.</summary>
    public static IEnumerable<ArraySegment<byte>> Pieces(byte[] frame)
    {
        for (int offset = 0; offset < frame.Length; offset += PieceSize)
            yield return new ArraySegment<byte>(frame, offset, Math.Min(PieceSize, frame.Length - offset));
    }

    /// <summary>Writes <paramref name="frame"/> to <paramref name="stream"/> piece by piece.</summary>
    public static void WriteFrame(Stream stream, byte[] frame)
    {
        foreach (var piece in Pieces(frame)) stream.Write(piece.Array!, piece.Offset, piece.Count);
        stream.Flush();
    }
}
