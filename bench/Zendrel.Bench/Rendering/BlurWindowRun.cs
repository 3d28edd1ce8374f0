using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Bench.Rendering;

/// <summary>
/// The blur passes in a real 1280x720 window, paced at 30 frames a second: a hall-like screen (backdrop, 300 widgets
/// and labels, a box over a full-screen dimming layer) drawn plain, with the layer as a <see cref="UIBlur"/>, and
/// with a camera's <see cref="ImageEffect_BlurBox"/> under it. Per frame: the main thread's work (update and drawing
/// handed to the driver), the process's CPU time on all threads (Mesa's software GPU threads included when there is
/// no GPU) and the bytes allocated.
/// </summary>
public static class BlurWindowRun
{
    sealed record Figures(string Mode, int Frames, double WallSeconds, double MedianWorkMs, double MeanWorkMs, double CpuMsPerFrame, double BytesPerFrame);

    public static int Run(string[] args)
    {
        int frames = args is ["--frames", var n, ..] && int.TryParse(n, out var parsed) && parsed > 0 ? parsed : 300;
        if (!RaylibBackend.TryOpen("blur benchmark", out var window, out var problem))
        {
            Console.Error.WriteLine("no window: " + problem);
            return 1;
        }
        using var backend = window!;
        using var host = new EngineHost(new EngineHostOptions
        {
            Clock = new SteppedClock(), Input = new InjectedInput(), Display = backend, Renderer = new SceneRenderer(backend),
        });
        Fonts.Default = Font.Load(HeadlessRenderBenchmarks.FindFont());
        var (dim, camera) = Scene();

        var results = new List<Figures> { Measure(host, "plain frame", frames) };
        var blur = dim.SceneObject.AddComponent<UIBlur>();
        results.Add(Measure(host, "UI blur behind the box", frames));
        blur.Enabled = false;
        var box = camera.SceneObject.AddComponent<ImageEffect_BlurBox>();
        results.Add(Measure(host, "box blur on the camera", frames));
        box.Enabled = false;
        results.Add(Measure(host, "plain frame again", frames));

        var plain = results[0];
        Console.WriteLine($"{"mode",-26} {"frames",6} {"wall s",7} {"work ms (median)",17} {"work ms (mean)",15} {"CPU ms/frame",13} {"× plain",8} {"B/frame",8}");
        foreach (var r in results)
            Console.WriteLine($"{r.Mode,-26} {r.Frames,6} {r.WallSeconds,7:F1} {r.MedianWorkMs,17:F2} {r.MeanWorkMs,15:F2} {r.CpuMsPerFrame,13:F2} {r.CpuMsPerFrame / plain.CpuMsPerFrame,8:F2} {r.BytesPerFrame,8:F0}");
        Fonts.Default = null;
        return 0;
    }

    static Figures Measure(EngineHost host, string mode, int frames)
    {
        var f = PacedFrames.Measure(host, frames);
        return new Figures(mode, f.Frames, f.WallSeconds, f.MedianWorkMs, f.MeanWorkMs, f.CpuMsPerFrame, f.AllBytesPerFrame);
    }

    /// <summary>A camera over a textured quad, a UI backdrop, 300 widgets and labels, and a box over its dimming layer.</summary>
    static (UITexture Dim, Camera Camera) Scene()
    {
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        (camera.Projection, camera.OrthographicSize) = (CameraProjection.Orthographic, 3.6f);
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var table = new SceneObject("Table");
        table.AddComponent<MeshFilter>().Mesh = Mesh.Quad(10, 6);
        table.AddComponent<MeshRenderer>().SharedMaterial = new Material { MainTexture2D = new Texture2D(Gradient(256, 256)) };

        var root = new SceneObject("UI Root");
        root.AddComponent<UIRoot>();
        var back = Widget<UITexture>(root, "Backdrop", Vector2.Zero, 1280, 720, 0);
        (back.MainTexture, back.Alpha) = (new Texture2D(Gradient(640, 360)), 0.6f);
        for (int i = 0; i < 150; i++)
        {
            var at = new Vector2(-600 + i % 15 * 85, 300 - i / 15 * 62);
            Widget<UITexture>(root, "tile" + i, at, 78, 54, 1).Color = new Color((byte)(40 + i), 90, 160);
            var label = Widget<Label>(root, "label" + i, at, 78, 20, 2);
            (label.Text, label.FontSize) = ("房间 " + i, 16);
        }
        var dim = Widget<UITexture>(root, "Dim", Vector2.Zero, 1280, 720, 10);
        dim.Color = new Color(5, 8, 16, 115);
        Widget<UITexture>(root, "Box", Vector2.Zero, 600, 380, 11).Color = new Color(30, 44, 80);
        var title = Widget<Label>(root, "Title", new Vector2(0, 140), 400, 40, 12);
        (title.Text, title.FontSize) = ("设 置", 32);
        return (dim, camera);
    }

    static T Widget<T>(SceneObject root, string name, Vector2 at, float width, float height, int depth) where T : UIWidget, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var widget = obj.AddComponent<T>();
        (widget.Width, widget.Height, widget.Depth) = (width, height, depth);
        return widget;
    }

    static Image Gradient(int width, int height)
    {
        var image = new Image(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                image.SetPixel(x, y, new Color((byte)(x * 255 / width), (byte)(y * 255 / height), (byte)((x ^ y) & 0xff)));
        return image;
    }
}
