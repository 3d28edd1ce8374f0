/*
 * Checks two file helpers of Util. The image check is given leading bytes written as hex and must
 * name the format or return null, and the length check is given real files in a temporary folder
 * and must return whole KiB.
 */
namespace Zendrel.Client.Tests;

public class FilesTests
{
    /// <summary>
    /// Two bytes are enough for jpeg, while png needs eight and gif six, so the seven-byte png row
    /// and the five-byte gif row give null.
    /// </summary>
    [Theory]
    [InlineData("ffd8ffe0", "jpeg")]
    [InlineData("ffd8", "jpeg")]
    [InlineData("474946383961", "gif")]
    [InlineData("474946383761", "gif")]
    [InlineData("474946383861", null)]
    [InlineData("4749463839", null)]
    [InlineData("89504e470d0a1a0a00", "png")]
    [InlineData("89504e470d0a1a", null)]
    [InlineData("424d", "bmp")]
    [InlineData("ff", null)]
    [InlineData("", null)]
    public void Image_type_from_the_first_bytes(string hex, string? expected)
    {
        Assert.Equal(expected, Util.GetImageType(Convert.FromHexString(hex)));
    }

    [Fact]
    public void No_buffer_is_no_image()
    {
        Assert.Null(Util.GetImageType(null));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1023, 0)]
    [InlineData(1024, 1)]
    [InlineData(2049, 2)]
    public void File_length_in_whole_kib(int bytes, long kib)
    {
        // The folder must outlive the call, since the helper reads the length from disk.
        using var folder = new TempFolder();

        Assert.Equal(kib, Util.fileLength(folder.Write("f.bin", new byte[bytes])));
    }

    [Fact]
    public void File_length_failures_carry_their_own_message()
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<IOException>(() => Util.fileLength(Path.Combine(folder.Path, "missing.bin")));

        Assert.StartsWith("fileLength() fail, error:", error.Message);
    }
}
