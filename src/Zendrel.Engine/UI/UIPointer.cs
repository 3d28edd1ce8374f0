using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using Zendrel.Engine.Input;

namespace Zendrel.Engine.UI;

/// <summary>
/// The mouse (finger 0) over the UI: once per frame it finds the topmost widget with a collider under the
/// pointer and tells the objects involved about hover, press, click, drags, selection and the wheel.
/// </summary>
public static class UIPointer
{
    /// <summary>Screen pixels the pointer must travel while pressed before a drag starts.</summary>
    public const float DragThreshold = 6;

    private sealed class State
    {
        public int Frame = -1;
        public SceneObject? Hovered, Pressed, Selected, DraggedOver;
        public bool Dragging;
        public Vector2 PressPosition, LastPosition;
        public float PressScale = 1;
    }

    private static readonly ConditionalWeakTable<EngineHost, State> States = new();

    private static State Current => States.GetValue(EngineHost.Require(), _ => new State());

    public static SceneObject? HoveredObject => Live(Current.Hovered);
    public static SceneObject? PressedObject => Live(Current.Pressed);
    public static bool IsDragging => Current.Dragging && PressedObject != null;

    /// <summary>The object that took the last press (a text input keeps the keyboard while selected).</summary>
    public static SceneObject? SelectedObject
    {
        get => Live(Current.Selected);
        set => Select(Current, value);
    }

    /// <summary>The topmost widget with a collider under a screen pixel, across all roots, as they are now.</summary>
    public static UIWidget? Raycast(Vector2 screen)
    {
        var lists = EngineHost.Require().UILists;
        lists.Build(Time.FrameCount, Screen.Width, Screen.Height);
        return lists.HitTest(screen);
    }

    /// <summary>The pointer's hit test: against what was drawn last frame, else the roots as they are now.</summary>
    private static SceneObject? HitAt(Vector2 screen)
    {
        var lists = EngineHost.Require().UILists;
        lists.ForPointer(Time.FrameCount, Screen.Width, Screen.Height);
        return lists.HitTest(screen)?.SceneObject;
    }

    /// <summary>A screen pixel in the local units of <paramref name="transform"/>, through the root above it.</summary>
    public static Vector2 ScreenToLocal(Transform transform, Vector2 screen)
    {
        var root = FindRoot(transform) ?? throw new InvalidOperationException($"'{transform.Name}' is not under a UI root");
        return root.ScreenToLocal(transform, screen, Screen.Width, Screen.Height);
    }

    /// <summary>
    /// Runs once per frame, from the first UI root to update. The left button's presses and releases since the last
    /// frame are handled in order at their own positions, so a click shorter than a frame is still a click.
    /// </summary>
    internal static void ProcessFrame()
    {
        var state = Current;
        if (state.Frame == Time.FrameCount) return;
        state.Frame = Time.FrameCount;
        state.Pressed = Live(state.Pressed);

        var events = EngineHost.Require().Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.IsButton || e.Button != MouseButton.Left) continue;
            if (e.IsDown) Press(state, e.Position);
            else Release(state, e.Position);
        }

        var position = Input.Input.MousePosition;
        bool held = Input.Input.GetMouseButton(MouseButton.Left);
        var hit = HitAt(position);
        if (held && state.Pressed is { } pressed) Drag(state, pressed, position, hit);
        if (!held) SetHover(state, hit);
        state.LastPosition = position;

        float wheel = Input.Input.MouseWheel;
        if (wheel != 0) Send(hit, wheel, static (h, w) => h.OnScroll(w));
    }

    private static void Press(State state, Vector2 position)
    {
        var hit = HitAt(position);
        SetHover(state, hit);
        state.Pressed = hit;
        state.Dragging = false;
        state.DraggedOver = null;
        state.PressPosition = state.LastPosition = position;
        state.PressScale = hit != null && FindRoot(hit.Transform) is { } root ? root.ScaleFor(Screen.Width, Screen.Height) : 1;
        Select(state, hit);
        Send(hit, true, static (h, v) => h.OnPress(v));
    }

    private static void Release(State state, Vector2 position)
    {
        if (Live(state.Pressed) is not { } released) return;
        var hit = HitAt(position);
        Drag(state, released, position, hit);
        bool dragged = state.Dragging;
        state.Pressed = null;
        state.Dragging = false;
        state.LastPosition = position;
        Send(released, false, static (h, v) => h.OnPress(v));
        if (dragged) Send(released, static h => h.OnDragEnd());
        else if (hit == released) Send(released, static h => h.OnClick());
    }

    /// <summary>Starts a drag once the pointer has moved far enough from the press, then reports movement and what it is over.</summary>
    private static void Drag(State state, SceneObject pressed, Vector2 position, SceneObject? hit)
    {
        if (!state.Dragging && Vector2.Distance(position, state.PressPosition) >= DragThreshold)
        {
            state.Dragging = true;
            Send(pressed, static h => h.OnDragStart());
        }
        if (!state.Dragging) return;
        var delta = position - state.LastPosition;
        if (delta != Vector2.Zero) Send(pressed, new Vector2(delta.X, -delta.Y) / state.PressScale, static (h, d) => h.OnDrag(d));
        state.LastPosition = position;
        if (hit != state.DraggedOver)
        {
            state.DraggedOver = hit;
            Send(hit, pressed, static (h, p) => h.OnDragOver(p));
        }
    }

    private static void SetHover(State state, SceneObject? hit)
    {
        var before = Live(state.Hovered);
        if (before == hit) return;
        state.Hovered = hit;
        Send(before, false, static (h, v) => h.OnHover(v));
        Send(hit, true, static (h, v) => h.OnHover(v));
    }

    private static void Select(State state, SceneObject? target)
    {
        var before = Live(state.Selected);
        if (before == target) return;
        state.Selected = target;
        Send(before, false, static (h, v) => h.OnSelect(v));
        Send(target, true, static (h, v) => h.OnSelect(v));
    }

    private static UIRoot? FindRoot(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<UIRoot>() is { } root) return root;
        return null;
    }

    private static SceneObject? Live(SceneObject? obj) => obj is { IsDestroyed: false, ActiveInHierarchy: true } ? obj : null;

    private static void Send(SceneObject? target, Action<IPointerHandler> call) => Send(target, call, static (h, c) => c(h));

    /// <summary>Calls every live behaviour of <paramref name="target"/> that handles the pointer.</summary>
    private static void Send<T>(SceneObject? target, T argument, Action<IPointerHandler, T> call)
    {
        if (target == null) return;
        var components = target.Components;
        int count = 0;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPointerHandler and Behaviour { IsActiveAndEnabled: true }) count++;
        if (count == 0) return;
        // A copy, since a handler may add or remove components; pooled, so a drag costs no allocation per frame.
        var handlers = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            int n = 0;
            for (int i = 0; i < components.Count && n < count; i++)
                if (components[i] is IPointerHandler and Behaviour { IsActiveAndEnabled: true }) handlers[n++] = components[i];
            for (int i = 0; i < n; i++)
            {
                var handler = handlers[i];
                if (handler is Behaviour { IsActiveAndEnabled: false }) continue;
                try { call((IPointerHandler)handler, argument); }
                catch (Exception e) { Log.Error($"{handler.GetType().Name} on '{target.Name}' failed handling the pointer: {e.Message}", e); }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(handlers, clearArray: true);
        }
    }
}
