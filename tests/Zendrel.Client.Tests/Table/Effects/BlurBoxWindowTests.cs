/*
 * Draws a white left half against black through a camera with the box blur on, then reads pixels
 * back from the middle row. Both tests build the same scene after their host exists, step two
 * frames and capture the screen. The window test needs a display and a window that opens, or it is
 * skipped, and expects a soft edge; the headless one expects the edge to stay sharp.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel.Client.Tests;

/// <summary>The full-screen box blur on a camera, read back from the real window (and headless, where no shader runs).</summary>
public class BlurBoxWindowTests
{
    /// <summary>A camera looking at a white quad over the left half of the screen, on black, with the box blur on.</summary>
    static void Scene()
    {
        var camera = new SceneObject("Camera");
        var view = camera.AddComponent<Camera>();
        (view.Projection, view.OrthographicSize, view.BackgroundColor) = (CameraProjection.Orthographic, 3.6f, Color.Black);
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<ImageEffect_BlurBox>();
        var quad = new SceneObject("Left");
        quad.Transform.Position = new Vector3(-3.2f, 0, 0);
        // An orthographic size of 3.6 shows 7.2 units of height, so at 720 pixels a unit is 100
        // pixels. The quad spans x -6.4 to 0, which puts its right edge at pixel edge 640.
        quad.AddComponent<MeshFilter>().Mesh = Mesh.Quad(6.4f, 7.2f);
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.UnlitColor) { Color = Color.White };
    }

    /// <summary>Where the middle row crosses half way from white to black, in pixel edges.</summary>
    static float Crossing(Image shot)
    {
        for (int x = 560; x < 720; x++)
        {
            int a = shot.GetPixel(x, 360).G, b = shot.GetPixel(x + 1, 360).G;
            // Interpolates between two pixel centres: with 200 at x 639 and 55 at 640 the result
            // is 639.5 + 72.5 / 145 = 640. The test on both sides makes a greater than b, so the
            // divisor is never zero.
            if (a >= 127.5f && b < 127.5f) return x + 0.5f + (a - 127.5f) / (a - b);
        }
        // NaN sorts below every number, so a missing edge fails the range check in the caller.
        return float.NaN;
    }

    [SkippableFact]
    public void The_box_blur_softens_the_cameras_edge_in_place_in_the_window()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        Skip.IfNot(RaylibBackend.TryOpen("box blur test", out var window, out var problem), problem);
        using var backend = window!;
        using var host = new ClientHost(display: backend, renderer: new SceneRenderer(backend));
        Scene();

        host.Step(2);
        var shot = backend.CaptureScreen();
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        // Saved before the assertions so that a failed run still leaves its picture.
        shot.SavePng(Path.Combine(folder, "box-blur-window.png"));

        Assert.True(shot.GetPixel(100, 360).G > 245 && shot.GetPixel(1180, 360).G < 10, "white and black away from the edge");
        // Eight pixels either side of the edge the greys must mirror each other: 255 - 140 = 115
        // and 255 - 245 = 10.
        Assert.InRange(shot.GetPixel(632, 360).G, 140, 245);
        Assert.InRange(shot.GetPixel(648, 360).G, 10, 115);
        Assert.InRange(Crossing(shot), 636f, 644f);
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void Headless_the_passes_run_and_draw_the_eighth_size_copy_back_in_place()
    {
        var display = new HeadlessBackend(1280, 720);
        using var host = new ClientHost(display: display, renderer: new SceneRenderer(display));
        Scene();

        host.Step(2);
        var shot = display.CaptureScreen();

        // Ten pixels either side of the edge the colours are still pure, where the window's blur
        // would give greys.
        Assert.Equal(Color.White, shot.GetPixel(630, 360));
        Assert.Equal(Color.Black, shot.GetPixel(650, 360));
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind == LogKind.Error);
    }
}
