/*
 * Pins down the Xxtea cipher and its use by Mp3.DecodeMp, first with fixed vectors and then with
 * round trips. Encrypt pads the data to four-byte words and adds a word holding the true length,
 * which Decrypt uses to cut the padding off again. That length word is also what exposes bad
 * input, so the error tests expect InvalidDataException instead of garbled bytes.
 */
using Mp3Tools;

namespace Zendrel.Client.Tests;

public class XxteaTests
{
    const string DemoFormKey = "/({$,':%.?-=?/)+}$]";

    // Computed with a separate implementation of the reference block cipher (checked against the published
    // all-zero vector 0000000000000000 -> ab043705808c5d57), length word appended before encryption.
    [Theory]
    [InlineData(DemoFormKey, "61", "6dc9a2f83743be36")]
    [InlineData(DemoFormKey, "68656c6c6f2c20787874656121", "ed1040f9cbee40c316df01eabed972317dc4e61d")]
    [InlineData("short", "1b4c7561540019930d0a1a0a", "06774ef8d07bfcfc37abedea5555eb8d")]
    [InlineData("", "000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f2021222324252627",
        "f4ea9af4fae17c37ad8d9c9ae9096d8f8a5bed08a323d15c6ff17273f657a1d8efd2355d4badbb2d1cce2fc5")]
    public void Known_vectors_encrypt_and_decrypt(string key, string plainHex, string cipherHex)
    {
        var plain = Convert.FromHexString(plainHex);
        var cipher = Convert.FromHexString(cipherHex);

        Assert.Equal(cipherHex, Convert.ToHexStringLower(Xxtea.Encrypt(plain, key)));
        Assert.Equal(plainHex, Convert.ToHexStringLower(Xxtea.Decrypt(cipher, key)));
    }

    [Fact]
    public void Compiled_script_round_trips_at_every_length_and_leaves_its_input_alone()
    {
        // The fixed seed makes a failing length repeatable, and 1 to 70 covers every remainder of
        // a division by four.
        var random = new Random(7);
        for (var length = 1; length <= 70; length++)
        {
            var chunk = new byte[length];
            random.NextBytes(chunk);
            var original = chunk.ToArray();

            var encrypted = Xxtea.Encrypt(chunk, DemoFormKey);

            // Unlike the XOR transforms, Encrypt must work on a copy, because callers may still
            // need the plain bytes.
            Assert.Equal(original, chunk);
            // Whole words plus one for the length: 1 byte gives (1 + 1) * 4 = 8, and 5 bytes give
            // (2 + 1) * 4 = 12.
            Assert.Equal(((length + 3) / 4 + 1) * 4, encrypted.Length);
            Assert.Equal(original, Xxtea.Decrypt(encrypted, DemoFormKey));
        }
    }

    [Fact]
    public void DecodeMp_decrypts_with_the_deployment_key()
    {
        var luac = "\x1bLuaT\0\x19\x93\r\n\x1a\nreturn 42"u8.ToArray();

        // DecodeMp takes no key argument, so the data has to be encrypted under Mp3.wavCode for it
        // to be readable.
        Assert.Equal(luac, Mp3.DecodeMp(Xxtea.Encrypt(luac, Mp3.wavCode)));
    }

    [Fact]
    public void Only_the_first_sixteen_key_characters_count()
    {
        var data = "sixteen is the key size"u8.ToArray();

        Assert.Equal(Xxtea.Encrypt(data, "0123456789abcdef"), Xxtea.Encrypt(data, "0123456789abcdefXYZ"));
        // The X replaces the sixteenth character, the last one that counts; in the line above it
        // came after it.
        Assert.NotEqual(Xxtea.Encrypt(data, "0123456789abcdef"), Xxtea.Encrypt(data, "0123456789abcdeX"));
    }

    /// <summary>
    /// Empty input skips the length word, so the same instance comes back instead of a four-byte
    /// result.
    /// </summary>
    [Fact]
    public void Empty_data_is_returned_unchanged()
    {
        var empty = Array.Empty<byte>();

        Assert.Same(empty, Xxtea.Decrypt(empty, DemoFormKey));
        Assert.Same(empty, Mp3.DecodeMp(empty));
        Assert.Same(empty, Xxtea.Encrypt(empty, DemoFormKey));
    }

    // Three words encrypted without a length word of their own: "abcd", "efgh" and the given last word, key "k".
    [Theory]
    [InlineData("9c39e3b4cd6e5ac2b6e8a5be")] // names 999 bytes, more than the 8 there are
    [InlineData("b52aded8ce0516150c746115")] // names 2 bytes, fewer than two words can hold
    public void A_length_word_that_does_not_fit_is_a_clear_error(string cipherHex)
    {
        var error = Assert.Throws<InvalidDataException>(() => Xxtea.Decrypt(Convert.FromHexString(cipherHex), "k"));
        Assert.Contains("length word", error.Message);
    }

    /// <summary>
    /// Five is the smallest length that needs two data words, so it fits the eight bytes present
    /// and three are dropped as padding.
    /// </summary>
    [Fact]
    public void A_length_word_short_of_the_last_whole_word_is_accepted()
    {
        // Same words with a last word of 5: "abcde".
        Assert.Equal("abcde"u8.ToArray(), Xxtea.Decrypt(Convert.FromHexString("8b01e685e3181693261febef"), "k"));
    }

    /// <summary>
    /// One, three and five bytes are not whole words. 05000000 is one whole word, but it names five
    /// bytes with no data in front of it.
    /// </summary>
    [Theory]
    [InlineData("01")]
    [InlineData("010203")]
    [InlineData("05000000")]
    [InlineData("0102030405")]
    public void Short_or_damaged_input_is_a_clear_error(string hex)
    {
        Assert.Throws<InvalidDataException>(() => Xxtea.Decrypt(Convert.FromHexString(hex), DemoFormKey));
    }

    [Fact]
    public void A_single_zero_word_is_an_empty_script()
    {
        Assert.Empty(Xxtea.Decrypt(new byte[4], DemoFormKey));
    }

    [Fact]
    public void Wrong_key_or_truncated_file_is_a_clear_error()
    {
        var encrypted = Xxtea.Encrypt("print('hello from a compiled chunk')"u8.ToArray(), DemoFormKey);

        Assert.Throws<InvalidDataException>(() => Xxtea.Decrypt(encrypted, "another key of 19 c"));
        // The 36 characters encrypt to 40 bytes; cutting four leaves nine whole words, so the size
        // alone does not reveal the damage.
        Assert.Throws<InvalidDataException>(() => Xxtea.Decrypt(encrypted[..^4], DemoFormKey));
    }
}
