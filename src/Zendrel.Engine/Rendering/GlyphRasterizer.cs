using Raylib_cs;

namespace Zendrel.Engine.Rendering;

/// <summary>One rasterised code point: coverage bytes (one per pixel) and its placement.</summary>
internal sealed record RasterGlyph(int Codepoint, bool Found, int Width, int Height, byte[] Coverage,
    int OffsetX, int OffsetY, int Advance);

/// <summary>Rasterises code points through raylib's CPU-only font loader (stb_truetype); needs no window.</summary>
internal static class GlyphRasterizer
{
    static GlyphRasterizer() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>Offsets are relative to the top of the line; a code point absent from the font comes back not found.</summary>
    public static unsafe RasterGlyph[] Rasterize(byte[] font, int pixelSize, ReadOnlySpan<int> codepoints)
    {
        var result = new RasterGlyph[codepoints.Length];
        fixed (byte* data = font)
        fixed (int* points = codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(data, font.Length, pixelSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null) throw new InvalidDataException("the font could not be rasterised");
            try
            {
                for (int i = 0; i < codepoints.Length; i++)
                    result[i] = Copy(codepoints[i], glyphs[i]);
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
        return result;
    }

    private static unsafe RasterGlyph Copy(int codepoint, GlyphInfo glyph)
    {
        var image = glyph.Image;
        bool hasBitmap = image.Data != null && image.Width > 0 && image.Height > 0;
        if (!hasBitmap && glyph.AdvanceX == 0)
            return new RasterGlyph(codepoint, false, 0, 0, [], 0, 0, 0);
        var coverage = hasBitmap ? new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray() : [];
        return new RasterGlyph(codepoint, true, hasBitmap ? image.Width : 0, hasBitmap ? image.Height : 0,
            coverage, glyph.OffsetX, glyph.OffsetY, glyph.AdvanceX);
    }
}
