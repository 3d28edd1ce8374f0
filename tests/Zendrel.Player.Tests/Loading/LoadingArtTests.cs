/*
 * Draws the loading backdrop and the atlas's emblem on a headless backend, reads both images back,
 * then draws them again. The expected pixels come from art created afresh, so the test also relies
 * on creation giving the same pixels each time.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Testing;

namespace Zendrel.Player.Tests;

/// <summary>The loading art, drawn (which lets go of its pixels), paints the very same ones again when they are read.</summary>
public sealed class LoadingArtTests
{
    [Fact]
    public void Drawn_art_reads_back_the_pixels_it_was_painted_with()
    {
        var backend = new HeadlessBackend(320, 180);
        using var host = new TestHost(backend, new SceneRenderer(backend));
        var root = new SceneObject("UI Root");
        root.AddComponent<UIRoot>();
        var backdrop = LoadingArt.CreateBackdrop(160, 90);
        var atlas = LoadingArt.CreateAtlas();
        var picture = new SceneObject("backdrop");
        picture.Transform.SetParent(root.Transform, false);
        var texture = picture.AddComponent<UITexture>();
        (texture.MainTexture, texture.Width, texture.Height) = (backdrop, 1280, 720);
        var panel = new SceneObject("panel");
        panel.Transform.SetParent(root.Transform, false);
        var sprite = panel.AddComponent<UISprite>();
        (sprite.Atlas, sprite.SpriteName, sprite.Width, sprite.Height) = (atlas, "emblem", 200, 200);
        // The reads below must follow this step, since drawing is what lets go of the pixels.
        host.Step(1, 0);

        var shot = backend.CaptureScreen();
        var corner = shot.GetPixel(4, 4);
        // Without this check, two equally black captures would satisfy the comparison at the end.
        Assert.NotEqual(Color.Black, corner);
        Assert.Equal(LoadingArt.CreateBackdrop(160, 90).Image.Pixels, backdrop.Image.Pixels);
        Assert.Equal(LoadingArt.CreateAtlas().Texture.Image.Pixels, atlas.Texture.Image.Pixels);

        // A second frame after the reads shows that reading the pixels back leaves the picture
        // unchanged.
        host.Step(1, 0);
        Assert.Equal(shot.Pixels, backend.CaptureScreen().Pixels);
    }
}
