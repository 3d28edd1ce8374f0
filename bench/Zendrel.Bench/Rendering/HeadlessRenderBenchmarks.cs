/*
 * Times single drawing operations of the headless backend: a translucent fill, a rotated texture,
 * text layout, text drawing and a textured cube. Setup builds the backend, font, texture and
 * material once and opens a frame, and the benchmarks then draw into that same frame, each over
 * what earlier calls left. FindFont also serves other bench runs that need a font.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zendrel.Engine.Rendering;

namespace Zendrel.Bench.Rendering;

/// <summary>Cost of a typical headless frame's parts at the default 1280x720.</summary>
[MemoryDiagnoser]
public class HeadlessRenderBenchmarks
{
    private const string Text = "欢迎来到游戏大厅 Welcome to the hall 1234567890 麻将 斗地主";
    private HeadlessBackend _backend = null!;
    private Font _font = null!;
    private Texture _texture = null!;
    private readonly Material _material = new();
    private readonly Mesh _cube = Mesh.Cube(1.5f);

    [GlobalSetup]
    public void Setup()
    {
        _backend = new HeadlessBackend();
        _font = new Font(File.ReadAllBytes(FindFont()));
        // Prepared at 24, the size both text benchmarks use; the dots are added because the layout
        // benchmark asks for an ellipsis when text overflows.
        _font.Prepare(Text + "...", 24);
        var image = new Image(256, 256);
        image.Fill(new Color(200, 100, 50, 200));
        _texture = _backend.CreateTexture(image);
        _material.MainTexture = _texture;
        // Opened here and not per benchmark, so the timings leave out beginning and clearing a
        // frame.
        _backend.BeginFrame(Color.Black);
    }

    [Benchmark]
    public void FullScreenTranslucentRect() => _backend.FillRect(new RectF(0, 0, 1280, 720), new Color(10, 20, 30, 128));

    [Benchmark]
    public void RotatedTexture() => _backend.DrawTexture(_texture, _texture.Bounds, new RectF(400, 200, 256, 256), 30, new Vector2(128, 128), Color.White);

    [Benchmark]
    public void WrappedTextLayout() =>
        _font.Layout(Text, 24, new TextLayoutOptions { MaxWidth = 300, MaxHeight = 60, Overflow = TextOverflow.Ellipsis });

    [Benchmark]
    public void TextDraw() => _backend.DrawText(_font, Text, new Vector2(20, 20), 24, Color.White);

    [Benchmark]
    public void TexturedCube()
    {
        _backend.BeginCamera(new CameraView { Position = new Vector3(0, 0, -3), Clear = CameraClear.DepthOnly });
        _backend.DrawMesh(_cube, _material, Matrix4x4.CreateRotationY(0.5f));
        _backend.EndCamera();
    }

    internal static string FindFont()
    {
        // Walks from the binary's folder up to the drive root, so it works from any build output
        // depth below the folder that holds content.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "fonts", "wqy-microhei.ttf");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("demo font not found above " + AppContext.BaseDirectory);
    }
}
