/*
 * Captures a real Raylib window and saves a texture made by it, then loads the written files to
 * check their size and colours. Both tests are skipped when DISPLAY is unset or the window cannot
 * be opened. Each puts a TestHost over the window's backend, starts the Util routine on a
 * RoutineRunner and steps once, by which time the file must exist.
 */
using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel.Client.Tests;

public class WindowScreenshotTests
{
    [SkippableFact]
    public void Screenshot_of_the_real_window_is_a_jpeg_of_the_windows_size()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        Skip.IfNot(RaylibBackend.TryOpen("screenshot test", out var window, out var problem, 400, 300), problem);
        using var backend = window!;
        // Declared after the backend, so it is disposed first, while the window it draws to is
        // still open.
        using var test = new TestHost(display: backend, renderer: new SceneRenderer(backend));
        new SceneObject("camera").AddComponent<Camera>().BackgroundColor = DrawingHost.Background;
        var runner = new SceneObject("runner").AddComponent<RoutineRunner>();
        byte[]? jpeg = null;

        // These steps let the camera draw its background before the capture starts.
        test.Step(2);
        runner.StartCoroutine(Util.CaptureScreenshot("window.jpg", bytes => jpeg = bytes));
        test.Step();

        Assert.NotNull(jpeg);
        Assert.Equal("jpeg", Util.GetImageType(jpeg));
        var image = Image.Load(Path.Combine(test.DataFolder, "window.jpg"));
        Assert.Equal((backend.Width, backend.Height), (image.Width, image.Height));
        Assert.Equal((400, 300), (image.Width, image.Height));
        // JPEG does not keep exact colours, so the background's red is checked within a range.
        Assert.InRange(image.GetPixel(200, 150).R, 190, 210);
    }

    [SkippableFact]
    public void A_texture_of_the_real_window_is_saved_the_right_way_up()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        Skip.IfNot(RaylibBackend.TryOpen("texture test", out var window, out var problem, 200, 150), problem);
        using var backend = window!;
        using var test = new TestHost(display: backend, renderer: new SceneRenderer(backend));
        var gallery = Directory.CreateTempSubdirectory("zendrel-gallery-").FullName;
        var saved = DeploymentSettings.Current;
        // Parsing the demo settings from their JSON gives a separate object, so the changed
        // gallery folder does not reach the shared one.
        var settings = DeploymentSettings.Parse(Zendrel.Client.Tests.ClientHost.DemoSettings.ToJson(), "demo");
        settings.Gallery.Folder = gallery;
        DeploymentSettings.Current = settings;
        try
        {
            var picture = new Image(16, 16);
            picture.Fill(Color.Red);
            // Rows 0 to 7 stay red and rows 8 to 15 turn blue, so a picture saved upside down
            // would swap the colours.
            for (var y = 8; y < 16; y++)
                for (var x = 0; x < 16; x++) picture.SetPixel(x, y, Color.Blue);
            var runner = new SceneObject("runner").AddComponent<RoutineRunner>();
            string? path = null;

            runner.StartCoroutine(Util.SaveTexture(backend.CreateTexture(picture), p => path = p));
            test.Step();

            var image = Image.Load(path!);
            Assert.Equal((16, 16), (image.Width, image.Height));
            // Rows 2 and 13 lie well away from the colour edge at row 8, and loose limits allow
            // for small colour changes in saving.
            Assert.True(image.GetPixel(8, 2) is { R: > 200, B: < 60 }, "the top half stays red");
            Assert.True(image.GetPixel(8, 13) is { R: < 60, B: > 200 }, "the bottom half stays blue");
        }
        finally
        {
            // The settings are static and outlive this test, so they are put back even when an
            // assertion fails.
            DeploymentSettings.Current = saved;
            Directory.Delete(gallery, recursive: true);
        }
    }
}
