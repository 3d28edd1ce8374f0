using System.Numerics;

namespace Zendrel.Engine.UI;

public enum UIScrollMovement { Horizontal, Vertical, Unrestricted }

/// <summary>
/// Drags <see cref="Content"/> (the first child unless set) inside the clip rectangle of the panel on the same
/// object. On release the content keeps its momentum, slowing down, and springs back inside the clip when
/// <see cref="RestrictWithinPanel"/>. Drags reach it from its own collider or through <see cref="UIDragScrollView"/>.
/// </summary>
public class UIScrollView : Behaviour, IPointerHandler
{
    /// <summary>Below this speed (units per second) momentum stops.</summary>
    private const float StopSpeed = 5;

    public Transform? Content;
    public UIScrollMovement Movement = UIScrollMovement.Vertical;
    public bool RestrictWithinPanel = true;
    /// <summary>How fast momentum dies: the speed shrinks by e^(-damping x dt).</summary>
    public float MomentumDamping = 4;
    /// <summary>Strength of the spring that pulls the content back inside.</summary>
    public float SpringStrength = 13;
    /// <summary>Units moved per unit of mouse wheel.</summary>
    public float ScrollWheelFactor = 60;

    public event Action? OnDragStarted;
    public event Action? OnDragFinished;
    public event Action? OnStoppedMoving;

    private readonly Stack<Transform> _walk = new();
    private Vector2 _velocity;
    private bool _pressed, _dragging, _moving;
    private int _lastDragFrame = -1;

    public bool IsDragging => _dragging;
    /// <summary>Current speed of the content in units per second.</summary>
    public Vector2 Velocity => _velocity;

    private UIPanel Panel => GetComponent<UIPanel>() ?? throw new InvalidOperationException($"scroll view '{SceneObject.Name}' needs a panel");

    /// <summary>What the view moves: <see cref="Content"/>, else the first child.</summary>
    public Transform? ResolvedContent => Content ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);

    void IPointerHandler.OnPress(bool isPressed) => Press(isPressed);
    void IPointerHandler.OnDragStart() => DragStart();
    void IPointerHandler.OnDrag(Vector2 delta) => Drag(delta);
    void IPointerHandler.OnDragEnd() => DragEnd();
    void IPointerHandler.OnScroll(float delta) => Scroll(delta);

    public void Press(bool pressed)
    {
        _pressed = pressed;
        if (pressed)
        {
            _velocity = Vector2.Zero;
            if (ResolvedContent?.SceneObject.GetComponent<SpringPosition>() is { } spring) spring.Enabled = false;
        }
        else if (!_dragging) RestrictWithinBounds(instant: false);
    }

    public void DragStart()
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _moving = true;
        Notify(OnDragStarted, "drag start");
    }

    public void Drag(Vector2 delta)
    {
        if (!_dragging) return;
        delta = Constrain(delta);
        if (RestrictWithinPanel)
        {
            var outside = ConstrainOffset();
            if (outside.X != 0) delta.X *= 0.5f;
            if (outside.Y != 0) delta.Y *= 0.5f;
        }
        MoveContent(delta);
        float dt = MathF.Max(Time.UnscaledDeltaTime, 1e-4f);
        _velocity = Vector2.Lerp(_velocity, delta / dt, 0.6f);
        _lastDragFrame = Time.FrameCount;
    }

    public void DragEnd()
    {
        if (!_dragging) return;
        _dragging = false;
        Notify(OnDragFinished, "drag end");
    }

    public void Scroll(float delta)
    {
        _velocity = Vector2.Zero;
        MoveContent(Constrain(new Vector2(0, -delta * ScrollWheelFactor)));
        if (RestrictWithinPanel) RestrictWithinBounds(instant: true);
    }

    /// <summary>Stops the content where it is.</summary>
    public void StopMomentum() => _velocity = Vector2.Zero;

    /// <summary>Moves the content back inside the clip rectangle; returns whether it was outside.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var content = ResolvedContent;
        if (content == null) return false;
        var offset = ConstrainOffset();
        if (offset == Vector2.Zero) return false;
        var target = LocalTargetFor(content, offset);
        if (instant) content.LocalPosition = target;
        else SpringPosition.Begin(content.SceneObject, target, SpringStrength);
        return true;
    }

    /// <summary>The bottom-left and top-right of the content's widgets in the panel's local units. Walks the active
    /// part of the content with a stack kept between calls, so that a list at rest costs no allocation per frame.</summary>
    public (Vector2 Min, Vector2 Max)? ContentBounds()
    {
        var content = ResolvedContent;
        if (content == null || !content.SceneObject.ActiveInHierarchy) return null;
        var fromWorld = Transform.WorldToLocalMatrix;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        _walk.Clear();
        _walk.Push(content);
        while (_walk.Count > 0)
        {
            var t = _walk.Pop();
            var components = t.SceneObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is not UIWidget widget || widget.IsDestroyed) continue;
                var (a, b) = widget.LocalCorners(widget.SizeAt(1));
                var toPanel = widget.Transform.LocalToWorldMatrix * fromWorld;
                foreach (var corner in (ReadOnlySpan<Vector2>)[a, b, new(a.X, b.Y), new(b.X, a.Y)])
                {
                    var p = Vector3.Transform(new Vector3(corner, 0), toPanel);
                    min = Vector2.Min(min, new Vector2(p.X, p.Y));
                    max = Vector2.Max(max, new Vector2(p.X, p.Y));
                }
                any = true;
            }
            for (int i = t.ChildCount - 1; i >= 0; i--)
                if (t.GetChild(i) is { SceneObject.ActiveSelf: true } child) _walk.Push(child);
        }
        return any ? (min, max) : null;
    }

    /// <summary>How far the content must move (panel units) to sit inside the clip: top- and left-aligned when it is smaller.</summary>
    public Vector2 ConstrainOffset()
    {
        if (ContentBounds() is not var (min, max)) return Vector2.Zero;
        var (viewMin, viewMax) = Panel.ClipCorners;
        var offset = new Vector2(Axis(min.X, max.X, viewMin.X, viewMax.X, alignHigh: false), Axis(min.Y, max.Y, viewMin.Y, viewMax.Y, alignHigh: true));
        return Constrain(offset);
    }

    protected override void LateUpdate()
    {
        var content = ResolvedContent;
        if (content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (_pressed && _dragging)
        {
            if (_lastDragFrame != Time.FrameCount) _velocity *= MathF.Exp(-20 * dt);
            return;
        }
        if (_pressed || SpringPosition.IsMoving(content.SceneObject)) return;
        if (_velocity.Length() > StopSpeed)
        {
            MoveContent(_velocity * dt);
            bool outside = RestrictWithinPanel && ConstrainOffset() != Vector2.Zero;
            _velocity *= MathF.Exp(-(outside ? MomentumDamping * 4 : MomentumDamping) * dt);
            return;
        }
        _velocity = Vector2.Zero;
        if (RestrictWithinPanel && RestrictWithinBounds(instant: false)) return;
        if (_moving)
        {
            _moving = false;
            Notify(OnStoppedMoving, "stop");
        }
    }

    private static float Axis(float min, float max, float viewMin, float viewMax, bool alignHigh)
    {
        if (max - min <= viewMax - viewMin) return alignHigh ? viewMax - max : viewMin - min;
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0;
    }

    private Vector2 Constrain(Vector2 delta) => Movement switch
    {
        UIScrollMovement.Horizontal => delta with { Y = 0 },
        UIScrollMovement.Vertical => delta with { X = 0 },
        _ => delta,
    };

    /// <summary>Moves the content by a delta in the panel's local units.</summary>
    public void MoveContent(Vector2 delta)
    {
        if (ResolvedContent is not { } content || delta == Vector2.Zero) return;
        content.LocalPosition = LocalTargetFor(content, delta);
        _moving = true;
    }

    private Vector3 LocalTargetFor(Transform content, Vector2 panelDelta)
    {
        var inPanel = Transform.InverseTransformPoint(content.Position) + new Vector3(panelDelta, 0);
        var world = Transform.TransformPoint(inPanel);
        return content.Parent?.InverseTransformPoint(world) ?? world;
    }

    private void Notify(Action? handlers, string what)
    {
        try { handlers?.Invoke(); }
        catch (Exception e) { Log.Error($"a scroll view {what} callback on '{SceneObject.Name}' failed: {e.Message}", e); }
    }
}
