using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

/// <summary>
/// Text in a box placed by the widget's pivot. A width of 0 sizes the box to the text and never wraps;
/// a height of 0 fits the lines. The text is laid out at the screen's pixel size, so it stays sharp at any scale.
/// </summary>
public class Label : UIWidget
{
    public Font? Font;
    /// <summary>Size in design units.</summary>
    public float FontSize = 32;
    public TextAlignment Alignment = TextAlignment.Center;
    public TextOverflow Overflow = TextOverflow.Overflow;
    public float LineSpacing = 1;

    /// <summary>The text as a string; null while it is held only in <see cref="_chars"/> (set by <see cref="SetText"/>).</summary>
    private string? _text = "";
    private char[] _chars = [];
    private int _charCount;
    /// <summary>Counts the changes of the text, so the layout knows its text without comparing it.</summary>
    private int _textRevision;

    [NonSerialized] private TextLayout? _layout;
    [NonSerialized] private (Font Font, int Text, float Size, float Width, float Height, TextAlignment Alignment, TextOverflow Overflow, float Spacing) _layoutKey;

    /// <summary>The text shown; reading it after <see cref="SetText"/> makes its string once.</summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            if (_text is not null ? string.Equals(_text, value, StringComparison.Ordinal) : CurrentText.SequenceEqual(value)) return;
            _text = value;
            _charCount = 0;
            _textRevision++;
        }
    }

    /// <summary>Shows <paramref name="text"/> without making a string of it: the characters are kept in a buffer of the
    /// label's own, grown when needed, so text that changes every frame (a counter) allocates nothing.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (CurrentText.SequenceEqual(text)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _text = null;
        _textRevision++;
    }

    private ReadOnlySpan<char> CurrentText => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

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
        var key = (font, _textRevision, size, Width * scale, Height * scale, Alignment, Overflow, LineSpacing);
        if (_layout != null && _layoutKey == key) return _layout;
        var options = new TextLayoutOptions
        {
            MaxWidth = Width > 0 ? key.Item4 : float.PositiveInfinity,
            MaxHeight = Height > 0 ? key.Item5 : float.PositiveInfinity,
            Wrap = Width > 0,
            Alignment = Alignment,
            Overflow = Overflow,
            LineSpacing = LineSpacing,
        };
        (_layout ??= LayoutPool?.Take() ?? new TextLayout()).Rebuild(font, CurrentText, size, options);
        _layoutKey = key;
        return _layout;
    }

    /// <summary>The run's pool of layouts, on its main thread only (the pool is not shared between threads).</summary>
    private static TextLayoutPool? LayoutPool =>
        EngineHost.Current is { } host && host.MainThreadId == Environment.CurrentManagedThreadId ? host.TextLayouts : null;

    /// <summary>A label switched off gives its layout's buffers to the next label laid out (rows of a culled list
    /// come and go); it lays its text out again when it is drawn next.</summary>
    protected override void OnDisable()
    {
        if (_layout == null) return;
        LayoutPool?.Give(_layout);
        _layout = null;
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
        if (layout.Glyphs.Length > 0) backend.DrawText(layout, screen.Position, color);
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
