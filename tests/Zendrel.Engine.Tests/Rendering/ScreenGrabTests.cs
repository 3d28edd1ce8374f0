/*
 * Checks effects that read back what has already been drawn: the blur and light flow materials,
 * copies into smaller targets, and image effects on a camera. Most tests place boxes through a UI
 * fixture, take a shot and compare single pixels; one drives the backend's frame calls directly.
 * The UI has its origin at the screen's centre with y up, while pixels count from the top left of
 * 1280 x 720, so (-200, 100) in the UI is pixel (440, 260). The order of drawing matters
 * throughout, because a copy holds only what came before it.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests.Rendering;

/// <summary>
/// Copying what is drawn so far into a smaller target, the built-in blur over such a copy and the light flow, read
/// back from the window by pixels; the copy headless; image effects after their camera.
/// </summary>
public sealed class ScreenGrabTests
{
    /// <summary>A white 300 x 200 rectangle whose top-left corner is at screen (290, 160), on black.</summary>
    static void WhiteRectangle(UIFixture ui) =>
        ui.Box("rectangle", new Vector2(-200, 100), 300, 200, collider: false, color: Color.White);

    /// <summary>Where a row or column of grey levels crosses half way, in pixel edges (a pixel's centre is at i + 0.5).</summary>
    static float Crossing(Func<int, int> level, int from, int to)
    {
        // Returns the first crossing going up from the start, whether the levels rise or fall.
        int previous = level(from);
        for (int i = from + 1; i <= to; i++)
        {
            int current = level(i);
            // The two levels lie on opposite sides of 127.5, and the crossing is interpolated
            // between their pixel centres. With 0 at pixel 289 and 255 at 290 it gives 289.5 + 0.5
            // = 290, the edge between them.
            if ((previous - 127.5f) * (current - 127.5f) <= 0 && previous != current)
                return i - 0.5f + (127.5f - previous) / (current - previous);
            previous = current;
        }
        // NaN lies in no range, so a missing edge fails the caller's assertion.
        return float.NaN;
    }

    [SkippableFact]
    public void The_gaussian_blur_softens_a_sharp_edge_without_moving_it_in_the_window()
    {
        using var ui = UIFixture.InWindow("blur test");
        WhiteRectangle(ui);
        var sharp = ui.Shot();
        // The full-screen widget has a fully transparent tint and lies over the rectangle. The
        // sharp shot is taken before it exists, as the reference.
        var backdrop = ui.Box("backdrop", Vector2.Zero, 1280, 720, depth: 10, collider: false, color: new Color(0, 0, 0, 0));
        backdrop.Material = new Material(BuiltInPrograms.UIGaussianBlur) { GrabDownsample = 4 };
        backdrop.Material.SetFloat("_blurSizeXY", 3);
        var shot = ui.Shot();
        Screenshots.Save(shot, "gaussian-blur-window.png");

        // Both lines run through the rectangle's middle, so each meets two opposite edges far from
        // the corners.
        int Row(int x) => shot.GetPixel(x, 260).G;
        int Column(int y) => shot.GetPixel(440, y).G;
        Assert.Equal((0, 255), (sharp.GetPixel(289, 260).G, sharp.GetPixel(290, 260).G));
        // A few pixels outside the edge must have turned grey and a few inside must have darkened,
        // which proves a real blur on both sides.
        Assert.InRange(Row(286), 8, 120);
        Assert.InRange(Row(293), 135, 247);
        Assert.InRange(Column(156), 8, 120);
        Assert.InRange(Column(163), 135, 247);
        // The half-way point may shift by at most 1.5 pixels from the true edges at 290, 590, 160
        // and 360. A copy sampled off by one of its own pixels would shift by about 4.
        Assert.InRange(Crossing(Row, 270, 310), 288.5f, 291.5f);
        Assert.InRange(Crossing(Row, 570, 610), 588.5f, 591.5f);
        Assert.InRange(Crossing(Column, 140, 180), 158.5f, 161.5f);
        Assert.InRange(Crossing(Column, 340, 380), 358.5f, 361.5f);
        Assert.True(Row(440) > 250 && Column(500) < 5, "the inside stays white and the outside black");
        Assert.DoesNotContain(ui.Host.LogSink.Entries, e => e.Kind == LogKind.Error);
    }

    [SkippableFact]
    public void The_light_flow_band_moves_across_its_widget_with_the_time()
    {
        using var ui = UIFixture.InWindow("light flow test");
        var title = ui.Box("title", Vector2.Zero, 600, 100, collider: false, color: new Color(100, 100, 100));
        title.Material = new Material(BuiltInPrograms.UILightFlow);

        int Brightest(float time)
        {
            title.Material.SetFloat("_UTime", time);
            var shot = ui.Shot();
            if (time == 1.2f) Screenshots.Save(shot, "light-flow-window.png");
            // The widget is 600 wide and centred, so it covers columns 340 to 939; row 360 is its
            // middle.
            return Enumerable.Range(340, 600).MaxBy(x => shot.GetPixel(x, 360).R);
        }

        // The later time is drawn last, so the capture that follows still shows that frame.
        int early = Brightest(1.2f), later = Brightest(1.8f);
        var last = ui.Backend.CaptureScreen();

        // The band's centre lies at x = 0.4·time·2 − 0.5 − 0.25·y across the widget (y = 0.5 on the middle row).
        Assert.InRange(early, 340 + 0.175f * 600 - 8, 340 + 0.175f * 600 + 8);
        // This is column 685, against 445 for the earlier time; a band that stood still could not
        // satisfy both ranges.
        Assert.InRange(later, 340 + 0.575f * 600 - 8, 340 + 0.575f * 600 + 8);
        Assert.True(last.GetPixel(later, 360).R > 190, "the band is bright");
        // Column 400 is well away from the band and must keep the widget's own grey of 100.
        Assert.InRange(last.GetPixel(400, 360).R, 97, 103);
    }

    [SkippableFact]
    public void A_copy_into_a_smaller_target_keeps_the_picture_upright_in_the_window()
    {
        using var ui = UIFixture.InWindow("copy test");
        // Red over the top-left quarter of the screen, green over the bottom-right.
        ui.Box("red", new Vector2(-320, 180), 640, 360, collider: false, color: new Color(220, 0, 0));
        ui.Box("green", new Vector2(320, -180), 640, 360, collider: false, color: new Color(0, 200, 0));
        ui.Shot();
        var backend = ui.Backend;
        var small = backend.CreateRenderTarget(320, 180);
        backend.BeginFrame(Color.Black);
        backend.FillRect(new RectF(0, 0, 640, 360), new Color(220, 0, 0));
        backend.FillRect(new RectF(640, 360, 640, 360), new Color(0, 200, 0));
        // The clip is set before the copy to show that it does not limit the copy, while it does
        // limit the white fill to the top-left 10 x 10 pixels.
        backend.PushClip(new RectF(0, 0, 10, 10));
        backend.CopyTarget(small);
        backend.FillRect(new RectF(0, 0, 1280, 720), Color.White);
        backend.PopClip();
        backend.EndFrame();
        // The pixels must be read before the target is released.
        var copy = backend.ReadPixels(small.Texture);
        var frame = backend.CaptureScreen();
        backend.Release(small);

        Assert.Equal((320, 180), (copy.Width, copy.Height));
        // The copy is a quarter of the size each way, so (40, 40) stands for (160, 160) in the red
        // quarter. Upside down, it would show the black bottom-left quarter instead.
        Assert.Equal(new Color(220, 0, 0), copy.GetPixel(40, 40));
        Assert.Equal(new Color(0, 200, 0), copy.GetPixel(280, 140));
        Assert.Equal(Color.Black, copy.GetPixel(280, 40));
        Assert.Equal(Color.White, frame.GetPixel(5, 5));
        Assert.Equal(new Color(220, 0, 0), frame.GetPixel(20, 20));
    }

    [Fact]
    public void Headless_the_copy_scales_what_is_drawn_and_a_grabbing_widget_still_draws()
    {
        using var ui = new UIFixture(render: true);
        WhiteRectangle(ui);
        var backdrop = ui.Box("backdrop", Vector2.Zero, 1280, 720, depth: 10, collider: false, color: new Color(0, 0, 255, 128));
        backdrop.Material = new Material(BuiltInPrograms.UIGaussianBlur) { GrabDownsample = 4 };
        var shot = ui.Shot();

        // Drawing the widget puts the copy into its material, so it can only be read after the
        // shot.
        var grab = backdrop.Material.GetTexture(Material.GrabTextureName);
        Assert.NotNull(grab);
        var copy = ui.Backend.ReadPixels(grab);
        Assert.Equal((320, 180), (copy.Width, copy.Height));
        // Pixel (110, 65) stands for (440, 260), inside the rectangle. It is pure white, without
        // the blue tint, because the copy is taken before the widget itself is drawn.
        Assert.Equal(Color.White, copy.GetPixel(110, 65));
        Assert.Equal(Color.Black, copy.GetPixel(200, 65));
        // Width and height, followed by their reciprocals.
        Assert.Equal(new Vector4(1280, 720, 1 / 1280f, 1 / 720f), backdrop.Material.GetVector("_TargetSize"));
        Assert.Equal(new Vector4(0, 0, 1280, 720), backdrop.Material.GetVector("_WidgetRect"));
        var tinted = shot.GetPixel(440, 260);
        // Half-transparent blue over white leaves red near 127 and blue at 255.
        Assert.True(tinted.B > 100 && tinted.R > 100, $"the plain draw of the tint over the rectangle: {tinted}");
    }

    /// <summary>Fills its camera's viewport with one colour, after reading the target.</summary>
    sealed class FillEffect : ImageEffect
    {
        public Color Fill;
        public Color Seen;
        protected override void RenderImage(IRenderBackend backend, RectF viewport)
        {
            // The copy has to come before the fill, or Seen would hold the effect's own colour.
            // The target is created and released within each call, so none pile up over the
            // frames.
            var copy = backend.CreateRenderTarget(1, 1);
            backend.CopyTarget(copy);
            Seen = backend.ReadPixels(copy.Texture).GetPixel(0, 0);
            backend.Release(copy);
            backend.FillRect(viewport, Fill);
        }
    }

    [Fact]
    public void An_image_effect_runs_after_its_camera_under_the_UI_and_stops_when_disabled()
    {
        using var ui = new UIFixture(render: true);
        var cameraObject = new SceneObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        (camera.BackgroundColor, camera.Viewport) = (new Color(10, 20, 30), new RectF(0, 0, 0.5f, 1));
        var effect = cameraObject.AddComponent<FillEffect>();
        effect.Fill = new Color(200, 100, 0);
        // The box is centred on pixel (40, 360), inside the camera's left half of the screen, so
        // it stays white only if the UI is drawn after the effect.
        ui.Box("ui", new Vector2(-600, 0), 40, 40, collider: false, color: Color.White);

        var shot = ui.Shot();
        effect.Enabled = false;
        var after = ui.Shot();

        Assert.Equal(new Color(200, 100, 0), shot.GetPixel(300, 100));
        Assert.Equal(Color.White, shot.GetPixel(40, 360));
        Assert.Equal(new Color(10, 20, 30), effect.Seen);
        // With the effect disabled, the camera's own background shows again at the same pixel.
        Assert.Equal(new Color(10, 20, 30), after.GetPixel(300, 100));
    }
}
