/*
 * Pins the exact output of the URL signing and MD5 helpers. UrlSign.Compose is checked with a
 * fixed key and time, and Util.urlUnLoginSignParam by reading the time out of its result and
 * composing the signature again. The text digests share one table of delegates and known values,
 * while the file digest runs on real files in a TempFolder.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zendrel.Client.Tests;

public class SigningAndDigestTests
{
    const string TestKey = "0123456789abcdefghijklmno";

    [Fact]
    public void Sign_puts_the_key_before_the_time_and_hashes_them_in_upper_case()
    {
        var signed = UrlSign.Compose(TestKey, new DateTime(2026, 3, 5, 7, 8, 9));

        // MD5 of "0123456789abcdefghijklmno20260305070809".
        Assert.Equal("time=20260305070809&sign=AFC4139664609F44A989D840690E2093", signed);
    }

    [Theory]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void Sign_time_is_gregorian_digits_whatever_the_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        // These cultures use other calendars by default, so formatting with the current culture
        // would change the year: th-TH would write 2569 for 2026.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            // Hour 19 also shows that the time is written on the 24-hour clock.
            Assert.StartsWith("time=20260305190809&", UrlSign.Compose(TestKey, new DateTime(2026, 3, 5, 19, 8, 9)));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void UrlUnLoginSignParam_signs_the_local_time_now_with_the_deployment_key()
    {
        var before = DateTime.Now;
        var signed = Util.urlUnLoginSignParam();
        var after = DateTime.Now;

        var match = Regex.Match(signed, "^time=([0-9]{14})&sign=([0-9A-F]{32})$");
        Assert.True(match.Success, signed);
        var time = DateTime.ParseExact(match.Groups[1].Value, UrlSign.TimeFormat, CultureInfo.InvariantCulture);
        // The signed time holds whole seconds, so the lower bound is cut to its second: a call
        // made at 10:00:00.7 signs 10:00:00, which would otherwise lie before the range.
        Assert.InRange(time, before.AddTicks(-(before.Ticks % TimeSpan.TicksPerSecond)), after);
        Assert.Equal(UrlSign.Compose(Util.Key_URLEncrypt, time), signed);
    }

    /// <summary>
    /// The four helpers differ only in letter case: MD5EncryptPassword gives upper case, the others
    /// lower. The Chinese rows fix the encoding to UTF-8, and the row of 80 digits is longer than
    /// one 64-byte MD5 block.
    /// </summary>
    public static TheoryData<Func<string, string>, string, string> Digests => new()
    {
        { Util.md5, "abc", "900150983cd24fb0d6963f7d28e17f72" },
        { Util.GetMD5, "abc", "900150983cd24fb0d6963f7d28e17f72" },
        { Util.GetMD5String, "abc", "900150983cd24fb0d6963f7d28e17f72" },
        { Util.MD5EncryptPassword, "abc", "90DAD17FCFF9DC007EECF3757E79146E" },
        { Util.md5, "", "d41d8cd98f00b204e9800998ecf8427e" },
        { Util.md5, "a", "0cc175b9c0f1b6a831c399e269772661" },
        { Util.md5, "message digest", "f96b697d7cb7938d525a2f31aaf161d0" },
        { Util.GetMD5String, "abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b" },
        { Util.GetMD5, "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d174ab98d277d9f5a5611c2c9f419d9f" },
        { Util.MD5EncryptPassword, string.Concat(Enumerable.Repeat("1234567890", 8)), "57C35D177AE2B19D8B1EFCE15E059D52" },
        { Util.md5, "中文abc", "28251344f0303f110929e0bae4d2bd03" },
        { Util.GetMD5, "中文abc", "28251344f0303f110929e0bae4d2bd03" },
        { Util.MD5EncryptPassword, "中文abc", "28B1F99F967494ABEB131AF994E70C37" },
    };

    [Theory]
    [MemberData(nameof(Digests))]
    public void Text_digests_are_md5_of_the_utf8_bytes(Func<string, string> digest, string text, string expected)
    {
        Assert.Equal(expected, digest(text));
    }

    [Fact]
    public void Password_digest_of_null_names_the_password()
    {
        Assert.Equal("password", Assert.Throws<ArgumentNullException>(() => Util.MD5EncryptPassword(null!)).ParamName);
    }

    [Fact]
    public void File_digest_reads_the_whole_file()
    {
        using var folder = new TempFolder();
        var path = folder.Write("a.bin", "中文abc"u8.ToArray());

        Assert.Equal("28251344f0303f110929e0bae4d2bd03", Util.md5file(path));
        // GetbyteToString over the library's own hash of the same bytes must give the same text,
        // which ties the two helpers together.
        Assert.Equal(Util.md5file(path), Util.GetbyteToString(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(path))));
    }

    [Fact]
    public void File_digest_failures_carry_their_own_message()
    {
        using var folder = new TempFolder();

        var missing = Assert.Throws<IOException>(() => Util.md5file(Path.Combine(folder.Path, "none.bin")));
        // Assert.Throws accepts exactly IOException, not a derived type, so neither a
        // FileNotFoundException nor the error for opening a folder may come through unwrapped.
        var folderItself = Assert.Throws<IOException>(() => Util.md5file(folder.Path));

        Assert.StartsWith("md5file() fail, error:", missing.Message);
        Assert.StartsWith("md5file() fail, error:", folderItself.Message);
        Assert.NotNull(missing.InnerException);
    }

    [Fact]
    public void Bytes_to_hex_is_two_lower_case_digits_per_byte()
    {
        // 0x00 and 0x0F show that a small byte keeps its leading zero.
        Assert.Equal("00ab0fff", Util.GetbyteToString([0x00, 0xAB, 0x0F, 0xFF]));
        Assert.Equal("", Util.GetbyteToString([]));
    }
}
