/*
 * Keeps an image as one byte array, four bytes per pixel in R, G, B, A order, and decodes,
 * encodes, edits and scales it. Sizes are checked on creation, by CheckSize or by the caller's own
 * guarantee, so the byte offset arithmetic stays within an int. Pixel access by coordinates goes
 * through IndexOf, which throws outside the image, while BlendAt and ColorAt take offsets their
 * callers have checked. Width and height never change, so Resize returns a new image, whereas
 * flips, fills and blends alter the array in place.
 */
using StbImageSharp;
using StbImageWriteSharp;

namespace Zendrel.Engine.Rendering;

/// <summary>RGBA32 pixels in memory, rows top to bottom.</summary>
public sealed class Image
{
    /// <summary>Largest pixel count an image holds, so its RGBA bytes fit one array.</summary>
    public const int MaxPixels = int.MaxValue / 4;

    public Image(int width, int height)
    {
        // Must come before the multiplication below, which could overflow for an unchecked size.
        // The new array is all zeros, which is transparent black.
        CheckSize(width, height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Wraps <paramref name="rgba"/> (width * height * 4 bytes) without copying.</summary>
    public Image(int width, int height, byte[] rgba) : this(width, height, rgba, validate: true) { }

    /// <summary>
    /// Decode and Clone pass false because their arrays already match the size; the public
    /// constructor passes true.
    /// </summary>
    private Image(int width, int height, byte[] rgba, bool validate)
    {
        if (validate)
        {
            CheckSize(width, height);
            if (rgba.Length != width * height * 4)
                throw new ArgumentException($"{rgba.Length} bytes do not make an RGBA image of {width}x{height}");
        }
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Decodes PNG, JPEG (and the other formats stb_image reads) into RGBA.</summary>
    public static Image Decode(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ImageResult result;
        try
        {
            // Asking for RGBA makes the decoder expand greyscale or RGB files to the four bytes
            // per pixel used here.
            result = ImageResult.FromMemory(encoded, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Decoder failures reach callers as one exception type with the cause inside; only
            // running out of memory passes through unchanged.
            throw new InvalidDataException($"not a readable image ({encoded.Length} bytes): {e.Message}", e);
        }
        if (result?.Data is null || result.Width <= 0 || result.Height <= 0)
            throw new InvalidDataException($"not a readable image ({encoded.Length} bytes)");
        return new Image(result.Width, result.Height, result.Data, validate: false);
    }

    public static Image Load(string path) => Decode(File.ReadAllBytes(path));

    public byte[] EncodePng() => Encode((writer, stream) =>
        writer.WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream));

    /// <summary>Encodes as JPEG (alpha dropped); <paramref name="quality"/> is 1..100.</summary>
    public byte[] EncodeJpeg(int quality = 90)
    {
        // A quality outside the range throws rather than being clamped.
        ArgumentOutOfRangeException.ThrowIfLessThan(quality, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(quality, 100);
        return Encode((writer, stream) =>
            writer.WriteJpg(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, quality));
    }

    /// <summary>
    /// The image is fully encoded before the file is written, so a failed encoding never reaches
    /// the disk.
    /// </summary>
    public void SavePng(string path) => AtomicFile.WriteAllBytes(path, EncodePng());

    public void SaveJpeg(string path, int quality = 90) => AtomicFile.WriteAllBytes(path, EncodeJpeg(quality));

    public Color GetPixel(int x, int y)
    {
        int i = IndexOf(x, y);
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = IndexOf(x, y);
        Pixels[i] = color.R;
        Pixels[i + 1] = color.G;
        Pixels[i + 2] = color.B;
        Pixels[i + 3] = color.A;
    }

    public void Fill(Color color)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = color.R;
            Pixels[i + 1] = color.G;
            Pixels[i + 2] = color.B;
            Pixels[i + 3] = color.A;
        }
    }

    /// <summary>Blends <paramref name="color"/> over the pixel at (x, y) with source-over alpha.</summary>
    public void BlendPixel(int x, int y, Color color) => BlendAt(IndexOf(x, y), color);

    /// <summary>Source-over blend at a byte offset the caller has already checked.</summary>
    internal void BlendAt(int i, Color color)
    {
        int a = color.A;
        // A fully transparent colour leaves the pixel as it is, including its hidden RGB.
        if (a == 0) return;
        var pixels = Pixels;
        int dstA = pixels[i + 3];
        // An opaque colour hides what is below and an empty pixel adds nothing, so both cases are
        // a plain copy.
        if (a == 255 || dstA == 0)
        {
            pixels[i] = color.R;
            pixels[i + 1] = color.G;
            pixels[i + 2] = color.B;
            pixels[i + 3] = (byte)a;
            return;
        }
        int inv = 255 - a;
        // Over an opaque pixel the alpha stays 255 and only the colours mix; adding 127 rounds to
        // nearest. Red 200 at alpha 128 over 100 gives (25600 + 12700 + 127) / 255 = 150.
        if (dstA == 255)
        {
            pixels[i] = (byte)((color.R * a + pixels[i] * inv + 127) / 255);
            pixels[i + 1] = (byte)((color.G * a + pixels[i + 1] * inv + 127) / 255);
            pixels[i + 2] = (byte)((color.B * a + pixels[i + 2] * inv + 127) / 255);
            return;
        }
        // Both are partly transparent, so the colours are weighted by alpha and divided by the
        // resulting alpha, keeping them unpremultiplied. Red 200 at alpha 128 over red 100 at
        // alpha 128 gives outA = 128 + 64 = 192 and red 8177984 / 48960 = 167. The outA * 127 term
        // is the rounding, and outA is above zero because a is.
        int outA = a + (dstA * inv + 127) / 255;
        int dstWeight = dstA * inv;
        pixels[i] = (byte)((color.R * a * 255 + pixels[i] * dstWeight + outA * 127) / (outA * 255));
        pixels[i + 1] = (byte)((color.G * a * 255 + pixels[i + 1] * dstWeight + outA * 127) / (outA * 255));
        pixels[i + 2] = (byte)((color.B * a * 255 + pixels[i + 2] * dstWeight + outA * 127) / (outA * 255));
        pixels[i + 3] = (byte)outA;
    }

    /// <summary>The pixel at a byte offset the caller has already checked.</summary>
    internal Color ColorAt(int i) => new(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);

    /// <summary>Draws <paramref name="source"/> with its top-left at (x, y), blending by alpha; parts outside are cut.</summary>
    public void Blit(Image source, int x, int y)
    {
        // Limits the loops to the overlap of both images. With x = -3, drawing starts at column 0
        // and reads source column 3; without overlap the loops do not run.
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + source.Width), y1 = Math.Min(Height, y + source.Height);
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
                BlendPixel(px, py, source.GetPixel(px - x, py - y));
    }

    /// <summary>Copies <paramref name="source"/> in place (no blending), for atlas packing.</summary>
    public void CopyFrom(Image source, int x, int y)
    {
        // Unlike Blit, nothing is cut: a source that does not fit entirely is refused before any
        // row is written.
        if (x < 0 || y < 0 || x + source.Width > Width || y + source.Height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), "source does not fit at the given position");
        // Copied row by row because the two images may differ in width; each row starts at its own
        // offset in the target.
        for (int row = 0; row < source.Height; row++)
            Array.Copy(source.Pixels, row * source.Width * 4, Pixels, IndexOf(x, y + row), source.Width * 4);
    }

    public void FlipVertical()
    {
        int stride = Width * 4;
        var row = new byte[stride];
        // Swaps rows from the outside inwards through one spare row; with an odd height the middle
        // row stays put.
        for (int top = 0, bottom = Height - 1; top < bottom; top++, bottom--)
        {
            Array.Copy(Pixels, top * stride, row, 0, stride);
            Array.Copy(Pixels, bottom * stride, Pixels, top * stride, stride);
            Array.Copy(row, 0, Pixels, bottom * stride, stride);
        }
    }

    public void FlipHorizontal()
    {
        for (int y = 0; y < Height; y++)
            for (int left = 0, right = Width - 1; left < right; left++, right--)
            {
                // The left pixel is saved before it is overwritten, since the swap happens in
                // place.
                var a = GetPixel(left, y);
                SetPixel(left, y, GetPixel(right, y));
                SetPixel(right, y, a);
            }
    }

    /// <summary>A new image scaled to the given size with bilinear filtering.</summary>
    public Image Resize(int width, int height)
    {
        var result = new Image(width, height);
        float sx = (float)Width / width, sy = (float)Height / height;
        for (int y = 0; y < height; y++)
        {
            // Maps pixel centres rather than corners, which keeps the picture from shifting.
            // Halving a height of 4 gives sy = 2, so row 0 samples at 0.5, midway between source
            // rows 0 and 1. The clamp handles enlarging, where 2 to 4 would start at -0.25.
            float fy = Math.Clamp((y + 0.5f) * sy - 0.5f, 0, Height - 1);
            // On the last row both indices are the same, so no row beyond the image is read.
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, Height - 1);
            float ty = fy - y0;
            for (int x = 0; x < width; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * sx - 0.5f, 0, Width - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, Width - 1);
                float tx = fx - x0;
                int o = (y * width + x) * 4;
                for (int c = 0; c < 4; c++)
                {
                    // Mixes the two neighbours horizontally on each row; the vertical mix follows
                    // below.
                    float top = Pixels[IndexOf(x0, y0) + c] * (1 - tx) + Pixels[IndexOf(x1, y0) + c] * tx;
                    float bottom = Pixels[IndexOf(x0, y1) + c] * (1 - tx) + Pixels[IndexOf(x1, y1) + c] * tx;
                    // The weights add up to 1, so the result stays within 0 to 255 and the cast
                    // loses nothing but the rounded fraction.
                    result.Pixels[o + c] = (byte)MathF.Round(top * (1 - ty) + bottom * ty);
                }
            }
        }
        return result;
    }

    /// <summary>
    /// The array is copied, so changes to either image leave the other alone.
    /// </summary>
    public Image Clone() => new(Width, Height, (byte[])Pixels.Clone(), validate: false);

    private static void CheckSize(int width, int height)
    {
        // The product is taken as a long because two large ints could wrap round to a small value
        // and pass. At the limit, 536870911 * 4 = 2147483644 still fits an int.
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} must be positive and at most {MaxPixels} pixels");
    }

    private int IndexOf(int x, int y)
    {
        // The cast turns a negative value into a huge one, so one comparison covers both ends.
        // Checking x matters even inside the array: x equal to Width would otherwise land on the
        // next row's first pixel.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }

    private static byte[] Encode(Action<ImageWriter, MemoryStream> write)
    {
        using var stream = new MemoryStream();
        write(new ImageWriter(), stream);
        // ToArray returns just the bytes written, not the stream's spare capacity.
        return stream.ToArray();
    }
}
