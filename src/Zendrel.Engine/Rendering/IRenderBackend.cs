using System.Numerics;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// Everything the engine draws with. 2D coordinates are pixels of the current target, Y down.
/// Calls between <see cref="BeginFrame"/> and <see cref="EndFrame"/> draw on the screen, or on a render target
/// between <see cref="BeginRenderTarget"/> and <see cref="EndRenderTarget"/>.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Size of the screen surface in pixels.</summary>
    int Width { get; }
    int Height { get; }

    void BeginFrame(Color clear);
    void EndFrame();

    void FillRect(RectF rect, Color color);

    /// <summary>
    /// Draws the <paramref name="source"/> part of <paramref name="texture"/> into <paramref name="destination"/>,
    /// rotated clockwise by <paramref name="rotationDegrees"/> about <paramref name="origin"/> (pixels from the
    /// destination's top-left). A negative source width or height mirrors the image.
    /// </summary>
    void DrawTexture(Texture texture, RectF source, RectF destination, float rotationDegrees, Vector2 origin, Color tint);

    void DrawNineSlice(Texture texture, RectF source, Borders borders, RectF destination, Color tint);

    /// <summary>Draws one unwrapped block of text with its top-left at <paramref name="position"/>.</summary>
    void DrawText(Font font, string text, Vector2 position, float size, Color color);

    /// <summary>Draws laid-out text with the layout origin at <paramref name="position"/>.</summary>
    void DrawText(TextLayout layout, Vector2 position, Color color);

    /// <summary>Limits drawing to <paramref name="rect"/> within the current clip, until the matching <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);
    /// <summary>Limits drawing to the convex <paramref name="quad"/> (at any angle) within the current clip, until the matching <see cref="PopClip"/>.</summary>
    void PushClip(ClipQuad quad);
    void PopClip();

    /// <summary>
    /// 2D drawing from now on goes through <paramref name="material"/>'s shader with its values, the drawn texture
    /// standing for its main texture; null goes back to the plain textured shader.
    /// </summary>
    void SetMaterial(Material? material);

    void BeginCamera(CameraView camera);
    void EndCamera();
    /// <summary>Draws a mesh; <paramref name="mainTexture"/>, when given, stands for the material's main texture.</summary>
    void DrawMesh(Mesh mesh, Material material, Matrix4x4 world, Texture? mainTexture = null);

    /// <summary>A target to draw into; its texture samples smoothly between texels and clamps at its edges.</summary>
    RenderTarget CreateRenderTarget(int width, int height);
    void BeginRenderTarget(RenderTarget target);
    void EndRenderTarget();
    void Release(RenderTarget target);

    /// <summary>
    /// Copies what the current target holds so far, the whole of it scaled (filtered) to the size of
    /// <paramref name="destination"/>, into it; the clips and the material in force stay as they were.
    /// </summary>
    void CopyTarget(RenderTarget destination);

    /// <summary>A texture of a copy of <paramref name="image"/>'s pixels: the image may change or go afterwards.</summary>
    Texture CreateTexture(Image image);
    /// <summary>Replaces the texture's pixels with a copy of the image's; the image must have the texture's size.</summary>
    void UpdateTexture(Texture texture, Image image);
    void Release(Texture texture);

    /// <summary>A copy of the texture's pixels, rows top to bottom.</summary>
    Image ReadPixels(Texture texture);

    /// <summary>The screen as it was at the end of the last frame.</summary>
    Image CaptureScreen();
}
