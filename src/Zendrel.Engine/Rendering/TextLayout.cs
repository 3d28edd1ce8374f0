using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Zendrel.Engine.Rendering;

public enum TextAlignment { Left, Center, Right }

/// <summary>What happens to text that does not fit its box.</summary>
public enum TextOverflow
{
    /// <summary>Drawn past the box.</summary>
    Overflow,
    /// <summary>Cut at the box edges when drawn.</summary>
    Clip,
    /// <summary>Drawn at the largest size that fits.</summary>
    Shrink,
    /// <summary>Lines that do not fit are dropped and the last kept line ends in "...".</summary>
    Ellipsis,
}

/// <summary>The box and rules text is laid out in; infinite sizes mean no limit.</summary>
public readonly record struct TextLayoutOptions
{
    public static readonly TextLayoutOptions Default = new();

    public TextLayoutOptions() { }

    public float MaxWidth { get; init; } = float.PositiveInfinity;
    public float MaxHeight { get; init; } = float.PositiveInfinity;
    /// <summary>Breaks lines at <see cref="MaxWidth"/>: between words, or between any two CJK characters.</summary>
    public bool Wrap { get; init; } = true;
    public TextAlignment Alignment { get; init; } = TextAlignment.Left;
    public TextOverflow Overflow { get; init; } = TextOverflow.Overflow;
    /// <summary>Multiplier of the font's line height between line tops.</summary>
    public float LineSpacing { get; init; } = 1f;
}

/// <summary>
/// One laid-out line: its left edge and top relative to the layout origin, its width, and its text. A label's
/// layout is rebuilt in place when its text changes, and its lines with it.
/// </summary>
public sealed class TextLine
{
    private readonly TextLayout _owner;
    private string? _text;

    internal TextLine(TextLayout owner) => _owner = owner;

    public float X { get; private set; }
    public float Y { get; private set; }
    public float Width { get; private set; }
    /// <summary>The line's characters (made on first use).</summary>
    public string Text => _text ??= _owner.TextOf(FirstGlyph, GlyphCount);

    internal int FirstGlyph { get; private set; }
    internal int GlyphCount { get; private set; }

    internal void Set(float x, float y, float width, int firstGlyph, int glyphCount)
    {
        (X, Y, Width, FirstGlyph, GlyphCount) = (x, y, width, firstGlyph, glyphCount);
        _text = null;
    }
}

/// <summary>A glyph placed at its pen position (top of the line) relative to the layout origin.</summary>
public readonly record struct PlacedGlyph(Glyph Glyph, Vector2 Pen)
{
    /// <summary>Where the glyph's atlas rectangle is drawn.</summary>
    public RectF Destination => new(Pen.X + Glyph.Offset.X, Pen.Y + Glyph.Offset.Y, Glyph.Source.Width, Glyph.Source.Height);
}

/// <summary>
/// Text broken into lines and placed glyphs, ready for any backend to draw. Laying out again reuses its buffers,
/// so text that changes every frame allocates nothing once its glyphs are cached.
/// </summary>
public sealed class TextLayout
{
    private const int DotCount = 3;

    /// <summary>A range of the wrapped glyphs that makes one line, and whether it ends in "...".</summary>
    private struct LineRange
    {
        public int Start, Count;
        public float Width;
        public bool Ellipsis;
    }

    private readonly List<Glyph> _wrapped = [];
    private readonly List<LineRange> _ranges = [];
    private readonly List<PlacedGlyph> _glyphs = [];
    private readonly List<TextLine> _lines = [];
    private readonly List<TextLine> _linePool = [];

    internal TextLayout() => Font = null!;

    public Font Font { get; private set; }
    /// <summary>The pixel size glyphs are drawn at (smaller than asked for when shrunk to fit).</summary>
    public int PixelSize { get; private set; }
    public float LineHeight { get; private set; }
    public IReadOnlyList<TextLine> Lines => _lines;
    public ReadOnlySpan<PlacedGlyph> Glyphs => CollectionsMarshal.AsSpan(_glyphs);
    /// <summary>Width of the widest line and height from the first line's top to the last line's bottom.</summary>
    public Vector2 Size { get; private set; }
    /// <summary>The box drawing is cut to, relative to the layout origin, when overflow is clip.</summary>
    public RectF? Clip { get; private set; }

    public static TextLayout Create(Font font, string text, float size, in TextLayoutOptions options)
    {
        ArgumentNullException.ThrowIfNull(text);
        var layout = new TextLayout();
        layout.Rebuild(font, text, size, options);
        return layout;
    }

    /// <summary>Lays the text out again in this layout's buffers.</summary>
    internal void Rebuild(Font font, ReadOnlySpan<char> text, float size, in TextLayoutOptions options)
    {
        ArgumentNullException.ThrowIfNull(font);
        int pixelSize = font.PixelSizeFor(size);
        if (options.Overflow == TextOverflow.Shrink) pixelSize = LargestFitting(font, text, pixelSize, options);
        Build(font, text, pixelSize, options);
    }

    internal string TextOf(int first, int count)
    {
        int length = 0;
        for (int i = first; i < first + count; i++) length += _glyphs[i].Glyph.Codepoint >= 0x10000 ? 2 : 1;
        return string.Create(length, (this, first, count), static (span, state) =>
        {
            var (layout, first, count) = state;
            for (int i = first; i < first + count; i++) span = span[new Rune(layout._glyphs[i].Glyph.Codepoint).EncodeToUtf16(span)..];
        });
    }

    private int LargestFitting(Font font, ReadOnlySpan<char> text, int pixelSize, in TextLayoutOptions options)
    {
        if (Fits(font, text, pixelSize, options)) return pixelSize;
        int low = 1, high = pixelSize - 1;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (Fits(font, text, mid, options)) low = mid;
            else high = mid - 1;
        }
        return low;
    }

    private bool Fits(Font font, ReadOnlySpan<char> text, int pixelSize, in TextLayoutOptions options)
    {
        Build(font, text, pixelSize, options);
        return Size.X <= options.MaxWidth + 0.01f && Size.Y <= options.MaxHeight + 0.01f;
    }

    private void Build(Font font, ReadOnlySpan<char> text, int pixelSize, in TextLayoutOptions options)
    {
        font.Prepare(text, pixelSize);
        var dot = font.GetGlyph('.', pixelSize);
        float lineHeight = font.LineHeight(pixelSize);
        float step = lineHeight * options.LineSpacing;
        Wrap(font, text, pixelSize, options.Wrap ? options.MaxWidth : float.PositiveInfinity);
        if (options.Overflow == TextOverflow.Ellipsis) ApplyEllipsis(dot.Advance * DotCount, lineHeight, step, options);
        Place(dot, step, options);

        float widest = 0;
        foreach (var line in _lines) widest = MathF.Max(widest, line.Width);
        (Font, PixelSize, LineHeight) = (font, pixelSize, lineHeight);
        Size = new Vector2(widest, (_lines.Count - 1) * step + lineHeight);
        Clip = options.Overflow == TextOverflow.Clip
            ? new RectF(0, 0, Finite(options.MaxWidth, Size.X), Finite(options.MaxHeight, Size.Y))
            : null;
    }

    /// <summary>Breaks each paragraph into lines of at most <paramref name="maxWidth"/>: between words, or between any two CJK characters.</summary>
    private void Wrap(Font font, ReadOnlySpan<char> text, int pixelSize, float maxWidth)
    {
        _wrapped.Clear();
        _ranges.Clear();
        int start = 0;
        int lastBreak = -1; // index in the line after which a break is allowed
        float width = 0;
        for (int at = 0; at < text.Length;)
        {
            Rune.DecodeFromUtf16(text[at..], out var rune, out int used);
            at += used;
            int codepoint = rune.Value;
            if (codepoint == '\r' && at < text.Length && text[at] == '\n') continue;
            if (codepoint == '\n')
            {
                EndLine(start, _wrapped.Count - start);
                (start, lastBreak, width) = (_wrapped.Count, -1, 0);
                continue;
            }
            var glyph = font.GetGlyph(codepoint, pixelSize);
            bool isSpace = codepoint == ' ', cjk = IsCjk(codepoint);
            int count = _wrapped.Count - start;
            if (!isSpace && count > 0 && width + glyph.Advance > maxWidth)
            {
                if (cjk || lastBreak < 0 || lastBreak == count - 1)
                {
                    EndLine(start, count);
                    start = _wrapped.Count;
                }
                else
                {
                    EndLine(start, lastBreak + 1);
                    start += lastBreak + 1;
                }
                lastBreak = -1;
                width = WidthOf(start, _wrapped.Count - start);
                count = _wrapped.Count - start;
            }
            if (cjk && count > 0) lastBreak = count - 1;
            _wrapped.Add(glyph);
            width += glyph.Advance;
            if (isSpace || cjk) lastBreak = count;
        }
        EndLine(start, _wrapped.Count - start);
    }

    /// <summary>Adds a line of the wrapped glyphs, without its trailing spaces.</summary>
    private void EndLine(int start, int count)
    {
        while (count > 0 && _wrapped[start + count - 1].Codepoint == ' ') count--;
        _ranges.Add(new LineRange { Start = start, Count = count, Width = WidthOf(start, count) });
    }

    private float WidthOf(int start, int count)
    {
        float width = 0;
        for (int i = start; i < start + count; i++) width += _wrapped[i].Advance;
        return width;
    }

    /// <summary>Drops the lines that do not fit the height; the last kept line of a cut text, and any too wide, end in "...".</summary>
    private void ApplyEllipsis(float dotsWidth, float lineHeight, float step, in TextLayoutOptions options)
    {
        int maxLines = 1;
        while (maxLines < _ranges.Count && maxLines * step + lineHeight <= options.MaxHeight + 0.01f) maxLines++;
        bool cut = _ranges.Count > maxLines;
        if (cut) _ranges.RemoveRange(maxLines, _ranges.Count - maxLines);
        for (int i = 0; i < _ranges.Count; i++)
        {
            var line = _ranges[i];
            bool last = i == _ranges.Count - 1;
            if (!(last && cut) && line.Width <= options.MaxWidth + 0.01f) continue;
            while (line.Count > 0 && line.Width + dotsWidth > options.MaxWidth + 0.01f)
                line.Width -= _wrapped[line.Start + --line.Count].Advance;
            while (line.Count > 0 && _wrapped[line.Start + line.Count - 1].Codepoint == ' ')
                line.Width -= _wrapped[line.Start + --line.Count].Advance;
            line.Width += dotsWidth;
            line.Ellipsis = true;
            _ranges[i] = line;
        }
    }

    private void Place(Glyph dot, float step, in TextLayoutOptions options)
    {
        float boxWidth = options.MaxWidth;
        if (!float.IsFinite(boxWidth))
        {
            boxWidth = 0;
            foreach (var range in _ranges) boxWidth = MathF.Max(boxWidth, range.Width);
        }
        float factor = options.Alignment switch { TextAlignment.Center => 0.5f, TextAlignment.Right => 1f, _ => 0f };
        _glyphs.Clear();
        _lines.Clear();
        for (int i = 0; i < _ranges.Count; i++)
        {
            var range = _ranges[i];
            float x = (boxWidth - range.Width) * factor, y = i * step;
            int first = _glyphs.Count;
            for (int g = range.Start; g < range.Start + range.Count; g++)
            {
                var glyph = _wrapped[g];
                _glyphs.Add(new PlacedGlyph(glyph, new Vector2(x, y)));
                x += glyph.Advance;
            }
            for (int d = 0; range.Ellipsis && d < DotCount; d++)
            {
                _glyphs.Add(new PlacedGlyph(dot, new Vector2(x, y)));
                x += dot.Advance;
            }
            if (_linePool.Count <= i) _linePool.Add(new TextLine(this));
            var line = _linePool[i];
            line.Set((boxWidth - range.Width) * factor, y, range.Width, first, _glyphs.Count - first);
            _lines.Add(line);
        }
    }

    private static float Finite(float limit, float fallback) => float.IsFinite(limit) ? limit : fallback;

    /// <summary>Scripts written without spaces between words: a line may break around any of their characters.</summary>
    private static bool IsCjk(int codepoint) =>
        codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
}
