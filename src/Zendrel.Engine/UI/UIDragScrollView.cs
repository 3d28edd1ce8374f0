using System.Numerics;

namespace Zendrel.Engine.UI;

/// <summary>Passes the presses, drags and wheel on this object's collider to a scroll view (the nearest one above unless set).</summary>
public class UIDragScrollView : Behaviour, IPointerHandler
{
    public UIScrollView? ScrollView;

    private UIScrollView? Resolved
    {
        get
        {
            if (ScrollView != null) return ScrollView;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<UIScrollView>() is { } found) return ScrollView = found;
            return null;
        }
    }

    void IPointerHandler.OnPress(bool isPressed) => Resolved?.Press(isPressed);
    void IPointerHandler.OnDragStart() => Resolved?.DragStart();
    void IPointerHandler.OnDrag(Vector2 delta) => Resolved?.Drag(delta);
    void IPointerHandler.OnDragEnd() => Resolved?.DragEnd();
    void IPointerHandler.OnScroll(float delta) => Resolved?.Scroll(delta);
}
