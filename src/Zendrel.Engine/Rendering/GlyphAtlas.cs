namespace Zendrel.Engine.Rendering;

/// <summary>One page of a font's glyph cache; <see cref="Revision"/> grows whenever glyphs are added.</summary>
public sealed class GlyphAtlasPage(int size)
{
    public Image Image { get; } = new(size, size);
    public int Revision { get; internal set; }
}

/// <summary>Packs glyph bitmaps into pages in rows (shelves), opening a new page when one is full.</summary>
internal sealed class GlyphAtlas(int pageSize)
{
    private const int Padding = 1;
    private readonly List<GlyphAtlasPage> _pages = [];
    private int _shelfX, _shelfY, _shelfHeight;

    public IReadOnlyList<GlyphAtlasPage> Pages => _pages;

    public int PageSize => pageSize;

    /// <summary>Copies <paramref name="bitmap"/> into the atlas and returns its page and pixel rectangle.</summary>
    public (int Page, RectF Source) Add(Image bitmap)
    {
        if (bitmap.Width + Padding > pageSize || bitmap.Height + Padding > pageSize)
            throw new ArgumentException($"glyph of {bitmap.Width}x{bitmap.Height} does not fit an atlas page of {pageSize}");
        if (_pages.Count == 0) OpenPage();
        if (_shelfX + bitmap.Width + Padding > pageSize)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + bitmap.Height + Padding > pageSize) OpenPage();

        var page = _pages[^1];
        page.Image.CopyFrom(bitmap, _shelfX + Padding, _shelfY + Padding);
        page.Revision++;
        var source = new RectF(_shelfX + Padding, _shelfY + Padding, bitmap.Width, bitmap.Height);
        _shelfX += bitmap.Width + Padding;
        _shelfHeight = Math.Max(_shelfHeight, bitmap.Height + Padding);
        return (_pages.Count - 1, source);
    }

    private void OpenPage()
    {
        _pages.Add(new GlyphAtlasPage(pageSize));
        _shelfX = _shelfY = _shelfHeight = 0;
    }
}
