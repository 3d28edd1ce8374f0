using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Scrolls a UI texture: the origin of its UV rectangle is the time gathered so far times
/// (<see cref="speedX"/>, <see cref="speedY"/>), its size the one it first had.
/// </summary>
[LuaBind]
public class UVTextureMove : Behaviour
{
    /// <summary>The texture scrolled; the one on this object when not set.</summary>
    public UITexture? uiTexture;
    public float speedX = 0.1f;
    public float speedY = 0.1f;

    float _time;
    UITexture? _sized;
    float _width, _height;

    [LuaHide]
    public UVTextureMove() { }

    /// <summary>Sets the time gathered; the next frame scrolls on from there.</summary>
    public void SetOffsetTime(float time) => _time = time;

    public float GetOffsetTime() => _time;

    protected override void Start()
    {
        uiTexture ??= GetComponent<UITexture>();
        if (uiTexture == null) Log.Error("UVTextureMove on '" + SceneObject.Name + "' has no UI texture to scroll");
    }

    protected override void Update()
    {
        if (uiTexture == null || uiTexture.IsDestroyed) return;
        if (!ReferenceEquals(_sized, uiTexture))
        {
            _sized = uiTexture;
            (_width, _height) = (uiTexture.UVRect.Width, uiTexture.UVRect.Height);
        }
        _time += Time.DeltaTime;
        uiTexture.UVRect = new RectF(_time * speedX, _time * speedY, _width, _height);
    }
}
