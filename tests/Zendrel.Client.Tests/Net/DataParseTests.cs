/*
 * Checks how DataParse turns records into raw bytes and back, and how it sizes them. The private
 * structs supply the layouts under test: counted arrays mixed with a nested record, a bool field,
 * and an array of records. Tests pack them with StructToBytes, read them with BytesToStruct and
 * measure them with GetStructLength. Trouble shows in three ways that callers must tell apart: a
 * logged error with a zero byte in the output, a logged error with a null result, and an
 * ArgumentException for input that is too short.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class DataParseTests
{
    struct Nested
    {
        public ushort Id;
        /// <summary>
        /// The attribute carries the element count, which the type alone does not: 3 elements of 2
        /// bytes add 6 to the record length and tell the reader how many to take.
        /// </summary>
        [MyType(3)] public short[] Values;
        public TCP_Command Command;
        public long Score;
        [MyType(4)] public byte[] Raw;
    }

    struct WithBool
    {
        public byte Before;
        public bool Flag;
        public byte After;
    }

    /// <summary>
    /// GetStructLength accepts this layout and gives 1 + 2 * 4 = 9, although StructToBytes cannot
    /// write the array.
    /// </summary>
    struct WithRecordArray
    {
        public byte Before;
        [MyType(2)] public TCP_Command[] Commands;
    }

    /// <summary>
    /// Low bytes come first, so 0x1234 becomes 3412 and the long -2 becomes FE followed by seven
    /// FF. In the Nested row Score starts at offset 2 + 6 + 4 = 12, where an aligned layout would
    /// move it to 16.
    /// </summary>
    public static TheoryData<object, string> PackCases => new()
    {
        { new TCP_Command(0x1234, 0x0001), "34120100" },
        { new TCP_Info { cbCheckCode = 0xF4, cbDataKind = 1, wPacketSize = 0x0108 }, "F4010801" },
        { new TCP_Head { TCPInfo = new TCP_Info { cbCheckCode = 9, wPacketSize = 8 }, CommandInfo = new TCP_Command(5, 7) }, "0900080005000700" },
        { new Nested { Id = 0xA1B2, Values = [1, -1, 0x0203], Command = new TCP_Command(4, 5), Score = -2, Raw = [9, 8, 7, 6] },
          "B2A10100FFFF0302" + "04000500" + "FEFFFFFFFFFFFFFF" + "09080706" },
    };

    [Theory]
    [MemberData(nameof(PackCases))]
    public void Records_pack_little_endian_without_padding(object record, string hex)
    {
        Assert.Equal(hex, Convert.ToHexString(DataParse.StructToBytes(record)));
    }

    [Fact]
    public void Header_records_read_back_what_was_packed()
    {
        var head = new TCP_Head { TCPInfo = new TCP_Info { cbCheckCode = 0xAB, cbDataKind = 1, wPacketSize = 0x1234 }, CommandInfo = new TCP_Command(0xFFFE, 2) };
        var bytes = DataParse.StructToBytes(head);

        Assert.Equal(head, DataParse.BytesToStruct<TCP_Head>(bytes));
        // Reads the first 4 of 8 bytes, so input longer than the record is accepted; the command
        // then starts at offset 4.
        Assert.Equal(head.TCPInfo, DataParse.BytesToStruct<TCP_Info>(bytes));
        Assert.Equal(head.CommandInfo, DataParse.BytesToStruct<TCP_Command>(bytes[4..]));
    }

    [Fact]
    public void Generic_record_reads_back_with_declared_counts()
    {
        var record = new Nested { Id = 7, Values = [3, -4, 5], Command = new TCP_Command(1, 2), Score = long.MinValue, Raw = [1, 2, 3, 4] };
        var read = DataParse.BytesToStruct<Nested>(DataParse.StructToBytes(record))!.Value;

        Assert.Equal((7, new TCP_Command(1, 2), long.MinValue), (read.Id, read.Command, read.Score));
        // Arrays are compared by element, because comparing whole Nested values would compare
        // array references.
        Assert.Equal(new short[] { 3, -4, 5 }, read.Values);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, read.Raw);
    }

    [Fact]
    public void Byte_array_field_stops_at_the_end_of_the_input()
    {
        // Three bytes are enough for a byte array field: index 3 and everything after it stay
        // zero, whereas other fields that run short throw.
        var key = DataParse.BytesToStruct<TCP_Validate>([0x61, 0x00, 0x62])!.Value;

        Assert.Equal(128, key.szValidateKey.Length);
        Assert.Equal(new byte[] { 0x61, 0, 0x62, 0 }, key.szValidateKey[..4]);
    }

    [Fact]
    public void Validate_record_packs_to_its_128_key_bytes()
    {
        // Each character takes two bytes, low byte first, so "ab" fills four bytes and zeros fill
        // the other 124.
        var bytes = DataParse.StructToBytes(TCP_Validate.FromKey("ab"));

        Assert.Equal(128, bytes.Length);
        Assert.Equal(new byte[] { 0x61, 0, 0x62, 0 }, bytes[..4]);
        Assert.All(bytes[4..], b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData(typeof(TCP_Info), 4)]
    [InlineData(typeof(TCP_Command), 4)]
    [InlineData(typeof(TCP_Head), 8)]
    [InlineData(typeof(TCP_Validate), 128)]
    [InlineData(typeof(Nested), 2 + 6 + 4 + 8 + 4)]
    [InlineData(typeof(WithRecordArray), 1 + 2 * 4)]
    public void Length_sums_the_field_sizes_and_is_cached(Type type, int length)
    {
        Assert.Equal(length, DataParse.GetStructLength(type));
        // Relies on the call above having stored the length for this type.
        Assert.Equal(length, DataParse.DicStructLength[type]);
    }

    [Fact]
    public void Field_without_count_declares_zero()
    {
        Assert.Equal(0, DataParse.GetArrayLengthByAttribute(typeof(DataParseTests).GetField(nameof(NoCount))!));
        Assert.Equal(3, DataParse.GetArrayLengthByAttribute(typeof(Nested).GetField(nameof(Nested.Values))!));
    }

    /// <summary>
    /// Has no MyType attribute, hence the count of 0. It must stay public, since GetField without
    /// binding flags finds only public fields.
    /// </summary>
    public static readonly int[] NoCount = [];

    [Fact]
    public void Unpackable_fields_log_and_write_one_zero_byte()
    {
        using var log = new LogCapture();

        // Flag is true yet comes out as 00, and After is still written behind it, so one bad field
        // does not stop the packing.
        Assert.Equal("010002", Convert.ToHexString(DataParse.StructToBytes(new WithBool { Before = 1, Flag = true, After = 2 })));
        // The whole array shrinks to a single zero byte, giving 2 bytes instead of the 9 that
        // GetStructLength reports.
        Assert.Equal("0100", Convert.ToHexString(DataParse.StructToBytes(new WithRecordArray { Before = 1, Commands = [new TCP_Command(1, 1)] })));
        Assert.True(log.Has(LogKind.Error, " 打包错误！！！！   type.Name:WithBool"));
        Assert.True(log.Has(LogKind.Error, "打包错误！！！不能够使用结构体数组  type.Name:WithRecordArray"));
    }

    [Fact]
    public void Unreadable_field_yields_null()
    {
        using var log = new LogCapture();

        // There are enough bytes for the three fields, so the bool is what fails, and the result
        // is null instead of a partly filled record.
        Assert.Null(DataParse.BytesToStruct<WithBool>([1, 1, 2]));
        Assert.True(log.Has(LogKind.Error, " DataParse解析包的时候错误！！"));
    }

    [Fact]
    public void Record_read_from_too_few_bytes_is_a_clear_error()
    {
        Assert.Contains("TCP_Head needs 8 bytes", Assert.Throws<ArgumentException>(() => DataParse.BytesToStruct<TCP_Head>(new byte[5])).Message);
        // Id uses two of the three bytes, leaving one for the first short. With nine bytes, Id and
        // Values use eight and Command is the field that runs short.
        Assert.Contains("Nested needs more", Assert.Throws<ArgumentException>(() => DataParse.BytesToStruct<Nested>(new byte[3])).Message);
        Assert.Contains("Nested needs more", Assert.Throws<ArgumentException>(() => DataParse.BytesToStruct<Nested>(new byte[9])).Message);
    }
}
