/*
 * Draws widgets on the headless backend and checks single pixels, or whole images, of the captured
 * frame. Tests build a scene with the fixture, take a Shot, which steps one frame of zero time,
 * and read colours where the layout says they must be. Design coordinates start at the centre with
 * y up, pixels at the top left with y down, so expected positions are worked out by hand from the
 * display size. Undrawn areas are black.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests;

public sealed class UIRenderTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(960, 720)]
    [InlineData(1600, 720)]
    public void Letterboxing_keeps_the_layout_on_any_display(int width, int height)
    {
        using var ui = new UIFixture(width, height, render: true);
        // Centred at (540, 260) and 200 wide, the box ends at (640, 360), the top right corner of
        // the 1280x720 design area.
        ui.Box("corner", new Vector2(540, 260), width: 200, height: 200, collider: false, color: Color.Red);
        var shot = ui.Shot();
        // The smaller ratio wins, so the whole layout fits. A 960x720 display gives min(0.75, 1) =
        // 0.75 with bars above and below, and 1600x720 gives 1 with 160-pixel bars at the sides.
        float scale = Math.Min(width / 1280f, height / 720f);
        var centre = new Vector2(width / 2f + 540 * scale, height / 2f - 260 * scale);
        // The box reaches 100 units from its centre, so 90 is just inside it and 110 just outside.
        Assert.Equal(Color.Red, shot.GetPixel((int)(centre.X + 90 * scale), (int)(centre.Y - 90 * scale)));
        Assert.Equal(Color.Black, shot.GetPixel((int)(centre.X - 110 * scale), (int)centre.Y));
        Assert.Equal(Color.Black, shot.GetPixel((int)centre.X, (int)(centre.Y + 110 * scale)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    public void Sliced_sprite_keeps_its_borders_at_design_size(int width, int height)
    {
        using var ui = new UIFixture(width, height, render: true);
        var obj = new SceneObject("panel");
        obj.Transform.SetParent(ui.RootObject.Transform, false);
        var sprite = obj.AddComponent<UISprite>();
        (sprite.Atlas, sprite.SpriteName, sprite.Type, sprite.Width, sprite.Height) = (TestArt.Atlas(), "panel", UISpriteType.Sliced, 400, 200);
        var shot = ui.Shot();
        // Both sizes have the design's 16:9 shape, so the width alone gives the scale.
        float s = width / 1280f;
        int left = (int)(width / 2f - 200 * s), top = (int)(height / 2f - 100 * s);
        // The border is 4 units wide, so 2 is within it and 8 beyond. Plain stretching from 16 to
        // 400 would make it 100 wide, and the probe at 8 would be red.
        Assert.Equal(Color.Red, shot.GetPixel(left + (int)(2 * s), height / 2));
        Assert.Equal(Color.Green, shot.GetPixel(left + (int)(8 * s), height / 2));
        Assert.Equal(Color.Red, shot.GetPixel(width / 2, top + (int)(2 * s)));
        Assert.Equal(Color.Green, shot.GetPixel(width / 2, top + (int)(8 * s)));
    }

    [Fact]
    public void Depth_orders_drawing_clipping_cuts_it_and_alpha_passes_down()
    {
        using var ui = new UIFixture(render: true);
        // Red is added first but has the greater depth, so it must cover blue; drawing in order of
        // creation would fail.
        ui.Box("top", new Vector2(-400, 0), depth: 2, collider: false, color: Color.Red);
        ui.Box("bottom", new Vector2(-400, 0), width: 200, depth: 1, collider: false, color: Color.Blue);

        var panelObject = new SceneObject("clip");
        panelObject.Transform.SetParent(ui.RootObject.Transform, false);
        var panel = panelObject.AddComponent<UIPanel>();
        (panel.Clipping, panel.ClipSize) = (true, new Vector2(100, 100));
        ui.Box("wide", Vector2.Zero, width: 400, parent: panelObject.Transform, collider: false, color: Color.Green);

        var parent = ui.Box("faded", new Vector2(400, 0), collider: false, color: Color.Black);
        parent.Alpha = 0.5f;
        ui.Box("child", Vector2.Zero, width: 50, height: 50, parent: parent.Transform, collider: false);

        var shot = ui.Shot();
        // At scale 1 the design centre is pixel (640, 360). Red spans x 190 to 290 and blue 140 to
        // 340, so 240 shows their overlap and 160 blue alone.
        Assert.Equal(Color.Red, shot.GetPixel(240, 360));
        Assert.Equal(Color.Blue, shot.GetPixel(160, 360));
        Assert.Equal(Color.Green, shot.GetPixel(680, 360));
        // x = 720 is on the wide box, which reaches 840, but past the clip's edge at 690.
        Assert.Equal(Color.Black, shot.GetPixel(720, 360));
        var faded = shot.GetPixel(1040, 360);
        // The child is white with no alpha of its own set, so the parent's 0.5 over black gives
        // about 127.
        Assert.InRange(faded.R, 120, 136);
    }

    [Fact]
    public void Label_draws_chinese_text_inside_its_box_at_its_pivot()
    {
        using var ui = new UIFixture(render: true);
        var obj = new SceneObject("label");
        obj.Transform.SetParent(ui.RootObject.Transform, false);
        var label = obj.AddComponent<Label>();
        (label.Text, label.FontSize, label.Pivot, label.Width) = ("欢迎来到游戏大厅，祝您好运！", 40, UIPivot.TopLeft, 200);
        var shot = ui.Shot();
        var size = label.PrintedSize;
        Assert.InRange(size.X, 150, 200);
        Assert.True(size.Y > 80, "wraps onto more than one line");
        int inside = 0, outside = 0;
        // The scanned area starts before the box and runs past its right side, so that text
        // spilling out is counted.
        for (int y = 300; y < 500; y++)
            for (int x = 600; x < 900; x++)
            {
                if (shot.GetPixel(x, y) == Color.Black) continue;
                bool inBox = x >= 640 && x < 840 && y >= 360 && y < 360 + size.Y;
                if (inBox) inside++; else outside++;
            }
        // Without this check a label that drew nothing would pass the next one.
        Assert.True(inside > 500);
        Assert.Equal(0, outside);
    }

    [Fact]
    public void Texture_is_uploaded_once_and_again_after_it_changes()
    {
        using var ui = new UIFixture(render: true);
        var image = new Image(2, 2);
        image.Fill(Color.Yellow);
        var texture = new Texture2D(image);
        var box = ui.Box("tex", Vector2.Zero, collider: false);
        box.MainTexture = texture;
        Assert.Equal(Color.Yellow, ui.Shot().GetPixel(640, 360));
        image.Fill(Color.Cyan);
        // Filling the image does not reach the screen by itself: the old colour stays until Apply
        // marks the texture as changed.
        Assert.Equal(Color.Yellow, ui.Shot().GetPixel(640, 360));
        texture.Apply();
        Assert.Equal(Color.Cyan, ui.Shot().GetPixel(640, 360));
    }

    /// <summary>
    /// The cases are broken JSON, a frame without a name, a frame 40 wide in an 8x8 image, and a
    /// frame with no height. The message has to name the atlas or the fault.
    /// </summary>
    [Theory]
    [InlineData("{", "atlas 'a'")]
    [InlineData("{\"frames\":[{\"x\":0,\"y\":0,\"w\":4,\"h\":4}]}", "has no name")]
    [InlineData("{\"frames\":[{\"name\":\"f\",\"x\":0,\"y\":0,\"w\":40,\"h\":4}]}", "outside")]
    [InlineData("{\"frames\":[{\"name\":\"f\",\"x\":0,\"y\":0,\"w\":4}]}", "\"h\"")]
    public void Bad_atlas_frames_are_clear_errors(string json, string message)
    {
        var error = Assert.Throws<FormatException>(() => Atlas.Parse("a", new Texture2D(new Image(8, 8)), json));
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The pairs go from long to short, short to long and long to empty, so glyphs left over from
    /// the first layout, or too little room for the second, would show as differing pixels.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六七八九十 abc def\n第二行", "短")]
    [InlineData("x", "中文字体测试 wrapped into several lines of a narrow box")]
    [InlineData("长文字长文字长文字长文字长文字长文字", "")]
    public void A_label_laid_out_again_in_place_draws_like_a_new_one(string before, string after)
    {
        static Label Make(UIFixture ui, string text)
        {
            var obj = new SceneObject("label");
            obj.Transform.SetParent(ui.RootObject.Transform, false);
            var label = obj.AddComponent<Label>();
            (label.Text, label.Width, label.Height, label.FontSize, label.Overflow) = (text, 300, 90, 24, TextOverflow.Ellipsis);
            return label;
        }
        using var reused = new UIFixture(render: true);
        var label = Make(reused, before);
        // Lays out and draws the first text; without this frame the label would meet the second
        // text as if new.
        reused.Shot();
        label.Text = after;
        var shot = reused.Shot();
        var printed = label.PrintedSize;

        using var fresh = new UIFixture(render: true);
        var expected = Make(fresh, after);
        // Compares the whole image, which works because both fixtures use the same default display
        // size.
        Assert.Equal(fresh.Shot().Pixels, shot.Pixels);
        Assert.Equal(expected.PrintedSize, printed);
    }
}
