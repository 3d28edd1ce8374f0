namespace Zendrel.Engine.Rendering;

/// <summary>
/// One page of a font's glyph cache; <see cref="Revision"/> grows whenever glyphs are added. A page starts small
/// and doubles (keeping what it holds at the same place) as glyphs fill it, up to the atlas's page size.
/// </summary>
public sealed class GlyphAtlasPage(int size)
{
    public Image Image { get; private set; } = new(size, size);
    public int Revision { get; internal set; }

    internal void Grow(int size)
    {
        var grown = new Image(size, size);
        grown.CopyFrom(Image, 0, 0);
        Image = grown;
        Revision++;
    }
}

/// <summary>Packs glyph bitmaps into pages in rows (shelves), growing a page until full, then opening a new one.</summary>
internal sealed class GlyphAtlas(int pageSize)
{
    private const int Padding = 1;
    /// <summary>The side a page starts at: a few dozen glyphs of text size.</summary>
    private const int FirstSide = 256;
    private readonly List<GlyphAtlasPage> _pages = [];
    private int _side, _shelfX, _shelfY, _shelfHeight;

    public IReadOnlyList<GlyphAtlasPage> Pages => _pages;

    public int PageSize => pageSize;

    /// <summary>Copies <paramref name="bitmap"/> into the atlas and returns its page and pixel rectangle.</summary>
    public (int Page, RectF Source) Add(Image bitmap)
    {
        if (bitmap.Width + Padding > pageSize || bitmap.Height + Padding > pageSize)
            throw new ArgumentException($"glyph of {bitmap.Width}x{bitmap.Height} does not fit an atlas page of {pageSize}");
        if (_pages.Count == 0) OpenPage();
        while (!Fits(bitmap) && _side < pageSize) GrowPage();
        if (!Fits(bitmap)) OpenPage();
        while (!Fits(bitmap)) GrowPage();
        if (_shelfX + bitmap.Width + Padding > _side)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }

        var page = _pages[^1];
        page.Image.CopyFrom(bitmap, _shelfX + Padding, _shelfY + Padding);
        page.Revision++;
        var source = new RectF(_shelfX + Padding, _shelfY + Padding, bitmap.Width, bitmap.Height);
        _shelfX += bitmap.Width + Padding;
        _shelfHeight = Math.Max(_shelfHeight, bitmap.Height + Padding);
        return (_pages.Count - 1, source);
    }

    /// <summary>Whether the bitmap goes on the current shelf, or on a new one below it, of the current page.</summary>
    private bool Fits(Image bitmap)
    {
        int w = bitmap.Width + Padding, h = bitmap.Height + Padding;
        if (_shelfX + w <= _side) return _shelfY + Math.Max(_shelfHeight, h) <= _side;
        return w <= _side && _shelfY + _shelfHeight + h <= _side;
    }

    private void GrowPage()
    {
        _side = Math.Min(pageSize, _side * 2);
        _pages[^1].Grow(_side);
    }

    private void OpenPage()
    {
        _side = Math.Min(FirstSide, pageSize);
        _pages.Add(new GlyphAtlasPage(_side));
        _shelfX = _shelfY = _shelfHeight = 0;
    }
}
