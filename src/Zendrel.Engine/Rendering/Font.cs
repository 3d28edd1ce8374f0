using System.Numerics;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// A TrueType font with a glyph cache: each code point is rasterised at a pixel size on first use into
/// atlas pages (white, coverage in alpha) that every backend draws from.
/// Code points the font lacks draw as a box.
/// </summary>
public sealed class Font
{
    public const int DefaultPageSize = 1024;

    private readonly byte[] _data;
    private readonly TrueTypeMetrics _metrics;
    private readonly GlyphAtlas _atlas;
    private readonly Dictionary<(int Codepoint, int Size), Glyph> _glyphs = [];
    private readonly Lock _sync = new();

    public Font(byte[] trueType, int pageSize = DefaultPageSize)
    {
        ArgumentNullException.ThrowIfNull(trueType);
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 64);
        _metrics = TrueTypeMetrics.Read(trueType);
        _data = trueType;
        _atlas = new GlyphAtlas(pageSize);
    }

    /// <summary>Loads a font file; the font is named after the file.</summary>
    public static Font Load(string path) => new(File.ReadAllBytes(path)) { Name = Path.GetFileNameWithoutExtension(path) };

    /// <summary>The name registries and templates know the font by.</summary>
    public string Name { get; set; } = "";

    public IReadOnlyList<GlyphAtlasPage> Pages => _atlas.Pages;

    /// <summary>The largest pixel size glyphs are rasterised at; larger requests are clamped.</summary>
    public int MaxPixelSize => _atlas.PageSize / 2;

    /// <summary>The whole pixel size text of <paramref name="size"/> is drawn at.</summary>
    public int PixelSizeFor(float size) => Math.Clamp((int)MathF.Round(size), 1, MaxPixelSize);

    /// <summary>Distance from the top of a line to the baseline.</summary>
    public float Ascent(float size) => _metrics.Ascender * Scale(PixelSizeFor(size));

    /// <summary>Distance between the tops of two lines.</summary>
    public float LineHeight(float size) =>
        (_metrics.Ascender - _metrics.Descender + _metrics.LineGap) * Scale(PixelSizeFor(size));

    public Glyph GetGlyph(int codepoint, float size)
    {
        int pixelSize = PixelSizeFor(size);
        lock (_sync)
        {
            if (_glyphs.TryGetValue((codepoint, pixelSize), out var glyph)) return glyph;
            RasterizeMissing([codepoint], pixelSize);
            return _glyphs[(codepoint, pixelSize)];
        }
    }

    /// <summary>Rasterises every code point of <paramref name="text"/> not cached yet in one pass.</summary>
    public void Prepare(string text, float size) => Prepare(text.AsSpan(), size);

    /// <inheritdoc cref="Prepare(string, float)"/>
    public void Prepare(ReadOnlySpan<char> text, float size)
    {
        int pixelSize = PixelSizeFor(size);
        lock (_sync)
            if (!AllCached(text, pixelSize)) RasterizeMissing(text.ToString(), pixelSize);
    }

    /// <summary>Kept apart from <see cref="Prepare(ReadOnlySpan{char}, float)"/>: its query captures the size, and a
    /// capture in the caller would be allocated on every call, cached or not.</summary>
    private void RasterizeMissing(string text, int pixelSize)
    {
        var missing = Codepoints(text).Where(c => !_glyphs.ContainsKey((c, pixelSize))).Distinct().ToArray();
        if (missing.Length > 0) RasterizeMissing(missing, pixelSize);
    }

    private bool AllCached(ReadOnlySpan<char> text, int pixelSize)
    {
        foreach (var rune in text.EnumerateRunes())
            if (!_glyphs.ContainsKey((rune.Value, pixelSize))) return false;
        return true;
    }

    /// <summary>Width of the widest line and height of all lines, with no wrapping.</summary>
    public Vector2 MeasureText(string text, float size) => Layout(text, size, TextLayoutOptions.Default).Size;

    public TextLayout Layout(string text, float size, TextLayoutOptions options) =>
        TextLayout.Create(this, text, size, options);

    internal static IEnumerable<int> Codepoints(string text)
    {
        foreach (var rune in text.EnumerateRunes()) yield return rune.Value;
    }

    private float Scale(int pixelSize) => (float)pixelSize / (_metrics.Ascender - _metrics.Descender);

    private void RasterizeMissing(int[] codepoints, int pixelSize)
    {
        foreach (var glyph in GlyphRasterizer.Rasterize(_data, pixelSize, codepoints))
        {
            if (glyph.Found) Store(glyph, pixelSize, isMissing: false);
            else Store(MissingBox(glyph.Codepoint, pixelSize), pixelSize, isMissing: true);
        }
    }

    private void Store(RasterGlyph raster, int pixelSize, bool isMissing)
    {
        int page = 0;
        var source = new RectF(0, 0, 0, 0);
        if (raster.Width > 0 && raster.Height > 0 && raster.Coverage.Any(c => c != 0))
            (page, source) = _atlas.Add(ToWhiteImage(raster));
        _glyphs[(raster.Codepoint, pixelSize)] = new Glyph(raster.Codepoint, pixelSize, page, source,
            new Vector2(raster.OffsetX, raster.OffsetY), raster.Advance, isMissing);
    }

    private static int SideBearing(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize * 0.06f));

    private RasterGlyph MissingBox(int codepoint, int pixelSize)
    {
        int width = Math.Max(3, (int)MathF.Round(pixelSize * 0.5f));
        int height = Math.Max(3, (int)MathF.Round(pixelSize * 0.7f));
        int stroke = Math.Max(1, pixelSize / 16);
        var coverage = new byte[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (x < stroke || y < stroke || x >= width - stroke || y >= height - stroke)
                    coverage[y * width + x] = 255;
        int bearing = SideBearing(pixelSize);
        int top = (int)MathF.Round(_metrics.Ascender * Scale(pixelSize)) - height;
        return new RasterGlyph(codepoint, false, width, height, coverage, bearing, Math.Max(0, top), width + 2 * bearing);
    }

    private static Image ToWhiteImage(RasterGlyph raster)
    {
        var image = new Image(raster.Width, raster.Height);
        for (int i = 0; i < raster.Coverage.Length; i++)
        {
            int o = i * 4;
            image.Pixels[o] = image.Pixels[o + 1] = image.Pixels[o + 2] = 255;
            image.Pixels[o + 3] = raster.Coverage[i];
        }
        return image;
    }
}
