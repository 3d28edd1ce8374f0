using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Bench.Scene;

/// <summary>
/// A scene of many objects of which few draw, paced at 30 frames a second, with the drawing discarded (the engine's own
/// work alone), headless (the software rasteriser) and in a real window: per frame
/// the main thread's work, the process's CPU time on all threads, and the bytes allocated on the main thread and on
/// all threads. A plain scene (one camera, one UI root, no behaviours of its own) so what is left is the loop's own.
/// </summary>
public static class BusySceneRun
{
    sealed record Figures(string Mode, int Frames, double WallSeconds, double MedianWorkMs, double MeanWorkMs, double CpuMsPerFrame, double MainBytesPerFrame, double AllBytesPerFrame);

    public static int Run(string[] args)
    {
        int frames = Option(args, "--frames", 300);
        int objects = Option(args, "--objects", 2000);
        int drawn = Option(args, "--drawn", 100);
        var results = new List<Figures>();
        Fonts.Default = Font.Load(Rendering.HeadlessRenderBenchmarks.FindFont());
        results.Add(MeasureOn(new DiscardingBackend(), "discarded", objects, drawn, frames));
        results.Add(MeasureOn(new HeadlessBackend(), "headless", objects, drawn, frames));

        if (!RaylibBackend.TryOpen("scene benchmark", out var window, out var problem))
            Console.Error.WriteLine("no window, headless only: " + problem);
        else results.Add(MeasureOn(window!, "window", objects, drawn, frames));

        Console.WriteLine($"{objects} objects, {drawn} of them drawn");
        Console.WriteLine($"{"mode",-10} {"frames",6} {"wall s",7} {"work ms (median)",17} {"work ms (mean)",15} {"CPU ms/frame",13} {"main B/frame",13} {"all B/frame",12}");
        foreach (var r in results)
            Console.WriteLine($"{r.Mode,-10} {r.Frames,6} {r.WallSeconds,7:F1} {r.MedianWorkMs,17:F3} {r.MeanWorkMs,15:F3} {r.CpuMsPerFrame,13:F2} {r.MainBytesPerFrame,13:F1} {r.AllBytesPerFrame,12:F1}");
        Fonts.Default = null;
        return 0;
    }

    static Figures MeasureOn<T>(T backend, string mode, int objects, int drawn, int frames) where T : IRenderBackend, Zendrel.Engine.Platform.IDisplay
    {
        using (backend)
        using (var host = new EngineHost(new EngineHostOptions
               {
                   Clock = new SteppedClock(), Input = new InjectedInput(), Display = backend, Renderer = new SceneRenderer(backend),
               }))
        {
            Build(objects, drawn);
            return Measure(host, mode, frames);
        }
    }

    static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var value) && value > 0 ? value : fallback;
    }

    static Figures Measure(EngineHost host, string mode, int frames)
    {
        var f = PacedFrames.Measure(host, frames);
        return new Figures(mode, f.Frames, f.WallSeconds, f.MedianWorkMs, f.MeanWorkMs, f.CpuMsPerFrame, f.MainBytesPerFrame, f.AllBytesPerFrame);
    }

    /// <summary>
    /// A camera and a UI root with an idle scroll view; <paramref name="drawn"/> drawing objects, half meshes in front
    /// of the camera and half widgets (labels, and tiles in the scroll view); the rest plain objects in trees four deep, a tenth of the trees switched off.
    /// </summary>
    static void Build(int objects, int drawn)
    {
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        (camera.Projection, camera.OrthographicSize) = (CameraProjection.Orthographic, 3.6f);
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var root = new SceneObject("UI Root");
        root.AddComponent<UIRoot>();
        var list = new SceneObject("List");
        list.Transform.SetParent(root.Transform, false);
        var panel = list.AddComponent<UIPanel>();
        (panel.Clipping, panel.ClipSize) = (true, new Vector2(1280, 720));
        list.AddComponent<UIScrollView>();
        var content = new SceneObject("Content");
        content.Transform.SetParent(list.Transform, false);
        var material = new Material();
        int made = 4;
        var quad = Mesh.Quad(0.4f, 0.4f);
        for (int i = 0; i < drawn; i++, made++)
        {
            var obj = new SceneObject("drawn" + i);
            if (i % 2 == 0)
            {
                obj.Transform.Position = new Vector3(-5 + i % 25 * 0.4f, -3 + i / 25 * 0.8f, 0);
                obj.AddComponent<MeshFilter>().Mesh = quad;
                obj.AddComponent<MeshRenderer>().SharedMaterial = material;
            }
            else
            {
                obj.Transform.SetParent(i % 4 == 1 ? content.Transform : root.Transform, false);
                obj.Transform.LocalPosition = new Vector3(-600 + i % 20 * 60, 300 - i / 20 * 60, 0);
                if (i % 4 == 1)
                {
                    var tile = obj.AddComponent<UITexture>();
                    (tile.Width, tile.Height, tile.Color) = (50, 50, new Color((byte)(40 + i), 90, 160));
                }
                else
                {
                    var label = obj.AddComponent<Label>();
                    (label.Width, label.Height, label.Text, label.FontSize) = (60, 20, "房间 " + i, 16);
                }
            }
        }
        for (int tree = 0; made < objects; tree++)
        {
            var top = new SceneObject("tree" + tree);
            made++;
            var parent = top.Transform;
            for (int depth = 1; depth < 4 && made < objects; depth++, made++)
            {
                var child = new SceneObject("node" + depth);
                child.Transform.SetParent(parent, false);
                parent = child.Transform;
            }
            if (tree % 10 == 9) top.SetActive(false);
        }
    }
}
