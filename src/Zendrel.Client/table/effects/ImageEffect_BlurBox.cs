/*
 * Blurs by bouncing the picture between two small render targets kept from frame to frame.
 * RenderImage sizes both through Ensure, copies the screen into _front and swaps the pair after
 * each pass, so _front holds the newest result when it is drawn back. OnDestroy frees them through
 * the backend that RenderImage last stored.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel;

/// <summary>
/// A full-screen box blur on its camera: what the camera drew is copied at one eighth of the screen's width and
/// height, blurred by <see cref="Iterations"/> four-tap cone passes whose offset is <see cref="BlurSize"/>·pass + 0.5
/// texels, and drawn back over the camera's viewport.
/// </summary>
public class ImageEffect_BlurBox : ImageEffect
{
    const int Divisor = 8;

    public float BlurSize = 0.5f;
    public int Iterations = 2;

    readonly Material _cone = new(BuiltInPrograms.BlurBoxCone);
    RenderTarget? _front, _back;
    IRenderBackend? _backend;

    protected override void RenderImage(IRenderBackend backend, RectF viewport)
    {
        _backend = backend;
        // The floor of 1 keeps a screen under 8 pixels from asking for an empty target; 1920×1080
        // gives 240×135.
        int width = Math.Max(1, backend.Width / Divisor), height = Math.Max(1, backend.Height / Divisor);
        Ensure(backend, ref _front, width, height);
        Ensure(backend, ref _back, width, height);
        var whole = new RectF(0, 0, width, height);
        backend.CopyTarget(_front!);
        _cone.SetVector("_MainTex_TexelSize", new Vector4(1f / width, 1f / height, width, height));
        for (int pass = 0; pass < Iterations; pass++)
        {
            // The default settings give offsets 0.5 and then 1.0, so later passes reach wider.
            _cone.SetFloat("_BlurOffset", BlurSize * pass + 0.5f);
            backend.BeginRenderTarget(_back!);
            backend.SetMaterial(_cone);
            backend.DrawTexture(_front!.Texture, whole, whole, 0, Vector2.Zero, Color.White);
            backend.SetMaterial(null);
            backend.EndRenderTarget();
            (_front, _back) = (_back, _front);
        }
        // Brings the viewport from screen pixels to target pixels: at 1920 wide, sx is 0.125 and x
        // 960 becomes 120.
        float sx = (float)width / backend.Width, sy = (float)height / backend.Height;
        var source = new RectF(viewport.X * sx, viewport.Y * sy, viewport.Width * sx, viewport.Height * sy);
        backend.DrawTexture(_front!.Texture, source, viewport, 0, Vector2.Zero, Color.White);
    }

    static void Ensure(IRenderBackend backend, ref RenderTarget? target, int width, int height)
    {
        // Reused until the size changes or its texture has been released.
        if (target is { Texture.IsReleased: false } && target.Width == width && target.Height == height) return;
        if (target != null) backend.Release(target);
        target = backend.CreateRenderTarget(width, height);
    }

    protected override void OnDestroy()
    {
        if (_front != null) _backend?.Release(_front);
        if (_back != null) _backend?.Release(_back);
        (_front, _back) = (null, null);
    }
}
