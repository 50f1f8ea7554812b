/*
 * Pins the wire format byte by byte, without sockets: a protobuf payload behind a 4-byte
 * little-endian length. NetDataDecode works on a growing cache and has three outcomes: a payload
 * whose frame is removed from the cache, null with the cache untouched when bytes are missing, or
 * an exception for a length outside the limit. WriteFrame is checked against a recording stream
 * that shows how a frame is cut into writes.
 */
using Google.Protobuf;
using PebbleStorm.Logic.Net;

namespace PebbleStorm.Logic.Tests.net;

public class NetworkUtilsTests
{
    [Fact]
    public void Messages_are_protocol_buffers_with_three_length_delimited_string_fields_numbered_1_2_3()
    {
        var message = new NetProtocal { Name = "Ab", Parameters = "{}", ClassName = "C" };
        // Each tag byte is the field number times 8 plus wire type 2: 0x0A is field 1, 0x12 field
        // 2 and 0x1A field 3. A length byte and the text follow, so Parameters comes before
        // ClassName.
        byte[] expected = [0x0A, 2, (byte)'A', (byte)'b', 0x12, 2, (byte)'{', (byte)'}', 0x1A, 1, (byte)'C'];
        Assert.Equal(expected, NetworkUtils.Serialize(message));
        Assert.Equal(message, NetworkUtils.DeSerialize(expected));
    }

    [Theory]
    [InlineData(new byte[] { 0x0A, 5, (byte)'a' })]          // a string longer than the bytes left
    [InlineData(new byte[] { 0x0A, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF })] // a length that is no varint
    [InlineData(new byte[] { 0x00 })]                          // field number 0
    public void Bytes_that_are_no_message_fail_to_decode(byte[] payload) =>
        Assert.Throws<InvalidProtocolBufferException>(() => NetworkUtils.DeSerialize(payload));

    [Fact]
    public void A_frame_is_the_little_endian_length_then_the_payload()
    {
        byte[] payload = new byte[300];
        new Random(3).NextBytes(payload);
        byte[] frame = NetworkUtils.NetDataEncode(payload);
        // 300 is 0x012C, so the low byte 0x2C comes first, then 0x01 and two zeros.
        Assert.Equal(new byte[] { 0x2C, 0x01, 0, 0 }, frame[..4]);
        Assert.Equal(payload, frame[4..]);
    }

    [Fact]
    public void Decoding_takes_complete_frames_one_at_a_time_and_leaves_the_rest()
    {
        var cache = new List<byte>();
        cache.AddRange(NetworkUtils.NetDataEncode([1, 2, 3]));
        cache.AddRange(NetworkUtils.NetDataEncode([]));
        byte[] third = NetworkUtils.NetDataEncode([7, 8, 9, 10]);
        // Six of the third frame's eight bytes: the whole header and two of its four payload
        // bytes.
        cache.AddRange(third[..6]);

        Assert.Equal(new byte[] { 1, 2, 3 }, NetworkUtils.NetDataDecode(cache));
        // A frame of length zero is a real message with an empty payload, distinct from the null
        // that means more bytes are needed.
        Assert.Equal(Array.Empty<byte>(), NetworkUtils.NetDataDecode(cache));
        Assert.Null(NetworkUtils.NetDataDecode(cache));
        // The failed attempt must not consume the header, or the rest of the frame would later be
        // read as a new length.
        Assert.Equal(third[..6], cache);

        cache.AddRange(third[6..]);
        Assert.Equal(new byte[] { 7, 8, 9, 10 }, NetworkUtils.NetDataDecode(cache));
        Assert.Empty(cache);
    }

    [Fact]
    public void A_header_cut_short_waits_for_more()
    {
        var cache = new List<byte> { 5, 0, 0 };
        Assert.Null(NetworkUtils.NetDataDecode(cache));
        Assert.Equal(3, cache.Count);
    }

    [Theory]
    [InlineData(-1, 16)]
    [InlineData(int.MinValue, 16)]
    [InlineData(17, 16)]
    [InlineData(NetworkUtils.DefaultMaxFrameLength + 1, NetworkUtils.DefaultMaxFrameLength)]
    [InlineData(int.MaxValue, NetworkUtils.DefaultMaxFrameLength)]
    public void A_length_outside_the_limit_is_refused_before_waiting_for_its_bytes(int length, int limit)
    {
        // The cache holds the header alone. A decoder that looked for the payload first would
        // return null here, so the exception shows that the length is checked earlier.
        var cache = new List<byte>(BitConverter.GetBytes(length)); // the test machines are little-endian, like the wire
        Assert.True(BitConverter.IsLittleEndian);
        var e = Assert.Throws<InvalidDataException>(() => NetworkUtils.NetDataDecode(cache, limit));
        Assert.Contains(length.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Message);
    }

    [Fact]
    public void A_frame_at_the_limit_is_taken()
    {
        // The limit is inclusive and counts the payload without its header: 16 passes here, while
        // 17 is refused above.
        var cache = new List<byte>(NetworkUtils.NetDataEncode(new byte[16]));
        Assert.Equal(16, NetworkUtils.NetDataDecode(cache, 16)!.Length);
    }

    [Theory]
    [InlineData(3000, new[] { 1024, 1024, 952 })]
    [InlineData(1024, new[] { 1024 })]
    [InlineData(1025, new[] { 1024, 1 })]
    [InlineData(4, new[] { 4 })]
    [InlineData(2048, new[] { 1024, 1024 })]
    public void A_frame_leaves_in_pieces_of_at_most_1024_bytes_covering_it_once(int size, int[] pieces)
    {
        byte[] frame = new byte[size];
        new Random(size).NextBytes(frame);
        var stream = new WriteRecorder();

        NetworkUtils.WriteFrame(stream, frame);

        // 3000 bytes leave as 1024 + 1024 + 952. Exact multiples such as 2048 must not end with an
        // empty write.
        Assert.Equal(pieces, stream.Writes.Select(w => w.Length));
        Assert.Equal(frame, stream.Writes.SelectMany(w => w).ToArray());
    }

    /// <summary>A stream that keeps each write as it came.</summary>
    sealed class WriteRecorder : Stream
    {
        public readonly List<byte[]> Writes = new();
        /// <summary>
        /// Copies the range because a caller may reuse its buffer. Stream's span overload also ends
        /// up here, with a pooled array.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Writes.Add(buffer.AsSpan(offset, count).ToArray());
        public override void Flush() { }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        /// <summary>
        /// WriteFrame may rely on nothing beyond writing and flushing; asking for a length,
        /// position or seek throws and fails the test.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
