/*
 * Checks two XOR transforms that work in place: Mp3.ABWav, which changes only the head of an
 * array, at most one key length, and Util.EncryptData, which repeats its key to the end. Both
 * return the very array they were given, so tests that need the old bytes copy them first. XOR
 * with the same key undoes itself, which is why a second call must restore the data.
 */
using Mp3Tools;

namespace Zendrel.Client.Tests;

public class HeadAndFileXorTests
{
    const string Key19 = "/({$,':%.?-=?/)+}$]";

    /// <summary>
    /// Gives neighbouring bytes different values; from i = 37 the cast keeps only the low eight
    /// bits, so 262 becomes 6.
    /// </summary>
    static byte[] Pattern(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 3)).ToArray();

    [Theory]
    [InlineData(10, 10)]
    [InlineData(19, 19)]
    [InlineData(100, 19)]
    public void ABWav_scrambles_only_the_head_and_restores_it(int length, int changed)
    {
        var data = Pattern(length);
        var original = data.ToArray();

        var result = Mp3.ABWav(data, Key19);

        Assert.Same(data, result);
        for (var i = 0; i < length; i++)
            Assert.Equal(i < changed ? (byte)(original[i] ^ Key19[i]) : original[i], data[i]);
        Mp3.ABWav(data, Key19);
        Assert.Equal(original, data);
    }

    [Fact]
    public void Bundle_head_round_trips_with_the_deployment_key()
    {
        var zipHead = "PK\x03\x04\x14\0\0\0\x08\0bundle.json and more bytes"u8.ToArray();
        var original = zipHead.ToArray();

        Assert.Equal(original, Mp3.ABWav(Mp3.ABWav(zipHead)));
    }

    [Fact]
    public void EncryptData_repeats_the_key_over_the_whole_array()
    {
        const string key = "abcdefgh1";
        var data = Pattern(20);
        var original = data.ToArray();

        var result = Util.EncryptData(data, key);

        Assert.Same(data, result);
        // With a key of 9 and 20 bytes, indexes 0-8 and 9-17 are two full rounds, and 18 and 19
        // start a third at key[0].
        for (var i = 0; i < 9; i++)
        {
            Assert.Equal((byte)(original[i] ^ key[i]), data[i]);
            Assert.Equal((byte)(original[i + 9] ^ key[i]), data[i + 9]);
        }
        Assert.Equal((byte)(original[18] ^ key[0]), data[18]);
        Assert.Equal((byte)(original[19] ^ key[1]), data[19]);
        Util.EncryptData(data, key);
        Assert.Equal(original, data);
    }

    [Fact]
    public void EncryptData_keys_with_the_utf8_bytes_of_the_key()
    {
        var data = new byte[4];

        Util.EncryptData(data, "é1");

        // XOR over zero bytes exposes the key stream itself: é gives the two bytes C3 A9, then
        // '1', and the fourth byte wraps to C3.
        Assert.Equal(new byte[] { 0xC3, 0xA9, (byte)'1', 0xC3 }, data);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(0, Key19)]
    [InlineData(5, "")]
    [InlineData(5, null)]
    public void Nothing_to_do_leaves_the_input_as_it_is(int length, string? key)
    {
        var data = Pattern(length);
        var original = data.ToArray();

        Assert.Same(data, Util.EncryptData(data, key));
        Assert.Same(data, Mp3.ABWav(data, key));
        Assert.Equal(original, data);
    }

    [Fact]
    public void Absent_arrays_come_back_absent()
    {
        Assert.Null(Util.EncryptData(null, "abcdefgh1"));
        Assert.Null(Mp3.ABWav(null, Key19));
    }
}
