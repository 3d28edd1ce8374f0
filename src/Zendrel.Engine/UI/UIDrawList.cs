using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

/// <summary>
/// The visible widgets of one root in drawing order (panel depth, panel order, widget depth, hierarchy order),
/// each with its screen rectangle, inherited alpha and panel clip. Pointer hits walk it backwards.
/// </summary>
internal sealed class UIDrawList
{
    internal struct Entry
    {
        public UIWidget Widget;
        public RectF Screen;
        public RectF Clip;
        public bool Clipped;
        public float Alpha;
        public int PanelDepth;
        public int PanelOrder;
        public int Order;
    }

    private readonly List<Entry> _entries = [];
    private int _panelCount;
    private int _order;
    private UIRoot _root = null!;
    private Matrix4x4 _rootFromWorld;
    private int _screenWidth, _screenHeight;
    private float _scale;

    public IReadOnlyList<Entry> Entries => _entries;
    public float Scale => _scale;

    private static readonly Comparison<Entry> DrawOrder = (a, b) =>
    {
        int c = a.PanelDepth.CompareTo(b.PanelDepth);
        if (c == 0) c = a.PanelOrder.CompareTo(b.PanelOrder);
        if (c == 0) c = a.Widget.Depth.CompareTo(b.Widget.Depth);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    public void Build(UIRoot root, int screenWidth, int screenHeight)
    {
        _entries.Clear();
        _panelCount = 0;
        _order = 0;
        _root = root;
        _rootFromWorld = root.Transform.WorldToLocalMatrix;
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _scale = root.ScaleFor(screenWidth, screenHeight);
        var rootPanel = root.GetComponent<UIPanel>();
        Visit(root.Transform, 1f, rootPanel?.Depth ?? 0, 0, default, false);
        _entries.Sort(DrawOrder);
    }

    /// <summary>The screen rectangle of a local-unit rectangle of <paramref name="transform"/>.</summary>
    public RectF ScreenRect(Transform transform, Vector2 min, Vector2 max)
    {
        var toRoot = transform.LocalToWorldMatrix * _rootFromWorld;
        var a = Corner(min.X, min.Y, toRoot);
        var b = Corner(max.X, max.Y, toRoot);
        var c = Corner(min.X, max.Y, toRoot);
        var d = Corner(max.X, min.Y, toRoot);
        return RectF.FromEdges(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    private Vector2 Corner(float x, float y, Matrix4x4 toRoot)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), toRoot);
        return _root.ToScreen(new Vector2(p.X, p.Y), _screenWidth, _screenHeight);
    }

    private void Visit(Transform transform, float alpha, int panelDepth, int panelOrder, RectF clip, bool clipped)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIPanel panel || !panel.IsActiveAndEnabled) continue;
            alpha *= panel.Alpha;
            if (transform != _root.Transform)
            {
                panelDepth = panel.Depth;
                panelOrder = ++_panelCount;
            }
            if (panel.Clipping)
            {
                var (min, max) = panel.ClipCorners;
                var rect = ScreenRect(transform, min, max);
                clip = clipped ? clip.Intersect(rect) : rect;
                clipped = true;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIWidget widget || !widget.IsActiveAndEnabled) continue;
            float widgetAlpha = alpha * widget.Alpha;
            var (min, max) = widget.LocalCorners(widget.SizeAt(_scale));
            _entries.Add(new Entry
            {
                Widget = widget, Screen = ScreenRect(transform, min, max), Clip = clip, Clipped = clipped,
                Alpha = Math.Clamp(widgetAlpha, 0, 1), PanelDepth = panelDepth, PanelOrder = panelOrder, Order = _order++,
            });
            alpha = widgetAlpha;
        }
        for (int i = 0; i < transform.ChildCount; i++)
            Visit(transform.GetChild(i), alpha, panelDepth, panelOrder, clip, clipped);
    }

    /// <summary>Draws every entry, switching clip rectangles as the panels change.</summary>
    public void Draw(UIDrawContext context)
    {
        var backend = context.Backend;
        bool pushed = false;
        RectF current = default;
        foreach (var entry in _entries)
        {
            if (entry.Alpha <= 0) continue;
            if (entry.Clipped && entry.Screen.Intersect(entry.Clip).IsEmpty && !entry.Screen.IsEmpty) continue;
            if (pushed && (!entry.Clipped || entry.Clip != current))
            {
                backend.PopClip();
                pushed = false;
            }
            if (entry.Clipped && !pushed)
            {
                backend.PushClip(entry.Clip);
                current = entry.Clip;
                pushed = true;
            }
            var color = entry.Widget.Color;
            color = color.WithAlpha((byte)MathF.Round(color.A * entry.Alpha));
            float fill = Math.Clamp(entry.Widget.FillAmount, 0, 1);
            if (fill <= 0) continue;
            if (fill < 1) backend.PushClip(entry.Screen with { Width = entry.Screen.Width * fill });
            entry.Widget.Draw(context, entry.Screen, color);
            if (fill < 1) backend.PopClip();
        }
        if (pushed) backend.PopClip();
    }

    /// <summary>The topmost widget with a collider whose rectangle (within its clip) holds <paramref name="screen"/>;
    /// widgets disabled or destroyed since the list was built are passed over.</summary>
    public UIWidget? HitTest(Vector2 screen)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (!entry.Screen.Contains(screen) || (entry.Clipped && !entry.Clip.Contains(screen))) continue;
            if (entry.Widget.IsActiveAndEnabled && entry.Widget.CatchesPointer) return entry.Widget;
        }
        return null;
    }
}
