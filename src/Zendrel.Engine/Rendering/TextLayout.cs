using System.Numerics;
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
public sealed record TextLayoutOptions
{
    public static readonly TextLayoutOptions Default = new();

    public float MaxWidth { get; init; } = float.PositiveInfinity;
    public float MaxHeight { get; init; } = float.PositiveInfinity;
    /// <summary>Breaks lines at <see cref="MaxWidth"/>: between words, or between any two CJK characters.</summary>
    public bool Wrap { get; init; } = true;
    public TextAlignment Alignment { get; init; } = TextAlignment.Left;
    public TextOverflow Overflow { get; init; } = TextOverflow.Overflow;
    /// <summary>Multiplier of the font's line height between line tops.</summary>
    public float LineSpacing { get; init; } = 1f;
}

/// <summary>One laid-out line: its text, left edge and top relative to the layout origin, and its width.</summary>
public sealed record TextLine(string Text, float X, float Y, float Width);

/// <summary>A glyph placed at its pen position (top of the line) relative to the layout origin.</summary>
public readonly record struct PlacedGlyph(Glyph Glyph, Vector2 Pen)
{
    /// <summary>Where the glyph's atlas rectangle is drawn.</summary>
    public RectF Destination => new(Pen.X + Glyph.Offset.X, Pen.Y + Glyph.Offset.Y, Glyph.Source.Width, Glyph.Source.Height);
}

/// <summary>Text broken into lines and placed glyphs, ready for any backend to draw.</summary>
public sealed class TextLayout
{
    private const string Ellipsis = "...";

    private TextLayout(Font font, int pixelSize, float lineHeight, IReadOnlyList<TextLine> lines,
        IReadOnlyList<PlacedGlyph> glyphs, Vector2 size, RectF? clip)
    {
        Font = font;
        PixelSize = pixelSize;
        LineHeight = lineHeight;
        Lines = lines;
        Glyphs = glyphs;
        Size = size;
        Clip = clip;
    }

    public Font Font { get; }
    /// <summary>The pixel size glyphs are drawn at (smaller than asked for when shrunk to fit).</summary>
    public int PixelSize { get; }
    public float LineHeight { get; }
    public IReadOnlyList<TextLine> Lines { get; }
    public IReadOnlyList<PlacedGlyph> Glyphs { get; }
    /// <summary>Width of the widest line and height from the first line's top to the last line's bottom.</summary>
    public Vector2 Size { get; }
    /// <summary>The box drawing is cut to, relative to the layout origin, when overflow is clip.</summary>
    public RectF? Clip { get; }

    public static TextLayout Create(Font font, string text, float size, TextLayoutOptions options)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(options);
        int pixelSize = font.PixelSizeFor(size);
        if (options.Overflow == TextOverflow.Shrink) pixelSize = LargestFitting(font, text, pixelSize, options);
        return Build(font, text, pixelSize, options);
    }

    private static int LargestFitting(Font font, string text, int pixelSize, TextLayoutOptions options)
    {
        if (Fits(Build(font, text, pixelSize, options), options)) return pixelSize;
        int low = 1, high = pixelSize - 1;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (Fits(Build(font, text, mid, options), options)) low = mid;
            else high = mid - 1;
        }
        return low;
    }

    private static bool Fits(TextLayout layout, TextLayoutOptions options) =>
        layout.Size.X <= options.MaxWidth + 0.01f && layout.Size.Y <= options.MaxHeight + 0.01f;

    private static TextLayout Build(Font font, string text, int pixelSize, TextLayoutOptions options)
    {
        font.Prepare(text, pixelSize);
        font.Prepare(Ellipsis, pixelSize);
        float lineHeight = font.LineHeight(pixelSize);
        float step = lineHeight * options.LineSpacing;
        float wrapWidth = options.Wrap ? options.MaxWidth : float.PositiveInfinity;

        var lines = new List<List<Glyph>>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            WrapParagraph(font, paragraph, pixelSize, wrapWidth, lines);

        if (options.Overflow == TextOverflow.Ellipsis) ApplyEllipsis(font, pixelSize, lines, lineHeight, step, options);

        float boxWidth = float.IsFinite(options.MaxWidth) ? options.MaxWidth : lines.Max(Width);
        float factor = options.Alignment switch { TextAlignment.Center => 0.5f, TextAlignment.Right => 1f, _ => 0f };
        var textLines = new List<TextLine>(lines.Count);
        var placed = new List<PlacedGlyph>();
        for (int i = 0; i < lines.Count; i++)
        {
            float width = Width(lines[i]);
            float x = (boxWidth - width) * factor, y = i * step;
            textLines.Add(new TextLine(LineText(lines[i]), x, y, width));
            foreach (var glyph in lines[i])
            {
                placed.Add(new PlacedGlyph(glyph, new Vector2(x, y)));
                x += glyph.Advance;
            }
        }
        var size = new Vector2(textLines.Max(l => l.Width), (lines.Count - 1) * step + lineHeight);
        RectF? clip = options.Overflow == TextOverflow.Clip
            ? new RectF(0, 0, Finite(options.MaxWidth, size.X), Finite(options.MaxHeight, size.Y))
            : null;
        return new TextLayout(font, pixelSize, lineHeight, textLines, placed, size, clip);
    }

    private static string LineText(List<Glyph> line)
    {
        int length = 0;
        foreach (var glyph in line) length += glyph.Codepoint >= 0x10000 ? 2 : 1;
        return string.Create(length, line, static (span, glyphs) =>
        {
            foreach (var glyph in glyphs) span = span[new Rune(glyph.Codepoint).EncodeToUtf16(span)..];
        });
    }

    private static float Finite(float limit, float fallback) => float.IsFinite(limit) ? limit : fallback;

    private static void WrapParagraph(Font font, string paragraph, int pixelSize, float maxWidth, List<List<Glyph>> lines)
    {
        var line = new List<Glyph>();
        int lastBreak = -1; // index in line after which a break is allowed
        float width = 0;
        foreach (var rune in paragraph.EnumerateRunes())
        {
            int codepoint = rune.Value;
            var glyph = font.GetGlyph(codepoint, pixelSize);
            bool isSpace = codepoint == ' ';
            if (!isSpace && line.Count > 0 && width + glyph.Advance > maxWidth)
            {
                if (IsCjk(codepoint) || lastBreak < 0 || lastBreak == line.Count - 1)
                {
                    lines.Add(TrimEnd(line));
                    line = [];
                }
                else
                {
                    lines.Add(TrimEnd(line.GetRange(0, lastBreak + 1)));
                    line = line.GetRange(lastBreak + 1, line.Count - lastBreak - 1);
                }
                lastBreak = -1;
                width = line.Sum(g => g.Advance);
            }
            if (IsCjk(codepoint) && line.Count > 0) lastBreak = line.Count - 1;
            line.Add(glyph);
            width += glyph.Advance;
            if (isSpace || IsCjk(codepoint)) lastBreak = line.Count - 1;
        }
        lines.Add(TrimEnd(line));
    }

    private static void ApplyEllipsis(Font font, int pixelSize, List<List<Glyph>> lines, float lineHeight, float step,
        TextLayoutOptions options)
    {
        int maxLines = 1;
        while (maxLines < lines.Count && maxLines * step + lineHeight <= options.MaxHeight + 0.01f) maxLines++;
        bool cut = lines.Count > maxLines;
        if (cut) lines.RemoveRange(maxLines, lines.Count - maxLines);

        var dots = Font.Codepoints(Ellipsis).Select(c => font.GetGlyph(c, pixelSize)).ToList();
        float dotsWidth = Width(dots);
        for (int i = 0; i < lines.Count; i++)
        {
            bool last = i == lines.Count - 1;
            if (!(last && cut) && Width(lines[i]) <= options.MaxWidth + 0.01f) continue;
            var line = lines[i];
            while (line.Count > 0 && Width(line) + dotsWidth > options.MaxWidth + 0.01f) line.RemoveAt(line.Count - 1);
            lines[i] = TrimEnd(line);
            lines[i].AddRange(dots);
        }
    }

    private static List<Glyph> TrimEnd(List<Glyph> line)
    {
        while (line.Count > 0 && line[^1].Codepoint == ' ') line.RemoveAt(line.Count - 1);
        return line;
    }

    private static float Width(List<Glyph> line) => line.Sum(g => g.Advance);

    /// <summary>Scripts written without spaces between words: a line may break around any of their characters.</summary>
    private static bool IsCjk(int codepoint) =>
        codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
}
