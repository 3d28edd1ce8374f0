/*
 * Subscribes to the drag events on the first enable that finds a scroll view, then switches the
 * target on and off with each drag until destroyed.
 */
using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>Shows <see cref="mTarget"/> while the scroll view is dragged.</summary>
[LuaBind]
public class UIScrollViewEvent : Behaviour
{
    public SceneObject? mTarget;
    /// <summary>The scroll view of this object when not set.</summary>
    public UIScrollView? _scrollView;

    /// <summary>
    /// Stays true while disabled, since only OnDestroy unsubscribes; without it every re-enable
    /// would add the handlers again.
    /// </summary>
    bool _subscribed;

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _scrollView ??= GetComponent<UIScrollView>();
        // Leaves _subscribed false, so the next enable looks for a view again.
        if (_scrollView == null) return;
        _scrollView.OnDragStarted += DragStarted;
        _scrollView.OnDragFinished += DragFinished;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed || _scrollView == null) return;
        _scrollView.OnDragStarted -= DragStarted;
        _scrollView.OnDragFinished -= DragFinished;
    }

    void DragStarted() => mTarget?.SetActive(true);

    void DragFinished() => mTarget?.SetActive(false);
}
