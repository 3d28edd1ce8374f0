/*
 * Exercises `Font` from loading through glyph lookup, measuring and line layout down to the glyph
 * pages that hold the rasterised images. Layout tests mostly derive their box widths from the
 * font's own advances or measured widths, so few font-specific pixel values are written down. They
 * share one font, whose cache fills up as tests run; tests about pages build their own so that
 * they start empty. The two growth tests at the end run one common check, first on a headless
 * fixture and then on a windowed one.
 */
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

public sealed class FontTests
{
    /// <summary>
    /// Glyph lookups add to this font's cache, so a test using it must not depend on page counts or
    /// on which glyphs are already there.
    /// </summary>
    private static readonly Font Shared = DemoFont.Create();

    [Fact]
    public void Rejects_bytes_that_are_not_a_font()
    {
        // `Assert.Throws` matches the exact type, so input that is too short and longer input
        // without a valid header must both end in `InvalidDataException`, not in an index error.
        Assert.Throws<InvalidDataException>(() => new Font([1, 2, 3]));
        Assert.Throws<InvalidDataException>(() => new Font(new byte[64]));
    }

    [Theory]
    [InlineData("中")]
    [InlineData("A")]
    [InlineData("7")]
    public void Glyphs_have_ink_and_an_advance(string text)
    {
        var glyph = Shared.GetGlyph(char.ConvertToUtf32(text, 0), 24);
        Assert.False(glyph.IsMissing);
        Assert.False(glyph.Source.IsEmpty);
        Assert.InRange(glyph.Advance, 4, 30);
    }

    [Fact]
    public void A_code_point_the_font_lacks_draws_as_a_box()
    {
        // U+E123 lies in Unicode's private use area, where no standard character is assigned.
        var glyph = Shared.GetGlyph(0xE123, 24);
        Assert.True(glyph.IsMissing);
        Assert.False(glyph.Source.IsEmpty);
        var page = Shared.Pages[glyph.Page].Image;
        int x = (int)glyph.Source.X, y = (int)glyph.Source.Y, w = (int)glyph.Source.Width, h = (int)glyph.Source.Height;
        // The left edge at mid-height is opaque while the centre is fully transparent, which tells
        // a hollow box from a filled block.
        Assert.Equal(255, page.GetPixel(x, y + h / 2).A);
        Assert.Equal(0, page.GetPixel(x + w / 2, y + h / 2).A);
    }

    [Fact]
    public void Measure_grows_with_text_and_size_and_counts_lines()
    {
        var one = Shared.MeasureText("中", 20);
        var two = Shared.MeasureText("中文", 20);
        var big = Shared.MeasureText("中文", 40);
        var latin = Shared.MeasureText("ab", 20);
        Assert.Equal(2 * one.X, two.X, 0.01f);
        // Doubling the size may miss an exact doubling of the width by up to a pixel, a looser
        // tolerance than for doubling the text.
        Assert.Equal(2 * two.X, big.X, 1f);
        Assert.InRange(latin.X, 1, two.X);
        Assert.Equal(Shared.LineHeight(20), one.Y, 0.01f);
        Assert.Equal(Shared.LineHeight(20) * 2, Shared.MeasureText("中\n文", 20).Y, 0.01f);
        // A trailing newline must leave the width as it was.
        Assert.Equal(one.X, Shared.MeasureText("中\n", 20).X, 0.01f);
    }

    [Fact]
    public void Chinese_wraps_between_any_two_characters()
    {
        float w = Shared.GetGlyph('中', 20).Advance;
        // Four advances plus one pixel of slack hold four characters but not five, so six
        // characters split into four and two.
        var layout = Shared.Layout("中文字体测试", 20, new TextLayoutOptions { MaxWidth = w * 4 + 1 });
        Assert.Equal(["中文字体", "测试"], layout.Lines.Select(l => l.Text));
        Assert.Equal(Shared.LineHeight(20), layout.Lines[1].Y, 0.01f);
    }

    [Fact]
    public void Latin_wraps_at_spaces_and_breaks_a_word_longer_than_the_line()
    {
        // The wider of the two words plus a pixel fits either word alone but not both, which
        // forces the break at the space.
        float width = MathF.Max(Shared.MeasureText("hello", 20).X, Shared.MeasureText("world", 20).X) + 1;
        var layout = Shared.Layout("hello world abcdefghijkl", 20, new TextLayoutOptions { MaxWidth = width });
        var lines = layout.Lines.Select(l => l.Text).ToList();
        Assert.Equal(["hello", "world"], lines.Take(2));
        // Joining the remaining pieces must give back the whole word, so a forced break neither
        // drops a letter nor inserts a hyphen.
        Assert.Equal("abcdefghijkl", string.Concat(lines.Skip(2)));
        Assert.True(lines.Count >= 4);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width));
    }

    [Fact]
    public void Mixed_text_breaks_before_a_chinese_character()
    {
        // The slack of one pixel leaves no room for the second Chinese character, so the break
        // falls between the two.
        float width = Shared.MeasureText("abc中", 20).X + 1;
        var layout = Shared.Layout("abc中文", 20, new TextLayoutOptions { MaxWidth = width });
        Assert.Equal(["abc中", "文"], layout.Lines.Select(l => l.Text));
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, 0.5f)]
    [InlineData(TextAlignment.Right, 1f)]
    public void Alignment_places_the_line_in_the_box(TextAlignment alignment, float factor)
    {
        var layout = Shared.Layout("中文", 20, new TextLayoutOptions { MaxWidth = 200, Alignment = alignment });
        Assert.Equal((200 - layout.Lines[0].Width) * factor, layout.Lines[0].X, 0.01f);
        Assert.Equal(layout.Lines[0].X + layout.Glyphs[0].Glyph.Offset.X, layout.Glyphs[0].Destination.X, 0.01f);
    }

    [Fact]
    public void Ellipsis_cuts_a_single_line_to_the_width()
    {
        float w = Shared.GetGlyph('中', 20).Advance;
        var layout = Shared.Layout("中文字体测试", 20,
            new TextLayoutOptions { MaxWidth = w * 4, Wrap = false, Overflow = TextOverflow.Ellipsis });
        var line = Assert.Single(layout.Lines);
        // The dots count towards the width, so characters are removed until text and dots together
        // fit in four advances.
        Assert.EndsWith("...", line.Text);
        Assert.StartsWith("中", line.Text);
        Assert.True(line.Width <= w * 4);
    }

    [Fact]
    public void Ellipsis_drops_lines_below_the_box_and_marks_the_last_kept_one()
    {
        float w = Shared.GetGlyph('中', 20).Advance;
        // Nine characters at three per line need three lines, but the height holds two. The third
        // line is dropped and the second gives up characters to make room for the dots.
        var options = new TextLayoutOptions { MaxWidth = w * 3, MaxHeight = Shared.LineHeight(20) * 2, Overflow = TextOverflow.Ellipsis };
        var layout = Shared.Layout("一二三四五六七八九", 20, options);
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal("一二三", layout.Lines[0].Text);
        Assert.EndsWith("...", layout.Lines[1].Text);
        Assert.True(layout.Lines[1].Width <= w * 3);
    }

    [Fact]
    public void Short_text_gets_no_ellipsis()
    {
        var layout = Shared.Layout("中文", 20, new TextLayoutOptions { MaxWidth = 500, MaxHeight = 100, Overflow = TextOverflow.Ellipsis });
        Assert.Equal("中文", Assert.Single(layout.Lines).Text);
    }

    [Fact]
    public void Shrink_picks_the_largest_size_that_fits()
    {
        var layout = Shared.Layout("中文字体测试", 40, new TextLayoutOptions { MaxWidth = 100, Wrap = false, Overflow = TextOverflow.Shrink });
        Assert.True(layout.PixelSize < 40);
        Assert.True(layout.Size.X <= 100);
        // One size larger must overflow the 100 pixels; without this check any size that is small
        // enough would pass.
        Assert.True(Shared.MeasureText("中文字体测试", layout.PixelSize + 1).X > 100);
    }

    [Fact]
    public void Clip_reports_the_box_to_cut_to()
    {
        var layout = Shared.Layout("中文字体测试", 20, new TextLayoutOptions { MaxWidth = 50, Wrap = false, Overflow = TextOverflow.Clip });
        // No `MaxHeight` is set, so the clip takes its width from the options and its height from
        // the layout itself.
        Assert.Equal(new RectF(0, 0, 50, layout.Size.Y), layout.Clip);
        Assert.Null(Shared.Layout("中", 20, TextLayoutOptions.Default).Clip);
    }

    [Fact]
    public void Cache_rasterises_on_first_use_and_opens_a_second_page_when_full()
    {
        var font = DemoFont.Create(pageSize: 128);
        Assert.Empty(font.Pages);
        var first = font.GetGlyph('中', 30);
        // The cache key includes the size: the same size returns the same instance, size 31 a
        // different one.
        Assert.Same(first, font.GetGlyph('中', 30));
        Assert.NotSame(first, font.GetGlyph('中', 31));
        int revision = font.Pages[0].Revision;

        // If each glyph took a 30 by 30 cell, a 128 page would hold 4 by 4 = 16 of them, so 60
        // cannot fit on one page.
        font.Prepare(string.Concat(Enumerable.Range(0x4E00, 60).Select(char.ConvertFromUtf32)), 30);
        Assert.True(font.Pages.Count >= 2);
        Assert.True(font.Pages[0].Revision > revision);
        var late = font.GetGlyph(0x4E00 + 59, 30);
        Assert.True(late.Page >= 1);
        Assert.True(late.Source.Right <= 128 && late.Source.Bottom <= 128);
        // Opening more pages must not evict or move a glyph handed out earlier.
        Assert.Equal(first, font.GetGlyph('中', 30));
    }

    /// <summary>
    /// Copies the pixels into a new image, so bytes taken before a page grows stay as they were and
    /// can be compared afterwards.
    /// </summary>
    static byte[] Crop(Image image, RectF source)
    {
        var crop = new Image((int)source.Width, (int)source.Height);
        for (int y = 0; y < crop.Height; y++)
            for (int x = 0; x < crop.Width; x++)
                crop.SetPixel(x, y, image.GetPixel((int)source.X + x, (int)source.Y + y));
        return crop.Pixels;
    }

    static string Ideographs(int count) => string.Concat(Enumerable.Range(0x4E00, count).Select(char.ConvertFromUtf32));

    [Fact]
    public void A_page_starts_small_and_grows_as_used_keeping_the_glyphs_placed()
    {
        var font = DemoFont.Create(pageSize: 1024);
        var first = font.GetGlyph('中', 24);
        int side = font.Pages[0].Image.Width;
        Assert.InRange(side, 64, 512);
        var ink = Crop(font.Pages[0].Image, first.Source);

        // 400 glyphs of about 24 by 24 cover some 230,000 pixels, well under the 1,048,576 of a
        // full page, so growth has to happen within the single page.
        font.Prepare(Ideographs(400), 24);
        var page = font.Pages[0].Image;
        Assert.Single(font.Pages);
        Assert.InRange(page.Width, side * 2, 1024);
        Assert.Equal(page.Width, page.Height);
        Assert.Equal(ink, Crop(page, first.Source));
        Assert.Equal(first, font.GetGlyph('中', 24));

        // 1600 glyphs of about 40 by 40 need some 2.5 million pixels, more than two full pages
        // hold.
        font.Prepare(Ideographs(1600), 40);
        Assert.True(font.Pages.Count >= 2);
        Assert.All(font.Pages, p => Assert.Equal(1024, p.Image.Width));
        var big = font.GetGlyph(0x4E00, 500);
        Assert.True(big.Source.Right <= font.Pages[big.Page].Image.Width && big.Source.Bottom <= font.Pages[big.Page].Image.Height);
    }

    /// <summary>
    /// Nothing on the label changes between the two shots, so they match only if drawing copes with
    /// the page image having been replaced by a larger one.
    /// </summary>
    static void DrawsTheSameAfterGrowing(UIFixture ui)
    {
        var font = DemoFont.Create(pageSize: 1024);
        var obj = new SceneObject("label");
        obj.Transform.SetParent(ui.RootObject.Transform, false);
        var label = obj.AddComponent<Zendrel.Engine.UI.Label>();
        (label.Font, label.Text, label.FontSize, label.Width) = (font, "欢迎来到游戏大厅", 40, 400);
        ui.Step(1, 0);
        var before = ui.Shot();
        // Read after the first shot because a new font has no pages until a glyph has been used.
        int side = font.Pages[0].Image.Width;

        font.Prepare(Ideographs(300), 40);
        Assert.True(font.Pages[0].Image.Width > side, "the page grew");
        var after = ui.Shot();
        Assert.Equal(before.Pixels, after.Pixels);
        // Takes the first of each pixel's four bytes and wants a bright one, since two empty shots
        // would also compare equal.
        Assert.Contains(after.Pixels.Where((_, i) => i % 4 == 0), b => b > 200);
    }

    [Fact]
    public void Text_draws_the_same_after_its_page_grew_headless()
    {
        using var ui = new UIFixture(render: true);
        DrawsTheSameAfterGrowing(ui);
    }

    [SkippableFact]
    public void Text_draws_the_same_after_its_page_grew_in_the_window()
    {
        using var ui = UIFixture.InWindow("glyph page growth test");
        DrawsTheSameAfterGrowing(ui);
    }
}
