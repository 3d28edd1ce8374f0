/*
 * Renders on the CPU by passing each draw to SoftwareRasterizer with the surface in use: the
 * innermost open render target, or the screen when none is open. BeginFrame resets the shared
 * state, which is the target stack, the camera and the screen's clips, and EndFrame copies the
 * screen into a kept frame for CaptureScreen. Meshes can be drawn only between BeginCamera and
 * EndCamera, since DrawMesh needs the stored viewport and matrix. Textures pass through Own, which
 * rejects those of another backend and those already released.
 */
using System.Numerics;
using Zendrel.Engine.Platform;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// A backend with no GPU and no window: everything is drawn by a software rasteriser into a CPU framebuffer,
/// so a screenshot shows the same layout as the window. Its display size is fixed until <see cref="Resize"/>.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend, IDisplay
{
    /// <summary>
    /// The size is fixed by the first image, but the image itself can be swapped, so UpdateTexture
    /// changes the pixels while callers keep the same texture object.
    /// </summary>
    private sealed class HeadlessTexture(Image image) : Texture(image.Width, image.Height)
    {
        public Image Image { get; set; } = image;
    }

    private sealed class HeadlessRenderTarget(SoftwareSurface surface) : RenderTarget
    {
        public SoftwareSurface Surface { get; } = surface;
        /// <summary>
        /// Built around the image the surface gives as its colour, with no copy made here, so the
        /// texture can be drawn elsewhere without a read-back step.
        /// </summary>
        public override Texture Texture { get; } = new HeadlessTexture(surface.Color);
    }

    /// <summary>
    /// Render targets may nest; the top one receives the drawing, and the screen does when the
    /// stack is empty.
    /// </summary>
    private readonly Stack<SoftwareSurface> _targets = new();
    private SoftwareSurface _screen;
    /// <summary>
    /// Null until the first EndFrame. The buffer is reused between frames, so it is handed out only
    /// as a clone.
    /// </summary>
    private Image? _lastFrame;
    /// <summary>
    /// Set from BeginCamera to EndCamera; null means DrawMesh is not allowed. The matrix is view
    /// times projection.
    /// </summary>
    private (PixelRect Viewport, Matrix4x4 ViewProjection)? _camera;

    public HeadlessBackend(int width = 1280, int height = 720)
    {
        _screen = new SoftwareSurface(width, height);
    }

    public int Width => _screen.Width;
    public int Height => _screen.Height;
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public bool CloseRequested { get; set; }
    public string Title { get; private set; } = "";

    public void SetTitle(string title) => Title = title;

    /// <summary>Changes the screen size; the next frame starts on a fresh framebuffer.</summary>
    public void Resize(int width, int height)
    {
        // Only the screen surface is replaced. The kept frame stays, so CaptureScreen returns the
        // old size until the next EndFrame.
        if (_targets.Count > 0) throw new InvalidOperationException("cannot resize while drawing into a render target");
        _screen = new SoftwareSurface(width, height);
    }

    private SoftwareSurface Current => _targets.Count > 0 ? _targets.Peek() : _screen;

    public void BeginFrame(Color clear)
    {
        // Targets, camera and clips left by a frame that stopped halfway would otherwise carry
        // over into this one.
        _targets.Clear();
        _camera = null;
        _screen.ResetClips();
        _screen.ClearColor(_screen.Bounds, clear);
        _screen.ClearDepth(_screen.Bounds);
    }

    public void EndFrame()
    {
        if (_targets.Count > 0) throw new InvalidOperationException("EndFrame inside a render target");
        var frame = _screen.Color;
        // With an unchanged size the pixels go into the existing buffer, which saves an allocation
        // per frame; the first frame and the first after a size change clone instead.
        if (_lastFrame is { } last && last.Width == frame.Width && last.Height == frame.Height) frame.Pixels.CopyTo(last.Pixels, 0);
        else _lastFrame = frame.Clone();
    }

    public void FillRect(RectF rect, Color color) => SoftwareRasterizer.FillRect(Current, rect, color);

    public void DrawTexture(Texture texture, RectF source, RectF destination, float rotationDegrees, Vector2 origin, Color tint) =>
        SoftwareRasterizer.DrawImage(Current, Own(texture).Image, source, destination, rotationDegrees, origin, tint);

    public void DrawNineSlice(Texture texture, RectF source, Borders borders, RectF destination, Color tint)
    {
        var image = Own(texture).Image;
        Span<(RectF Source, RectF Destination)> parts = stackalloc (RectF, RectF)[NineSlice.MaxParts];
        // Split fills the stack buffer and returns how many parts it holds; only those are drawn,
        // without rotation.
        int count = NineSlice.Split(source, borders, destination, parts);
        for (int i = 0; i < count; i++)
            SoftwareRasterizer.DrawImage(Current, image, parts[i].Source, parts[i].Destination, 0, Vector2.Zero, tint);
    }

    public void DrawText(Font font, string text, Vector2 position, float size, Color color) =>
        DrawText(TextLayout.Create(font, text, size, TextLayoutOptions.Default), position, color);

    public void DrawText(TextLayout layout, Vector2 position, Color color)
    {
        // The layout's clip is relative to its origin, so it moves with the text. The pop below
        // depends on the same condition, which keeps the clip stack balanced.
        if (layout.Clip is { } clip) PushClip(clip with { X = clip.X + position.X, Y = clip.Y + position.Y });
        foreach (var placed in layout.Glyphs)
        {
            // A glyph with an empty source has no pixels to draw.
            if (placed.Glyph.Source.IsEmpty) continue;
            var destination = placed.Destination;
            SoftwareRasterizer.DrawImage(Current, layout.Font.Pages[placed.Glyph.Page].Image, placed.Glyph.Source,
                destination with { X = destination.X + position.X, Y = destination.Y + position.Y }, 0, Vector2.Zero, color);
        }
        if (layout.Clip is not null) PopClip();
    }

    public void PushClip(RectF rect) => Current.PushClip(PixelRect.Covering(rect));

    public void PushClip(ClipQuad quad) => Current.PushClip(quad);

    /// <summary>No shader runs here: whatever the material, everything draws with the plain textured shader.</summary>
    public void SetMaterial(Material? material) { }

    public void PopClip() => Current.PopClip();

    public void BeginCamera(CameraView camera)
    {
        // The viewport is worked out from the current surface's size, so a render target must be
        // begun before its camera.
        var surface = Current;
        var viewport = PixelRect.Covering(camera.PixelViewport(surface.Width, surface.Height));
        if (camera.Clear == CameraClear.ColorAndDepth) surface.ClearColor(viewport, camera.ClearColor);
        if (camera.Clear != CameraClear.Nothing) surface.ClearDepth(viewport);
        // The height is taken as at least 1 so that an empty viewport does not divide by zero. A
        // 1280x720 viewport gives about 1.78.
        float aspect = (float)(viewport.X1 - viewport.X0) / Math.Max(1, viewport.Y1 - viewport.Y0);
        // System.Numerics multiplies row vectors, so the view comes first, and DrawMesh puts the
        // world matrix to the left of this product.
        _camera = (viewport, camera.ViewMatrix() * camera.ProjectionMatrix(aspect));
    }

    public void EndCamera() => _camera = null;

    public void DrawMesh(Mesh mesh, Material material, Matrix4x4 world, Texture? mainTexture = null)
    {
        if (_camera is not { } camera) throw new InvalidOperationException("DrawMesh outside BeginCamera/EndCamera");
        // Checks array lengths and indices before rasterising; a mesh whose arrays were already
        // found valid returns at once.
        mesh.Validate();
        var shader = ShaderLibrary.Resolve(material.ShaderName);
        // The texture passed in wins over the material's. With neither, the rasteriser gets null.
        var texture = (mainTexture ?? material.MainTexture) is { } t ? Own(t).Image : null;
        SoftwareRasterizer.DrawMesh(Current, camera.Viewport, world * camera.ViewProjection, mesh, shader, texture, material);
    }

    public RenderTarget CreateRenderTarget(int width, int height) => new HeadlessRenderTarget(new SoftwareSurface(width, height));

    public void BeginRenderTarget(RenderTarget target)
    {
        var own = target as HeadlessRenderTarget ?? throw new ArgumentException("render target belongs to another backend");
        if (own.Texture.IsReleased) throw new ObjectDisposedException(nameof(RenderTarget));
        // Clips and depth start afresh but colour is kept, so a target begun again is drawn over
        // what it already holds.
        own.Surface.ResetClips();
        own.Surface.ClearDepth(own.Surface.Bounds);
        _targets.Push(own.Surface);
    }

    public void EndRenderTarget()
    {
        if (_targets.Count == 0) throw new InvalidOperationException("EndRenderTarget without BeginRenderTarget");
        // The surface below becomes current again with its own clips as they were.
        _targets.Pop();
    }

    /// <summary>
    /// Only marks the texture; beginning the target, copying into it or drawing its texture then
    /// throws.
    /// </summary>
    public void Release(RenderTarget target) => target.Texture.IsReleased = true;

    public void CopyTarget(RenderTarget destination)
    {
        var own = destination as HeadlessRenderTarget ?? throw new ArgumentException("render target belongs to another backend");
        if (own.Texture.IsReleased) throw new ObjectDisposedException(nameof(RenderTarget));
        var source = Current;
        if (ReferenceEquals(source, own.Surface)) throw new ArgumentException("a target cannot be copied into itself");
        own.Surface.ResetClips();
        // Emptied first so that old contents cannot remain beneath transparent parts of the
        // source.
        own.Surface.ClearColor(own.Surface.Bounds, default);
        SoftwareRasterizer.DrawImage(own.Surface, source.Color, new RectF(0, 0, source.Width, source.Height),
            new RectF(0, 0, own.Surface.Width, own.Surface.Height), 0, Vector2.Zero, Color.White);
    }

    public Texture CreateTexture(Image image) => new HeadlessTexture(image.Clone());

    public void UpdateTexture(Texture texture, Image image)
    {
        var own = Own(texture);
        // The texture's width and height cannot change after creation, so an image of another size
        // is refused.
        if (image.Width != own.Width || image.Height != own.Height)
            throw new ArgumentException($"image of {image.Width}x{image.Height} does not match texture of {own.Width}x{own.Height}");
        own.Image = image.Clone();
    }

    /// <summary>
    /// Goes through Own, so releasing a texture twice throws.
    /// </summary>
    public void Release(Texture texture) => Own(texture).IsReleased = true;

    public Image ReadPixels(Texture texture) => Own(texture).Image.Clone();

    /// <summary>
    /// Before any frame has ended there is no kept frame, so the screen's present contents are
    /// returned.
    /// </summary>
    public Image CaptureScreen() => (_lastFrame ?? _screen.Color).Clone();

    public void Dispose() { }

    private static HeadlessTexture Own(Texture texture)
    {
        var own = texture as HeadlessTexture ?? throw new ArgumentException("texture belongs to another backend");
        if (own.IsReleased) throw new ObjectDisposedException(nameof(Texture), "texture was released");
        return own;
    }
}
