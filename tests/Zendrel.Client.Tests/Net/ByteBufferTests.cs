/*
 * Tests ByteBuffer, the little-endian writer and reader for packet content. A buffer made without
 * data or with null can only be written, while one made over an array can only be read;
 * SetNewReader turns the written bytes into a reading buffer and closes the writer. A table of
 * round trips fixes the exact bytes of each write method and its matching read, and the other
 * tests cover the length counters, short or closed buffers, bad counts and CopyValue.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class ByteBufferTests
{
    /// <summary>
    /// Each row holds a name, the write, the expected bytes in hex, the expected getLength, the
    /// read and its result. Text written without a size gets a two-byte count that getLength leaves
    /// out: "ab" takes 4 bytes but counts 2. Fixed text takes a size in characters when written and
    /// in bytes when read, two bytes each, padded with zeros or cut: "ab" with size 4 fills 8
    /// bytes.
    /// </summary>
    public static TheoryData<string, Action<ByteBuffer>, string, int, Func<ByteBuffer, object>, object> RoundTrips => new()
    {
        { "byte", b => b.WriteByte(0xFE), "FE", 1, b => b.ReadByte(), (byte)0xFE },
        { "bool true", b => b.WriteBool(true), "01", 1, b => b.ReadBool(), true },
        { "bool false", b => b.pushbool(false), "00", 1, b => b.readbool(), false },
        { "word", b => b.WriteUInt16(0x1234), "3412", 2, b => b.ReadUInt16(), (ushort)0x1234 },
        { "short alias", b => b.pushshort(0xFFFF), "FFFF", 2, b => b.readshort(), (short)-1 },
        { "int16", b => b.WriteInt16(-2), "FEFF", 2, b => b.ReadInt16(), (short)-2 },
        { "dword", b => b.pushdword(0xA1B2C3D4), "D4C3B2A1", 4, b => b.readdword(), 0xA1B2C3D4 },
        { "int", b => b.pushint(-5), "FBFFFFFF", 4, b => b.ReadInt(), -5 },
        { "score", b => b.pushscore(-1), "FFFFFFFFFFFFFFFF", 8, b => b.readscore(), "-1" },
        { "score max", b => b.WriteLong(long.MaxValue), "FFFFFFFFFFFFFF7F", 8, b => b.ReadInt64(), "9223372036854775807" },
        { "long", b => b.WriteInt64(0x0102030405060708), "0807060504030201", 8, b => b.ReadLong(), 0x0102030405060708L },
        { "float", b => b.pushfloat(1.5f), "0000C03F", 4, b => b.readfloat(), 1.5f },
        { "single", b => b.WriteSingle(-0.25f), "000080BE", 4, b => b.ReadSingle(), -0.25f },
        { "double", b => b.pushdouble(2.5), "0000000000000440", 8, b => b.readdouble(), 2.5 },
        { "utf8 string", b => b.WriteString("ab"), "02006162", 2, b => b.ReadString(), "ab" },
        { "utf8 chinese", b => b.pushstring("牌"), "0300E7898C", 3, b => b.readstring(), "牌" },
        { "fixed string", b => b.WriteString("ab", 4), "6100620000000000", 8, b => b.ReadString(8), "ab" },
        { "fixed string cut", b => b.pushstring("abcdef", 2), "61006200", 4, b => b.readstring(4), "ab" },
        { "fixed string trimmed", b => b.WriteString(" x\0", 3), "200078000000", 6, b => b.ReadString(6), "x" },
        { "counted bytes", b => { b.WriteInt32(2); b.WriteBytes([9, 8]); }, "020000000908", 6, b => b.ReadBytes(), new byte[] { 9, 8 } },
        { "buffer", b => { b.WriteInt32(3); b.WriteBuffer([1, 2, 3]); }, "03000000010203", 7, b => b.ReadBuffer(), new byte[] { 1, 2, 3 } },
        { "raw bytes", b => b.WriteBytes([7, 7]), "0707", 2, b => b.ReadBytes(2), new byte[] { 7, 7 } },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Writes_little_endian_and_reads_back(string name, Action<ByteBuffer> write, string hex, int counted, Func<ByteBuffer, object> read, object expected)
    {
        // The name only labels the case in the test results.
        _ = name;
        var writing = new ByteBuffer();
        write(writing);
        Assert.Equal(hex, Convert.ToHexString(writing.ToBytes()));
        Assert.Equal(counted, writing.getLength());

        var reading = writing.SetNewReader();
        Assert.Equal(expected, read(reading));
        // Two hex digits stand for one byte. Unlike the writer's length, the read counter includes
        // the count in front of a text, so "ab" gives 4 here.
        Assert.Equal(hex.Length / 2, reading.getCurReadLength());
        // Taking the reader closes the writer, so the writer cannot be used afterwards.
        Assert.Throws<ObjectDisposedException>(() => writing.ToBytes());
    }

    [Fact]
    public void Null_data_gives_an_empty_writing_buffer()
    {
        var buffer = new ByteBuffer(null);

        Assert.Empty(buffer.ToBytes());
        // Null means no data and gives a writing buffer, whereas an empty array gives a reading
        // buffer with nothing in it.
        Assert.False(buffer.IsReading);
        buffer.WriteByte(1);
        Assert.Equal(new byte[] { 1 }, buffer.ToBytes());
    }

    [Fact]
    public void A_buffer_over_the_tail_of_an_array_reads_only_that_tail_in_place()
    {
        byte[] packet = [9, 9, 9, 0x34, 0x12, 0x61];
        // The second argument is the start: the three leading 9s are left out of both the length
        // and the reads.
        var buffer = new ByteBuffer(packet, 3);

        Assert.True(buffer.IsReading);
        Assert.Equal(3, buffer.getLength());
        Assert.Equal(new byte[] { 0x34, 0x12, 0x61 }, buffer.ToBytes());
        Assert.Equal((ushort)0x1234, buffer.ReadUInt16());
        // Changing the array after the buffer was made shows that it reads from the array itself
        // and not from a copy.
        packet[5] = 0x62;
        Assert.Equal((byte)0x62, buffer.ReadByte());
        Assert.Throws<EndOfStreamException>(() => buffer.ReadByte());
        // ToBytes returns the whole tail wherever the read position stands, even at the end.
        Assert.Equal(new byte[] { 0x34, 0x12, 0x62 }, buffer.ToBytes());
    }

    [Fact]
    public void A_number_read_cut_short_by_the_end_leaves_nothing_to_read()
    {
        var buffer = new ByteBuffer([1, 2, 3]);

        // The failed read uses up the three bytes that were there, so a caller cannot go back to
        // them with a smaller read.
        Assert.Throws<EndOfStreamException>(() => buffer.ReadInt32());
        Assert.Empty(buffer.ReadBytes(3));
    }

    [Fact]
    public void Reading_buffer_length_is_the_data_length_and_counters_are_settable()
    {
        var buffer = new ByteBuffer([1, 2, 3]);
        buffer.ReadByte();
        // getlen and getcurlen return the same two values as the longer names: 3 bytes of data, 1
        // read.
        Assert.Equal((3, 1, 3, 1), (buffer.getLength(), buffer.getCurReadLength(), buffer.getlen(), buffer.getcurlen()));

        // The setters change only the counters and do not check them against the data: 10 is
        // accepted over three bytes.
        buffer.setLength(10);
        buffer.setCurReadLength(0);
        Assert.Equal((10, 0), (buffer.getLength(), buffer.getCurReadLength()));
    }

    /// <summary>
    /// ReadString and ReadBytes without a size belong here because they start by reading a count,
    /// which is a number read too.
    /// </summary>
    public static TheoryData<string, Func<ByteBuffer, object>> NumberReads => new()
    {
        { "byte", b => b.ReadByte() }, { "bool", b => b.ReadBool() }, { "word", b => b.ReadUInt16() },
        { "int", b => b.ReadInt32() }, { "score", b => b.ReadInt64() }, { "double", b => b.ReadDouble() },
        { "string count", b => b.ReadString() }, { "bytes count", b => b.ReadBytes() },
    };

    [Theory]
    [MemberData(nameof(NumberReads))]
    public void Number_reads_past_the_end_are_errors(string name, Func<ByteBuffer, object> read)
    {
        _ = name;
        Assert.Throws<EndOfStreamException>(() => read(new ByteBuffer([])));
    }

    [Fact]
    public void Byte_and_text_reads_past_the_end_return_what_is_left()
    {
        Assert.Equal(new byte[] { 1, 2 }, new ByteBuffer([1, 2]).ReadBytes(5));
        Assert.Equal("ab", new ByteBuffer([0x61, 0, 0x62, 0]).ReadString(10));
        // The count promises 5 bytes and one is left, so the text is just "a"; the next line does
        // the same with a four-byte count of 4.
        Assert.Equal("a", new ByteBuffer([5, 0, 0x61]).ReadString());
        Assert.Equal(new byte[] { 9 }, new ByteBuffer([4, 0, 0, 0, 9]).ReadBytes());
    }

    [Fact]
    public void Fixed_text_read_with_nothing_left_warns_and_gives_empty()
    {
        // The capture has to be in place before the read, or the warning would be missed.
        using var log = new LogCapture();

        Assert.Equal("", new ByteBuffer([]).ReadString(4));
        Assert.True(log.Has(LogKind.Warning, "data is null!"));
    }

    [Fact]
    public void Negative_counts_are_clear_errors()
    {
        // Counts are read as signed, so bytes that are all FF give -1, which is refused instead of
        // being treated as a short read.
        Assert.Throws<InvalidDataException>(() => new ByteBuffer([0xFF, 0xFF, 1]).ReadString());
        Assert.Throws<InvalidDataException>(() => new ByteBuffer([0xFF, 0xFF, 0xFF, 0xFF]).ReadBytes());
    }

    [Fact]
    public void Text_longer_than_its_count_allows_is_refused()
    {
        var buffer = new ByteBuffer();

        // The count has two bytes and can hold at most 65535. The check comes before any writing,
        // so the buffer stays empty.
        Assert.Throws<ArgumentException>(() => buffer.WriteString(new string('a', 65536)));
        Assert.Empty(buffer.ToBytes());
    }

    [Fact]
    public void Wrong_mode_and_closed_buffers_are_clear_errors()
    {
        Assert.Throws<InvalidOperationException>(() => new ByteBuffer([1]).WriteByte(1));
        Assert.Throws<InvalidOperationException>(() => new ByteBuffer().ReadByte());
        var closed = new ByteBuffer();
        closed.Close();
        Assert.Throws<ObjectDisposedException>(() => closed.WriteByte(1));
        // Being closed is checked ahead of the mode: a writing buffer would otherwise answer a
        // read with InvalidOperationException.
        Assert.Throws<ObjectDisposedException>(() => closed.ReadByte());
    }

    [Fact]
    public void Read_long_logs_its_value()
    {
        using var log = new LogCapture();

        Assert.Equal(-7L, new ByteBuffer(BitConverter.GetBytes(-7L)).ReadLong());
        Assert.True(log.Has(LogKind.Info, " l is -7"));
    }

    /// <summary>
    /// CopyValue reads public fields on this side and sets properties of the same name on the
    /// target.
    /// </summary>
    sealed class Source
    {
        public int Score = 42;
        public string Name = "n";
        public int Hidden = 1;
    }

    sealed class Target
    {
        public int Score { get; set; }
        public string Name { get; set; } = "";
        /// <summary>
        /// Without a setter this property is passed over, so it keeps 5 although the source holds
        /// 1.
        /// </summary>
        public int Hidden { get; } = 5;
    }

    [Fact]
    public void Copy_value_sets_writable_properties_named_like_fields()
    {
        var target = new Target();

        ByteBuffer.CopyValue(new Source(), target);

        Assert.Equal((42, "n", 5), (target.Score, target.Name, target.Hidden));
    }
}
