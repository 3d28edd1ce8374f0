namespace Zendrel.Engine.Rendering;

/// <summary>
/// A pass over what its camera drew (a component beside the <see cref="Camera"/>): once the camera's renderers are
/// drawn, <see cref="RenderImage"/> may read the target with <see cref="IRenderBackend.CopyTarget"/> and draw over the
/// camera's viewport. Effects on one camera run in the order they were enabled.
/// </summary>
public abstract class ImageEffect : Behaviour
{
    Camera? _camera;

    protected sealed override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        _camera?.ImageEffects.Add(this);
    }

    protected sealed override void OnDisable()
    {
        _camera?.ImageEffects.Remove(this);
        _camera = null;
    }

    /// <summary>Redraws the camera's <paramref name="viewport"/> (target pixels, Y down) in the current target.</summary>
    protected internal abstract void RenderImage(IRenderBackend backend, RectF viewport);
}
