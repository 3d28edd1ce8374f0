using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel.Tests.ScriptUtil;

public class WindowScreenshotTests
{
    [SkippableFact]
    public void Screenshot_of_the_real_window_is_a_jpeg_of_the_windows_size()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        Skip.IfNot(RaylibBackend.TryOpen("screenshot test", out var window, out var problem, 400, 300), problem);
        using var backend = window!;
        using var test = new TestHost(display: backend, renderer: new SceneRenderer(backend));
        new SceneObject("camera").AddComponent<Camera>().BackgroundColor = DrawingHost.Background;
        var runner = new SceneObject("runner").AddComponent<RoutineRunner>();
        byte[]? jpeg = null;

        test.Step(2);
        runner.StartCoroutine(Util.CaptureScreenshot("window.jpg", bytes => jpeg = bytes));
        test.Step();

        Assert.NotNull(jpeg);
        Assert.Equal("jpeg", Util.GetImageType(jpeg));
        var image = Image.Load(Path.Combine(test.DataFolder, "window.jpg"));
        Assert.Equal((backend.Width, backend.Height), (image.Width, image.Height));
        Assert.Equal((400, 300), (image.Width, image.Height));
        Assert.InRange(image.GetPixel(200, 150).R, 190, 210);
    }
}
