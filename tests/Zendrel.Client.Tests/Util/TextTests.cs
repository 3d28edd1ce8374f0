/*
 * Pins the text helpers of Util case by case: strings to and from fixed UTF-8 and UTF-16 buffers,
 * trimming, digit parsing, Chinese detection, cutting to a display width, and names taken from
 * paths and ids. Byte results are compared as lower-case hex so that padding shows. TextTests
 * works on plain values alone, while TextLogTests opens a TestHost because null buffers log a
 * warning that it reads from the log sink.
 */
using System.Text;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class TextTests
{
    /// <summary>
    /// The length counts bytes, not characters: 中 takes the three bytes e4b8ad, so a length of 5
    /// leaves two zero bytes and a length of 3 leaves none.
    /// </summary>
    [Theory]
    [InlineData("ab", 4, "61620000")]
    [InlineData("", 3, "000000")]
    [InlineData("中", 3, "e4b8ad")]
    [InlineData("中", 5, "e4b8ad0000")]
    public void Utf8_text_in_a_fixed_buffer(string msg, int length, string hex)
    {
        Assert.Equal(hex, Convert.ToHexStringLower(Util.StringToByteArray(msg, length)));
    }

    /// <summary>
    /// The low byte comes first: 名 is U+540D and is written 0d54, then padded to four bytes.
    /// </summary>
    [Theory]
    [InlineData("ab", 6, "610062000000")]
    [InlineData("名", 4, "0d540000")]
    public void Utf16_text_in_a_fixed_buffer(string msg, int length, string hex)
    {
        Assert.Equal(hex, Convert.ToHexStringLower(Util.StringToUnicodeByteArray(msg, length)));
    }

    [Fact]
    public void Text_wider_than_its_buffer_is_an_error()
    {
        Assert.Throws<ArgumentException>(() => Util.StringToByteArray("中", 2));
        // Two UTF-16 characters need four bytes, so a buffer of three is refused rather than
        // filled with a cut text.
        Assert.Throws<ArgumentException>(() => Util.StringToUnicodeByteArray("ab", 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.StringToByteArray("", -1));
    }

    /// <summary>
    /// With a length given, the result has exactly that many bytes: abc at 4 keeps a and b without
    /// a terminator, and a at 6 is filled with zeros.
    /// </summary>
    [Theory]
    [InlineData("a中", -1, "61002d4e0000")]
    [InlineData("", -1, "0000")]
    [InlineData("abc", 4, "61006200")]
    [InlineData("a", 6, "610000000000")]
    [InlineData("abc", 0, "")]
    public void Utf16_with_terminator_or_cut_to_a_length(string text, int backLength, string hex)
    {
        // A negative length is never passed on; it picks the overload without a length, which ends
        // the text with a two-byte zero.
        var bytes = backLength < 0 ? Util.UTF8ToUTF16(text) : Util.UTF8ToUTF16(text, backLength);
        Assert.Equal(hex, Convert.ToHexStringLower(bytes));
    }

    /// <summary>
    /// Nul characters and spaces are stripped at both ends, but a nul between other characters
    /// stays, unlike in TrimByteString.
    /// </summary>
    [Theory]
    [InlineData("hi\0\0\0", "hi")]
    [InlineData("\0 昵称 \0\0", "昵称")]
    [InlineData("a\0b\0", "a\0b")]
    [InlineData("\0\0", "")]
    public void Fixed_buffers_decode_without_their_padding(string content, string expected)
    {
        Assert.Equal(expected, Util.ByteArrayToString(Encoding.UTF8.GetBytes(content)));
        Assert.Equal(expected, Util.ByteArrayUnicodeString(Encoding.Unicode.GetBytes(content)));
        Assert.Equal(expected, Util.UTF16ByteArrayToString(Encoding.Unicode.GetBytes(content)));
    }

    [Fact]
    public void A_fixed_buffer_round_trips_its_text()
    {
        Assert.Equal("房间名", Util.ByteArrayUnicodeString(Util.StringToUnicodeByteArray("房间名", 64)));
        Assert.Equal("房间名", Util.ByteArrayToString(Util.StringToByteArray("房间名", 64)));
    }

    [Theory]
    [InlineData("  ab\0cd  ", "ab")]
    [InlineData(" x ", "x")]
    [InlineData("\0x", "")]
    public void TrimByteString_cuts_at_the_first_nul(string text, string expected)
    {
        Assert.Equal(expected, Util.TrimByteString(text));
    }

    /// <summary>
    /// The two helpers treat the end differently: a size equal to the array's length gives the
    /// whole array as front but null, not an empty array, as the rest. A larger size gives null for
    /// both.
    /// </summary>
    [Theory]
    [InlineData(0, "", "010203")]
    [InlineData(1, "01", "0203")]
    [InlineData(3, "010203", null)]
    [InlineData(4, null, null)]
    public void Front_bytes_and_the_rest(int size, string? front, string? rest)
    {
        byte[] data = [1, 2, 3];

        var frontBytes = Util.GetFrontBytes(data, size);
        var restBytes = Util.GetRidOfFrontBytes(data, size);

        Assert.Equal(front, frontBytes is null ? null : Convert.ToHexStringLower(frontBytes));
        Assert.Equal(rest, restBytes is null ? null : Convert.ToHexStringLower(restBytes));
        // Even when the size covers everything or nothing, the result is a new array, so a caller
        // may change it without touching the input.
        Assert.NotSame(data, frontBytes);
        Assert.NotSame(data, restBytes);
    }

    /// <summary>
    /// Only the digits 0 to 9 count, so signs, spaces, points and the Arabic digit ٣ are refused,
    /// and a refusal sets the out value to -1.
    /// </summary>
    [Theory]
    [InlineData("123", true, 123)]
    [InlineData("0", true, 0)]
    [InlineData("007", true, 7)]
    [InlineData("2147483647", true, int.MaxValue)]
    [InlineData("", false, -1)]
    [InlineData(null, false, -1)]
    [InlineData("12a", false, -1)]
    [InlineData("-1", false, -1)]
    [InlineData("+1", false, -1)]
    [InlineData(" 1", false, -1)]
    [InlineData("1.0", false, -1)]
    [InlineData("٣", false, -1)]
    public void Digit_texts_and_their_value(string? message, bool isNumber, int value)
    {
        Assert.Equal(isNumber, Util.isNumberic(message!, out var result));
        Assert.Equal(value, result);
    }

    [Fact]
    public void Digits_past_the_32_bit_range_are_an_error()
    {
        // One past int.MaxValue is still all digits, so it throws instead of returning false;
        // callers with long digit texts must expect that.
        Assert.Throws<OverflowException>(() => Util.isNumberic("2147483648", out _));
    }

    /// <summary>
    /// The accepted range runs from 一 (U+4E00) to 龥 (U+9FA5), both included. U+9FA6 lies just past
    /// it and 〇 (U+3007) well before it. A single other character makes the answer false.
    /// </summary>
    [Theory]
    [InlineData("中文", true)]
    [InlineData("一龥", true)]
    [InlineData("中a", false)]
    [InlineData("〇", false)]
    [InlineData("\u9fa6", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Chinese_texts(string? text, bool expected)
    {
        Assert.Equal(expected, Util.IsChineseString(text));
    }

    /// <summary>
    /// Text that fits is left alone; otherwise the three dots take three columns of the length. At
    /// 10 that leaves 7: three Chinese characters fill 6, and a fourth would need 8. At length 1
    /// nothing fits beside the dots, so abcdef becomes the dots alone, yet abc, no wider than the
    /// dots, stays whole.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六七八", 10, "一二三...")]
    [InlineData("一二三四五", 10, "一二三四五")]
    [InlineData("abcde", 10, "abcde")]
    [InlineData("abcdefghij", 10, "abcdefghij")]
    [InlineData("abcdefghijk", 10, "abcdefg...")]
    [InlineData("ab中文cd汉字", 8, "ab中...")]
    [InlineData("ab中文cd", 8, "ab中文cd")]
    [InlineData("玩家Player一号", 12, "玩家Playe...")]
    [InlineData("abcdef", 1, "...")]
    [InlineData("abc", 1, "abc")]
    [InlineData("", 5, "")]
    public void Display_width_cut_counts_chinese_as_two(string text, int length, string expected)
    {
        Assert.Equal(expected, Util.GetCnEnSubString(text, length));
    }

    /// <summary>
    /// The name ends at the first dot after the last slash, so c.txt.bak gives c and .hidden gives
    /// an empty text; a dot in a folder name has no effect.
    /// </summary>
    [Theory]
    [InlineData("a/b/c.txt.bak", "c")]
    [InlineData("c", "c")]
    [InlineData("dir.x/file", "file")]
    [InlineData("a/.hidden", "")]
    [InlineData("a/b/", "")]
    public void File_name_without_folder_or_extension(string path, string expected)
    {
        Assert.Equal(expected, Util.GetFileName(path));
    }

    /// <summary>
    /// Without an underscore the whole text is the uid.
    /// </summary>
    [Theory]
    [InlineData("room_12_345", "345")]
    [InlineData("abc", "abc")]
    [InlineData("a_", "")]
    public void Uid_is_the_part_after_the_last_underscore(string uid, string expected)
    {
        Assert.Equal(expected, Util.Uid(uid));
    }
}

public class TextLogTests
{
    [Fact]
    public void Null_buffers_warn_and_give_the_empty_text()
    {
        using var test = new TestHost();

        Assert.Equal("", Util.ByteArrayToString(null));
        Assert.Equal("", Util.ByteArrayUnicodeString(null));
        Assert.Equal("", Util.UTF16ByteArrayToString(null));

        Assert.Equal(3, test.LogSink.Entries.Count);
        Assert.All(test.LogSink.Entries, e => Assert.Equal((LogKind.Warning, "data is null!"), (e.Kind, e.Message)));
    }
}
