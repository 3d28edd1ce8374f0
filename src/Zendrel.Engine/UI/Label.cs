using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

/// <summary>
/// Text in a box placed by the widget's pivot. A width of 0 sizes the box to the text and never wraps;
/// a height of 0 fits the lines. The text is laid out at the screen's pixel size, so it stays sharp at any scale.
/// </summary>
public class Label : UIWidget
{
    public string Text = "";
    public Font? Font;
    /// <summary>Size in design units.</summary>
    public float FontSize = 32;
    public TextAlignment Alignment = TextAlignment.Center;
    public TextOverflow Overflow = TextOverflow.Overflow;
    public float LineSpacing = 1;

    private TextLayout? _layout;
    private (Font Font, string Text, float Size, float Width, float Height, TextAlignment Alignment, TextOverflow Overflow, float Spacing) _layoutKey;
    private TextLayoutOptions? _options;
    private (float Width, float Height, TextAlignment Alignment, TextOverflow Overflow, float Spacing) _optionsKey;

    public Label()
    {
        Width = 0;
        Height = 0;
    }

    /// <summary>Caret (a rune index into <see cref="Text"/>) drawn by a text input; -1 for none.</summary>
    internal int CaretIndex = -1;
    /// <summary>Rune range highlighted by a text input; none when start equals end.</summary>
    internal int SelectionStart, SelectionEnd;
    internal Color CaretColor = Color.White;
    internal Color SelectionColor = new(80, 140, 230, 140);

    public Font? ResolvedFont => Font ?? Fonts.Default;

    /// <summary>The laid-out text at <paramref name="scale"/> screen pixels per design unit, or null with no font;
    /// rebuilt in place when the text or the box changes.</summary>
    internal TextLayout? LayoutAt(float scale)
    {
        var font = ResolvedFont;
        if (font == null) return null;
        float size = MathF.Max(1, FontSize * scale);
        var key = (font, Text ?? "", size, Width * scale, Height * scale, Alignment, Overflow, LineSpacing);
        if (_layout != null && _layoutKey == key) return _layout;
        var box = (key.Item4, key.Item5, Alignment, Overflow, LineSpacing);
        if (_options == null || _optionsKey != box)
        {
            _options = new TextLayoutOptions
            {
                MaxWidth = Width > 0 ? Width * scale : float.PositiveInfinity,
                MaxHeight = Height > 0 ? Height * scale : float.PositiveInfinity,
                Wrap = Width > 0,
                Alignment = Alignment,
                Overflow = Overflow,
                LineSpacing = LineSpacing,
            };
            _optionsKey = box;
        }
        (_layout ??= new TextLayout()).Rebuild(font, key.Item2, size, _options);
        _layoutKey = key;
        return _layout;
    }

    /// <summary>The size the text takes at design scale 1, in design units.</summary>
    public Vector2 PrintedSize => LayoutAt(1)?.Size ?? Vector2.Zero;

    internal override Vector2 SizeAt(float scale)
    {
        if (Width > 0 && Height > 0) return new Vector2(Width, Height);
        var printed = (LayoutAt(scale)?.Size ?? Vector2.Zero) / MathF.Max(scale, 1e-6f);
        return new Vector2(Width > 0 ? Width : printed.X, Height > 0 ? Height : printed.Y);
    }

    internal override void Draw(UIDrawContext context, RectF screen, Color color)
    {
        var layout = LayoutAt(context.Scale);
        if (layout == null) return;
        var backend = context.Backend;
        if (SelectionStart != SelectionEnd)
        {
            float x0 = CaretX(layout, Math.Min(SelectionStart, SelectionEnd)), x1 = CaretX(layout, Math.Max(SelectionStart, SelectionEnd));
            backend.FillRect(new RectF(screen.X + x0, screen.Y, x1 - x0, layout.LineHeight), SelectionColor);
        }
        if (Text.Length > 0) backend.DrawText(layout, screen.Position, color);
        if (CaretIndex >= 0)
        {
            float width = MathF.Max(1, MathF.Round(context.Scale * 2));
            backend.FillRect(new RectF(screen.X + CaretX(layout, CaretIndex), screen.Y, width, layout.LineHeight), CaretColor);
        }
    }

    /// <summary>Screen pixels from the box's left edge to the caret before rune <paramref name="runeIndex"/> of the first line.</summary>
    private float CaretX(TextLayout layout, int runeIndex)
    {
        float x = layout.Lines.Count > 0 ? layout.Lines[0].X : 0;
        int i = 0;
        foreach (var rune in Text.EnumerateRunes())
        {
            if (i++ >= runeIndex) break;
            x += layout.Font.GetGlyph(rune.Value, layout.PixelSize).Advance;
        }
        return x;
    }
}
