using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Shakes a camera by moving its viewport's origin: every 1/<see cref="fps"/> s to a random point from
/// -<see cref="shakeDelta"/> to 2·<see cref="shakeDelta"/> in x and y, for <see cref="shakeTime"/> s; then
/// the viewport is whole again and the settings are back to their defaults.
/// </summary>
[LuaBind]
public class ShakeCamera : Behaviour
{
    const float DefaultShakeTime = 1.3f, DefaultFps = 45, DefaultFrameTime = 0.02f, DefaultShakeDelta = 0.0055f;

    public Camera? cam;
    public bool isshakeCamera;
    /// <summary>Seconds of shaking left.</summary>
    [LuaHide] public float shakeTime = DefaultShakeTime;
    /// <summary>Viewport moves per second.</summary>
    [LuaHide] public float fps = DefaultFps;
    /// <summary>Seconds gathered since the last move.</summary>
    [LuaHide] public float frameTime = DefaultFrameTime;
    /// <summary>Size of a move, as a fraction of the screen.</summary>
    [LuaHide] public float shakeDelta = DefaultShakeDelta;

    readonly Random _random = new();

    [LuaHide]
    public ShakeCamera() { }

    public void BindCamera(Camera? camera) => cam = camera;

    /// <summary>Starts shaking with the current settings.</summary>
    public void SetShakeCamera() => isshakeCamera = true;

    /// <summary>On: shakes with moves of <paramref name="force"/> (the time is not used). Off: stops at once.</summary>
    public void SetShake(bool on, float time, float force)
    {
        if (!on)
        {
            Reset();
            return;
        }
        shakeDelta = force;
        isshakeCamera = true;
    }

    /// <summary>Stops shaking: the whole viewport and the default settings.</summary>
    public void Reset()
    {
        if (cam != null) cam.Viewport = new RectF(0, 0, 1, 1);
        isshakeCamera = false;
        (shakeTime, fps, frameTime, shakeDelta) = (DefaultShakeTime, DefaultFps, DefaultFrameTime, DefaultShakeDelta);
    }

    protected override void Update()
    {
        if (!isshakeCamera) return;
        float dt = Time.DeltaTime;
        shakeTime -= dt;
        if (shakeTime <= 0)
        {
            Reset();
            return;
        }
        frameTime += dt;
        if (frameTime <= 1 / fps) return;
        frameTime = 0;
        if (cam != null) cam.Viewport = new RectF(Offset(), Offset(), 1, 1);
    }

    float Offset() => shakeDelta * (3 * _random.NextSingle() - 1);
}
