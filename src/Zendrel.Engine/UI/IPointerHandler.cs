using System.Numerics;

namespace Zendrel.Engine.UI;

/// <summary>
/// Pointer notifications for the behaviours on an object whose widget carries a collider. Drag deltas are in
/// the design units of the widget's root (Y up). Implement only what is needed.
/// </summary>
public interface IPointerHandler
{
    void OnHover(bool isOver) { }
    void OnPress(bool isPressed) { }
    /// <summary>Press and release on the same object without a drag in between.</summary>
    void OnClick() { }
    void OnDragStart() { }
    void OnDrag(Vector2 delta) { }
    void OnDragEnd() { }
    /// <summary>The pointer, dragging <paramref name="dragged"/>, entered this object.</summary>
    void OnDragOver(SceneObject dragged) { }
    void OnSelect(bool selected) { }
    void OnScroll(float delta) { }
}
