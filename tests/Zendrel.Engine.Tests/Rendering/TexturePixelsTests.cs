using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

/// <summary>
/// A texture that can make its pixels again lets go of them once drawn, still draws, and gives the same bytes when
/// read afterwards; a texture whose pixels someone holds or replaced keeps them.
/// </summary>
public sealed class TexturePixelsTests
{
    static readonly Color Left = new(200, 30, 40), Right = new(20, 160, 220);

    /// <summary>64x32: the left half <see cref="Left"/>, the right half <see cref="Right"/>.</summary>
    static Image Halves()
    {
        var image = new Image(64, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                image.SetPixel(x, y, x < 32 ? Left : Right);
        return image;
    }

    static UIFixture Fixture(bool window) => window ? UIFixture.InWindow("texture pixels test") : new UIFixture(render: true);

    /// <summary>Draws <paramref name="texture"/> over the middle of the screen and reads the two halves' centres.</summary>
    static (Color Left, Color Right) Draw(UIFixture ui, Texture2D texture)
    {
        if (ui.RootObject.Transform.Find("picture") is null)
            ui.Box("picture", Vector2.Zero, 640, 320, collider: false).MainTexture = texture;
        var shot = ui.Shot();
        var left = ui.ScreenOf(new Vector2(-160, 0));
        var right = ui.ScreenOf(new Vector2(160, 0));
        return (shot.GetPixel((int)left.X, (int)left.Y), shot.GetPixel((int)right.X, (int)right.Y));
    }

    static void Check(bool window)
    {
        using var ui = Fixture(window);
        int remade = 0;
        var texture = new Texture2D(Halves(), "halves", () => { remade++; return Halves(); });

        Assert.Equal((Left, Right), Draw(ui, texture));
        Assert.Equal((Left, Right), Draw(ui, texture));
        Assert.Equal(0, remade);
        Assert.Equal((64, 32), (texture.Width, texture.Height));

        var read = texture.Image;
        Assert.Equal(1, remade);
        Assert.Equal(Halves().Pixels, read.Pixels);

        read.Fill(Left);
        texture.Apply();
        Assert.Equal((Left, Left), Draw(ui, texture));
        Assert.Same(read, texture.Image);
        Assert.Equal(1, remade);
    }

    [Fact]
    public void Released_pixels_still_draw_and_read_back_the_same_headless() => Check(window: false);

    [SkippableFact]
    public void Released_pixels_still_draw_and_read_back_the_same_in_the_window() => Check(window: true);

    [Fact]
    public void A_decoded_texture_reads_back_its_decoded_bytes_after_drawing()
    {
        using var ui = new UIFixture(render: true);
        var png = Halves().EncodePng();
        var texture = Texture2D.Decode(png, "decoded");
        Assert.Equal((Left, Right), Draw(ui, texture));
        Assert.Equal(Image.Decode(png).Pixels, texture.Image.Pixels);
    }

    public static TheoryData<string> Kept => ["read before drawing", "replaced", "no way to remake"];

    [Theory]
    [MemberData(nameof(Kept))]
    public void Pixels_a_reader_may_hold_are_kept(string how)
    {
        using var ui = new UIFixture(render: true);
        int remade = 0;
        var texture = how == "no way to remake"
            ? new Texture2D(Halves(), "plain")
            : new Texture2D(Halves(), "halves", () => { remade++; return Halves(); });
        var held = how == "replaced" ? Halves() : texture.Image;
        if (how == "replaced") texture.SetImage(held);

        // Changed without Apply before the first draw: the upload takes the change, and nothing drops it.
        held.Fill(Right);
        Assert.Equal((Right, Right), Draw(ui, texture));
        Assert.Same(held, texture.Image);
        Assert.Equal(0, remade);
    }
}
