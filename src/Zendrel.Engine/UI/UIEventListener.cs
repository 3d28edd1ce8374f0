/*
 * Turns the pointer calls that UIPointer sends to an object's handlers into plain delegates, so
 * code can react to them without a behaviour of its own. A caller gets the component through Get
 * and assigns the delegates it needs. Each interface method then invokes the delegate of the same
 * name with the owning object first, and an unset delegate drops the call.
 */
using System.Numerics;

namespace Zendrel.Engine.UI;

/// <summary>Per-object pointer callbacks, each given the object: <c>UIEventListener.Get(button).OnClick = go => ...</c>.</summary>
public sealed class UIEventListener : Behaviour, IPointerHandler
{
    public Action<SceneObject>? OnClick;
    public Action<SceneObject, bool>? OnPress;
    public Action<SceneObject, bool>? OnHover;
    public Action<SceneObject, bool>? OnSelect;
    public Action<SceneObject>? OnDragStart;
    /// <summary>
    /// The movement is in UI units with Y flipped: a screen delta of (0, 10) at a root scale of 2
    /// arrives as (0, -5).
    /// </summary>
    public Action<SceneObject, Vector2>? OnDrag;
    public Action<SceneObject>? OnDragEnd;
    /// <summary>Given this object and the object being dragged.</summary>
    public Action<SceneObject, SceneObject>? OnDragOver;
    public Action<SceneObject, float>? OnScroll;

    /// <summary>The listener of <paramref name="target"/>, added when missing.</summary>
    public static UIEventListener Get(SceneObject target) =>
        target.GetComponent<UIEventListener>() ?? target.AddComponent<UIEventListener>();

    void IPointerHandler.OnClick() => OnClick?.Invoke(SceneObject);
    void IPointerHandler.OnPress(bool isPressed) => OnPress?.Invoke(SceneObject, isPressed);
    void IPointerHandler.OnHover(bool isOver) => OnHover?.Invoke(SceneObject, isOver);
    void IPointerHandler.OnSelect(bool selected) => OnSelect?.Invoke(SceneObject, selected);
    void IPointerHandler.OnDragStart() => OnDragStart?.Invoke(SceneObject);
    void IPointerHandler.OnDrag(Vector2 delta) => OnDrag?.Invoke(SceneObject, delta);
    void IPointerHandler.OnDragEnd() => OnDragEnd?.Invoke(SceneObject);
    void IPointerHandler.OnDragOver(SceneObject dragged) => OnDragOver?.Invoke(SceneObject, dragged);
    void IPointerHandler.OnScroll(float delta) => OnScroll?.Invoke(SceneObject, delta);
}
