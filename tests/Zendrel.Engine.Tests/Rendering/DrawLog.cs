/*
 * Records the order of draw requests for tests while a small headless backend does the actual
 * work. A test first links materials and colours to names with Name, then runs a frame and reads
 * Cameras, Meshes and Rects. BeginFrame empties these lists, so they hold one frame at a time and
 * stay readable after EndFrame until the next one begins. Calls that aren't logged go straight to
 * the inner backend.
 */
using System.Numerics;
using Zendrel.Engine.Platform;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

/// <summary>
/// A headless backend that also writes down, frame by frame, what it is asked to draw: the cameras begun (by
/// clear colour), the meshes (by material) and the solid rectangles (by colour), each under the name the test gave it.
/// </summary>
public sealed class DrawLog : IRenderBackend, IDisplay
{
    readonly HeadlessBackend _inner = new(64, 48);
    /// <summary>
    /// Compared by reference, so two materials with equal settings still keep separate names.
    /// </summary>
    readonly Dictionary<Material, string> _materials = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Colours are compared by value, so things to be told apart need different colours; naming one
    /// colour twice keeps the later name.
    /// </summary>
    readonly Dictionary<Color, string> _colors = [];

    public List<string> Cameras { get; } = [];
    public List<string> Meshes { get; } = [];
    public List<string> Rects { get; } = [];

    public void Name(Material material, string name) => _materials[material] = name;
    public void Name(Color color, string name) => _colors[color] = name;
    /// <summary>
    /// An unnamed material becomes "?", which shows up in a failed comparison instead of throwing.
    /// </summary>
    public string NameOf(Material material) => _materials.GetValueOrDefault(material, "?");

    public int Width => _inner.Width;
    public int Height => _inner.Height;
    public bool IsFocused => true;
    public bool IsMinimized => false;
    public bool CloseRequested => false;
    public void SetTitle(string title) { }

    public void BeginFrame(Color clear)
    {
        Cameras.Clear();
        Meshes.Clear();
        Rects.Clear();
        _inner.BeginFrame(clear);
    }

    public void EndFrame() => _inner.EndFrame();

    public void FillRect(RectF rect, Color color)
    {
        // Alpha is set to 255 for the lookup, so a faded widget still finds the name given to its
        // opaque colour. An unnamed colour is logged as its own text.
        Rects.Add(_colors.GetValueOrDefault(color with { A = 255 }, color.ToString()));
        _inner.FillRect(rect, color);
    }

    public void BeginCamera(CameraView camera)
    {
        // Here the lookup uses the exact colour, alpha included.
        Cameras.Add(_colors.GetValueOrDefault(camera.ClearColor, camera.ClearColor.ToString()));
        _inner.BeginCamera(camera);
    }

    public void DrawMesh(Mesh mesh, Material material, Matrix4x4 world, Texture? mainTexture = null)
    {
        // Logged when requested, so a mesh that covers no pixel is listed too.
        Meshes.Add(NameOf(material));
        _inner.DrawMesh(mesh, material, world, mainTexture);
    }

    public void DrawTexture(Texture texture, RectF source, RectF destination, float rotationDegrees, Vector2 origin, Color tint) =>
        _inner.DrawTexture(texture, source, destination, rotationDegrees, origin, tint);
    public void DrawNineSlice(Texture texture, RectF source, Borders borders, RectF destination, Color tint) =>
        _inner.DrawNineSlice(texture, source, borders, destination, tint);
    public void DrawText(Font font, string text, Vector2 position, float size, Color color) => _inner.DrawText(font, text, position, size, color);
    public void DrawText(TextLayout layout, Vector2 position, Color color) => _inner.DrawText(layout, position, color);
    public void PushClip(RectF rect) => _inner.PushClip(rect);
    public void PushClip(ClipQuad quad) => _inner.PushClip(quad);
    public void PopClip() => _inner.PopClip();
    public void SetMaterial(Material? material) => _inner.SetMaterial(material);
    public void EndCamera() => _inner.EndCamera();
    public RenderTarget CreateRenderTarget(int width, int height) => _inner.CreateRenderTarget(width, height);
    public void BeginRenderTarget(RenderTarget target) => _inner.BeginRenderTarget(target);
    public void EndRenderTarget() => _inner.EndRenderTarget();
    public void Release(RenderTarget target) => _inner.Release(target);
    public void CopyTarget(RenderTarget destination) => _inner.CopyTarget(destination);
    public Texture CreateTexture(Image image) => _inner.CreateTexture(image);
    public void UpdateTexture(Texture texture, Image image) => _inner.UpdateTexture(texture, image);
    public void Release(Texture texture) => _inner.Release(texture);
    public Image ReadPixels(Texture texture) => _inner.ReadPixels(texture);
    public Image CaptureScreen() => _inner.CaptureScreen();
    /// <summary>
    /// The inner backend is created here, so it is released here.
    /// </summary>
    public void Dispose() => _inner.Dispose();
}
