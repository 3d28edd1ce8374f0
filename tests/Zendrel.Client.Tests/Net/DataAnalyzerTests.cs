/*
 * Tests DataAnalyzer, which turns plain packets into their wire form and back, and builds and
 * checks the validation packet. A packet starts with four info bytes (check code, kind, two-byte
 * size) followed by two two-byte command numbers and the body. Mapping replaces the bytes after
 * the info through the send map and picks the check code that brings the plain sum to zero;
 * decoding reverses the map and verifies that sum. The byte maps are static and shared by all
 * tests.
 */
using System.Text;

namespace Zendrel.Client.Tests;

public class DataAnalyzerTests
{
    /// <summary>
    /// The value is thrown away; reading it before each test is what matters, because the packet
    /// methods depend on the deployment's byte maps.
    /// </summary>
    public DataAnalyzerTests() => _ = TestDeployment.Net;

    static byte[] Map(byte[] plain, bool isFirst = false)
    {
        Assert.True(DataAnalyzer.mappedBuffer(plain, out var output, (ushort)plain.Length, isFirst));
        return output;
    }

    [Fact]
    public void Header_only_packet_gets_check_code_kind_and_size()
    {
        var wire = Map(DataAnalyzer.PlainPacket(5, 7, []));

        // The plain bytes after the info are 5, 0, 7, 0 with sum 12, so the check code is 256 - 12
        // = 244. The size is 8: four info and four command bytes, low byte first.
        Assert.Equal((244, DataAnalyzer.DK_MAPPED, 8), (wire[0], wire[1], wire[2] | wire[3] << 8));
        Assert.True(DataAnalyzer.unMappedBuffer(wire, out var plain, 8));
        Assert.Equal(new TCP_Command(5, 7), DataAnalyzer.ReadCommand(plain));
    }

    [Fact]
    public void Mapping_scrambles_bytes_after_the_info_and_decoding_restores_them()
    {
        // The body holds each byte value once, so every entry of the map is exercised.
        var body = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        var plain = DataAnalyzer.PlainPacket(0x0102, 0xFFFF, body);
        var wire = Map(plain);

        for (var i = 4; i < wire.Length; i++) Assert.Equal(DataAnalyzer.g_SendByteMap[plain[i]], wire[i]);
        Assert.True(DataAnalyzer.unMappedBuffer(wire, out var restored, (ushort)wire.Length));
        // The info is compared with the wire instead, because mapping fills in check code, kind
        // and size that the plain packet did not have.
        Assert.Equal(plain[4..], restored[4..]);
        Assert.Equal(wire[..4], restored[..4]);
        Assert.Equal(0, (byte)(restored[0] + restored.Skip(4).Sum(b => b)));
    }

    /// <summary>
    /// Index 0 is the check code, 5 lies in the command and 20 is the last body byte of the 21-byte
    /// packet. Adding 0xFF wraps around and equals subtracting 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 0xFF)]
    [InlineData(5, 1)]
    [InlineData(20, 0x80)]
    public void Any_altered_byte_fails_the_check(int index, int delta)
    {
        var wire = Map(DataAnalyzer.PlainPacket(3, 4, [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130]));
        wire[index] = (byte)(wire[index] + delta);

        Assert.False(DataAnalyzer.unMappedBuffer(wire, out _, (ushort)wire.Length));
    }

    [Fact]
    public void Packet_of_four_bytes_maps_nothing()
    {
        // There is nothing after the info to sum, so the check code is 0.
        var wire = Map([0, 0, 0, 0]);

        Assert.Equal(new byte[] { 0, DataAnalyzer.DK_MAPPED, 4, 0 }, wire);
    }

    [Fact]
    public void Packet_without_the_mapped_flag_decodes_to_its_info_and_zeros()
    {
        // The second byte lacks DK_MAPPED, so 0x55 is not verified as a check code, and only the
        // four info bytes are carried into the output.
        byte[] wire = [0x55, 0x00, 10, 0, 1, 2, 3, 4, 5, 6];

        Assert.True(DataAnalyzer.unMappedBuffer(wire, out var output, 10));
        Assert.Equal(new byte[] { 0x55, 0, 10, 0, 0, 0, 0, 0, 0, 0 }, output);
    }

    [Fact]
    public void Validation_packet_layout()
    {
        const string key = "Kéy-1";
        var wire = DataAnalyzer.BuildValidatePacket(key);
        var recv = DataAnalyzer.g_RecvByteMap.ToArray();

        // 138 bytes are 4 info, 4 command, 2 platform and 128 key bytes.
        Assert.Equal(138, wire.Length);
        Assert.Equal(DataAnalyzer.DK_MAPPED, wire[1]);
        Assert.Equal(138, wire[2] | wire[3] << 8);
        Assert.Equal(new byte[] { 0, 0, 2, 0 }, wire[4..8].Select(b => recv[b]).ToArray());
        // The platform bytes stand on the wire as they are, without mapping, so they are read
        // directly and not through the receive map.
        Assert.Equal(new byte[] { 0x03, 0x00 }, wire[8..10]);
        var keyBytes = wire[10..].Select(b => recv[b]).ToArray();
        // The key is UTF-16 text, two bytes per character here, and the rest of its 128 bytes
        // stays zero.
        var expectedKey = new byte[128];
        Encoding.Unicode.GetBytes(key).CopyTo(expectedKey, 0);
        Assert.Equal(expectedKey, keyBytes);
        // The platform bytes are left out of the sum, since they are inserted after the check code
        // has been worked out.
        var sum = (byte)(wire[0] + new byte[] { 0, 0, 2, 0 }.Sum(b => b) + keyBytes.Sum(b => b));
        Assert.Equal(0, sum);
    }

    [Fact]
    public void Validation_key_is_cut_to_128_bytes()
    {
        var longKey = new string('x', 70);
        var keyBytes = DataAnalyzer.BuildValidatePacket(longKey)[10..].Select(b => DataAnalyzer.g_RecvByteMap[b]).ToArray();

        Assert.Equal(Encoding.Unicode.GetBytes(longKey)[..128], keyBytes);
        // 70 characters are 140 bytes; the cut at 128 keeps 64 characters, so the first 64 alone
        // match as the key.
        Assert.Equal(ValidateResult.Accepted, DataAnalyzer.CheckValidatePacket(DataAnalyzer.BuildValidatePacket(longKey), longKey[..64]));
    }

    /// <summary>
    /// Each row alters a good packet for the key "right" or replaces it. The two BuildPacket rows
    /// also come to 138 bytes: the one with command 1, 1 is refused for its command before the
    /// platform bytes matter, while 0, 2 passes that step and fails because mapped zeros stand
    /// where the platform bytes belong.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, ValidateResult> ValidateCases => new()
    {
        { "right", w => w, ValidateResult.Accepted },
        { "wrong key", _ => DataAnalyzer.BuildValidatePacket("other"), ValidateResult.WrongKey },
        { "check code off by one", w => { w[0]++; return w; }, ValidateResult.BadCheckCode },
        { "platform bytes", w => { w[8] = 0x01; return w; }, ValidateResult.BadPlatform },
        { "data packet", _ => DataAnalyzer.BuildPacket(1, 1, new byte[130]), ValidateResult.NotValidatePacket },
        { "validation command mapped as a data packet", _ => DataAnalyzer.BuildPacket(0, 2, new byte[130]), ValidateResult.BadPlatform },
        { "short", w => w[..100], ValidateResult.NotValidatePacket },
    };

    [Theory]
    [MemberData(nameof(ValidateCases))]
    public void Validation_check(string name, Func<byte[], byte[]> alter, ValidateResult expected)
    {
        _ = name;
        Assert.Equal(expected, DataAnalyzer.CheckValidatePacket(alter(DataAnalyzer.BuildValidatePacket("right")), "right"));
    }

    [Fact]
    public void Validation_with_another_command_is_refused()
    {
        var plain = DataAnalyzer.PlainPacket(0, 3, new byte[128]);
        // Size and platform bytes are right here, which leaves the command 0, 3 as the only reason
        // to refuse.
        var wire = DataAnalyzer.InsertPlatformBytes(Map(plain, isFirst: true));

        Assert.Equal(ValidateResult.NotValidatePacket, DataAnalyzer.CheckValidatePacket(wire, ""));
    }

    [Fact]
    public void Body_too_large_for_the_size_field_is_refused()
    {
        // Eight bytes come before the body, so 65527 gives 65535, the largest size two bytes can
        // hold, and one more does not fit.
        Assert.Throws<ArgumentException>(() => DataAnalyzer.BuildPacket(1, 1, new byte[65528]));
        Assert.Equal(65535, DataAnalyzer.BuildPacket(1, 1, new byte[65527]).Length);
    }

    [Fact]
    public void Other_byte_maps_are_refused_once_set()
    {
        var net = TestDeployment.Net;
        var swapped = new NetSettings { SendByteMap = net.RecvByteMap, RecvByteMap = net.SendByteMap };
        // ToArray takes a copy, so the comparison below would notice if the refused call had
        // changed the map.
        var before = DataAnalyzer.g_SendByteMap.ToArray();

        Assert.Throws<InvalidOperationException>(() => DataAnalyzer.UseByteMaps(swapped));
        Assert.Equal(before, DataAnalyzer.g_SendByteMap.ToArray());
        // Setting the same maps again is allowed and must not throw.
        DataAnalyzer.UseByteMaps(net);
    }
}
