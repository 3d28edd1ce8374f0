/*
 * Checks the in-memory RGBA image: encoding and decoding, saving, blitting and blending, flipping,
 * resizing and the refusal of bad input. Most tests build a small image, run one operation and
 * read single pixels back, so each expected value can be worked out by hand. Where a whole picture
 * is compared, Pattern supplies one in which no two pixels are alike. The saving test works in a
 * temporary directory that belongs to the test instance and is deleted with it.
 */
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

public sealed class ImageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own empty
    /// directory and Dispose removes just that one.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("zendrel-image-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Red follows the column and green the row, so a swapped or shifted pixel cannot go unnoticed.
    /// At the default 7 x 5 the largest values are 180 and 200, and alpha runs from 255 down to
    /// 195. From column 9 on, x * 30 passes 255 and the byte cast wraps.
    /// </summary>
    private static Image Pattern(int width = 7, int height = 5)
    {
        var image = new Image(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                image.SetPixel(x, y, new Color((byte)(x * 30), (byte)(y * 50), (byte)(x * y), (byte)(255 - x * 10)));
        return image;
    }

    [Fact]
    public void Png_round_trip_keeps_every_pixel_including_alpha()
    {
        var original = Pattern();
        var decoded = Image.Decode(original.EncodePng());
        Assert.Equal((original.Width, original.Height), (decoded.Width, decoded.Height));
        Assert.Equal(original.Pixels, decoded.Pixels);
    }

    [Fact]
    public void Jpeg_round_trip_is_close_and_opaque()
    {
        var original = new Image(16, 16);
        original.Fill(new Color(200, 40, 90));
        var bytes = original.EncodeJpeg(95);
        // FF D8 is the marker that opens a JPEG stream, so this shows the format before the
        // decoder is involved.
        Assert.Equal([0xFF, 0xD8], bytes[..2]);
        var decoded = Image.Decode(bytes);
        // JPEG is lossy and has no alpha: each colour channel may drift by 10 from what was filled
        // in, while alpha must come back as exactly 255.
        var pixel = decoded.GetPixel(8, 8);
        Assert.InRange(pixel.R, 190, 210);
        Assert.InRange(pixel.G, 30, 50);
        Assert.InRange(pixel.B, 80, 100);
        Assert.Equal(255, pixel.A);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void Decoding_bad_bytes_is_a_clear_error(byte[] bytes)
    {
        var error = Assert.Throws<InvalidDataException>(() => Image.Decode(bytes));
        Assert.Contains("not a readable image", error.Message);
    }

    [Fact]
    public void Saving_writes_a_whole_file_and_leaves_no_temporary_behind()
    {
        // The "sub" folder does not exist yet, so SavePng has to create it.
        var path = Path.Combine(_dir, "sub", "shot.png");
        File.WriteAllText(Path.Combine(_dir, "placeholder"), "");
        Pattern().SavePng(path);
        // The second save goes over the first. A width of 3 rather than 7 proves the old file was
        // replaced, and the listing would show any temporary file left beside it.
        Pattern(3, 3).SavePng(path);
        Assert.Equal(3, Image.Load(path).Width);
        Assert.Equal(["shot.png"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Blit_blends_by_alpha_and_cuts_at_the_edges()
    {
        var target = new Image(4, 4);
        target.Fill(Color.Blue);
        var source = new Image(3, 3);
        source.Fill(new Color(255, 0, 0, 128));
        // The source would cover columns 2 to 4 and rows -1 to 1, so only columns 2 and 3 of rows
        // 0 and 1 are touched. The pixels checked at (1, 0) and (3, 2) lie just outside that area.
        target.Blit(source, 2, -1);

        Assert.Equal(Color.Blue, target.GetPixel(1, 0));
        var blended = target.GetPixel(2, 0);
        // Alpha 128 is about half: red becomes 255 * 128 / 255 = 128 and blue keeps the remaining
        // 127.
        Assert.InRange(blended.R, 126, 130);
        Assert.InRange(blended.B, 125, 129);
        Assert.Equal(255, blended.A);
        Assert.Equal(Color.Blue, target.GetPixel(3, 2));
    }

    /// <summary>
    /// Each row gives the pixel already there, the one blended over it and the result, as r, g, b,
    /// a. In the last row both alphas are about 0.502, so the result's alpha is 0.502 + 0.502 *
    /// 0.498 = 0.752, or 192. Red is 255 * 0.502 / 0.752 = 170, because colours are divided by the
    /// resulting alpha.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 255, 255, 255, 0, 0, 0, 0, 0, 255, 255)]        // fully transparent source keeps the pixel
    [InlineData(0, 0, 255, 0, 255, 0, 0, 128, 255, 0, 0, 128)]        // onto nothing: the source as it is
    [InlineData(0, 0, 255, 255, 255, 0, 0, 128, 128, 0, 127, 255)]    // onto opaque: a plain mix
    [InlineData(0, 0, 255, 128, 255, 0, 0, 128, 170, 0, 85, 192)]     // both translucent: source over
    public void Blend_is_source_over(int dr, int dg, int db, int da, int sr, int sg, int sb, int sa, int er, int eg, int eb, int ea)
    {
        var image = new Image(1, 1);
        image.SetPixel(0, 0, new Color((byte)dr, (byte)dg, (byte)db, (byte)da));
        image.BlendPixel(0, 0, new Color((byte)sr, (byte)sg, (byte)sb, (byte)sa));
        var p = image.GetPixel(0, 0);
        Assert.InRange(p.R, er - 1, er + 1);
        Assert.InRange(p.G, eg - 1, eg + 1);
        Assert.InRange(p.B, eb - 1, eb + 1);
        Assert.InRange(p.A, ea - 1, ea + 1);
    }

    [Fact]
    public void Flips_mirror_rows_and_columns()
    {
        var image = Pattern();
        var top = image.GetPixel(2, 0);
        image.FlipVertical();
        Assert.Equal(top, image.GetPixel(2, 4));
        // Read after the vertical flip, so the second check stands on the image as it is now. With
        // 7 columns, column 0 lands on column 6.
        var left = image.GetPixel(0, 1);
        image.FlipHorizontal();
        Assert.Equal(left, image.GetPixel(6, 1));
    }

    [Fact]
    public void Resize_interpolates_between_neighbours()
    {
        var image = new Image(2, 1);
        image.SetPixel(0, 0, Color.Black);
        image.SetPixel(1, 0, Color.White);
        var wide = image.Resize(4, 1);
        byte[] reds = [.. Enumerable.Range(0, 4).Select(x => wide.GetPixel(x, 0).R)];
        Assert.Equal(0, reds[0]);
        Assert.Equal(255, reds[3]);
        // With pixel centres lined up, the middle pixels sample a quarter and three quarters of
        // the way, giving about 64 and 191. Lining up the outer pixels instead would give 85 and
        // 170, outside both ranges.
        Assert.InRange(reds[1], 50, 80);
        Assert.InRange(reds[2], 175, 205);
    }

    [Fact]
    public void Pixel_access_outside_the_image_throws()
    {
        var image = new Image(2, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.SetPixel(0, -1, Color.Red));
        // Four pixels need 16 bytes. Assert.Throws wants the exact type, so an
        // ArgumentOutOfRangeException would not do here.
        Assert.Throws<ArgumentException>(() => new Image(2, 2, new byte[15]));
    }

    /// <summary>
    /// 65536 * 16384 pixels at 4 bytes each is 2^32, which wraps to 0 in 32 bits, and 46341 squared
    /// is already above int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    [InlineData(65536, 16384)]
    [InlineData(46341, 46341)]
    public void A_size_that_is_not_positive_or_overflows_the_pixel_array_is_refused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Image(width, height));
        // An empty array matches a byte count that is zero or has wrapped to zero, so the size
        // must be refused before the lengths are compared.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Image(width, height, []));
    }
}
