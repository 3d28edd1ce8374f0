/*
 * Implements the renderer's backend and the display in one object whose drawing calls have empty
 * bodies, so a scene can run its whole frame without any pixel work. Members that must return
 * something give back blank objects of the right size, and the display reports a focused, open
 * window of fixed size. No call changes any state, so the order of calls does not matter.
 */
using System.Numerics;
using Zendrel.Engine.Platform;
using Zendrel.Engine.Rendering;

namespace Zendrel.Bench.Scene;

/// <summary>A backend that takes every drawing call and draws nothing, so a frame's cost is the engine's own work.</summary>
sealed class DiscardingBackend(int width = 1280, int height = 720) : IRenderBackend, IDisplay
{
    /// <summary>
    /// Carries only a size, so code that reads a texture's width and height still gets real
    /// numbers.
    /// </summary>
    sealed class Blank(int width, int height) : Texture(width, height);

    sealed class Target(int width, int height) : RenderTarget
    {
        /// <summary>
        /// Created once with the target and returned on each read, so the target keeps one texture
        /// identity.
        /// </summary>
        public override Texture Texture { get; } = new Blank(width, height);
    }

    public int Width => width;
    public int Height => height;
    /// <summary>
    /// Constant answers: focused, not minimised and no close requested, whatever the real desktop
    /// does.
    /// </summary>
    public bool IsFocused => true;
    public bool IsMinimized => false;
    public bool CloseRequested => false;
    public void SetTitle(string title) { }
    public void BeginFrame(Color clear) { }
    public void EndFrame() { }
    public void FillRect(RectF rect, Color color) { }
    public void DrawTexture(Texture texture, RectF source, RectF destination, float rotationDegrees, Vector2 origin, Color tint) { }
    public void DrawNineSlice(Texture texture, RectF source, Borders borders, RectF destination, Color tint) { }
    public void DrawText(Font font, string text, Vector2 position, float size, Color color) { }
    public void DrawText(TextLayout layout, Vector2 position, Color color) { }
    public void PushClip(RectF rect) { }
    public void PushClip(ClipQuad quad) { }
    public void PopClip() { }
    public void SetMaterial(Material? material) { }
    public void BeginCamera(CameraView camera) { }
    public void EndCamera() { }
    public void DrawMesh(Mesh mesh, Material material, Matrix4x4 world, Texture? mainTexture = null) { }
    public RenderTarget CreateRenderTarget(int w, int h) => new Target(w, h);
    public void BeginRenderTarget(RenderTarget target) { }
    public void EndRenderTarget() { }
    public void Release(RenderTarget target) { }
    public void CopyTarget(RenderTarget destination) { }
    public Texture CreateTexture(Image image) => new Blank(image.Width, image.Height);
    public void UpdateTexture(Texture texture, Image image) { }
    public void Release(Texture texture) { }
    /// <summary>
    /// A new image of the texture's size that holds none of its pixels, since uploads are dropped
    /// too.
    /// </summary>
    public Image ReadPixels(Texture texture) => new(texture.Width, texture.Height);
    public Image CaptureScreen() => new(width, height);
    public void Dispose() { }
}
