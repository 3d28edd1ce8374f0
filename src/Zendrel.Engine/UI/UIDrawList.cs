using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

/// <summary>
/// The visible widgets of one root in drawing order (panel depth, panel order, widget depth, hierarchy order),
/// each with its screen rectangle and turn, inherited alpha and the clipping panels above it. A clipping panel
/// cuts along its clip rectangle as it lies on screen, at any angle, within the clips above it. Pointer hits
/// walk the list backwards.
/// </summary>
internal sealed class UIDrawList
{
    internal struct Entry
    {
        public UIWidget Widget;
        /// <summary>The widget's rectangle before its turn, centred where it lies.</summary>
        public RectF Screen;
        /// <summary>Degrees clockwise on screen about the rectangle's centre.</summary>
        public float Rotation;
        /// <summary>The corners on screen.</summary>
        public ClipQuad Quad;
        /// <summary>The innermost clip the widget lies in (an index of the list's clips), or -1.</summary>
        public int Clip;
        public float Alpha;
        public int PanelDepth;
        public int PanelOrder;
        public int Order;
    }

    /// <summary>A clipping panel's rectangle on screen; <see cref="Bounds"/> is its box within the clips above.</summary>
    private readonly record struct ClipArea(ClipQuad Quad, RectF Bounds, int Parent);

    private readonly List<Entry> _entries = [];
    private readonly List<ClipArea> _clips = [];
    private readonly List<int> _pushed = [];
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
        _clips.Clear();
        _panelCount = 0;
        _order = 0;
        _root = root;
        _rootFromWorld = root.Transform.WorldToLocalMatrix;
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _scale = root.ScaleFor(screenWidth, screenHeight);
        var rootPanel = root.GetComponent<UIPanel>();
        Visit(root.Transform, 1f, rootPanel?.Depth ?? 0, 0, -1);
        _entries.Sort(DrawOrder);
    }

    /// <summary>The screen corners of a local-unit rectangle of <paramref name="transform"/>: top-left, top-right, bottom-right, bottom-left.</summary>
    public ClipQuad ScreenQuad(Transform transform, Vector2 min, Vector2 max)
    {
        var toRoot = transform.LocalToWorldMatrix * _rootFromWorld;
        return new ClipQuad(Corner(min.X, max.Y, toRoot), Corner(max.X, max.Y, toRoot), Corner(max.X, min.Y, toRoot), Corner(min.X, min.Y, toRoot));
    }

    /// <summary>The unturned rectangle centred where the quad lies, and its turn in degrees clockwise on screen.</summary>
    private static (RectF Rect, float Rotation) Unturned(ClipQuad quad)
    {
        if (quad.IsAxisAligned) return (quad.Bounds, 0);
        var top = quad.B - quad.A;
        var centre = (quad.A + quad.C) / 2;
        float width = top.Length(), height = (quad.D - quad.A).Length();
        float rotation = MathF.Atan2(top.Y, top.X) * 180f / MathF.PI;
        return (new RectF(centre.X - width / 2, centre.Y - height / 2, width, height), rotation);
    }

    private Vector2 Corner(float x, float y, Matrix4x4 toRoot)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), toRoot);
        return _root.ToScreen(new Vector2(p.X, p.Y), _screenWidth, _screenHeight);
    }

    private void Visit(Transform transform, float alpha, int panelDepth, int panelOrder, int clip)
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
                var quad = ScreenQuad(transform, min, max);
                var bounds = clip >= 0 ? _clips[clip].Bounds.Intersect(quad.Bounds) : quad.Bounds;
                _clips.Add(new ClipArea(quad, bounds, clip));
                clip = _clips.Count - 1;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIWidget widget || !widget.IsActiveAndEnabled) continue;
            float widgetAlpha = alpha * widget.Alpha;
            var (min, max) = widget.LocalCorners(widget.SizeAt(_scale));
            var quad = ScreenQuad(transform, min, max);
            var (screen, rotation) = Unturned(quad);
            _entries.Add(new Entry
            {
                Widget = widget, Screen = screen, Rotation = rotation, Quad = quad, Clip = clip,
                Alpha = Math.Clamp(widgetAlpha, 0, 1), PanelDepth = panelDepth, PanelOrder = panelOrder, Order = _order++,
            });
            alpha = widgetAlpha;
        }
        for (int i = 0; i < transform.ChildCount; i++)
            Visit(transform.GetChild(i), alpha, panelDepth, panelOrder, clip);
    }

    /// <summary>Draws every entry, switching clips as the panels change and shaders as the widgets' materials do.</summary>
    public void Draw(UIDrawContext context)
    {
        var backend = context.Backend;
        Material? material = null;
        _pushed.Clear();
        foreach (var entry in _entries)
        {
            if (entry.Alpha <= 0) continue;
            var bounds = entry.Quad.Bounds;
            if (entry.Clip >= 0 && bounds.Intersect(_clips[entry.Clip].Bounds).IsEmpty && !bounds.IsEmpty) continue;
            EnterClip(backend, entry.Clip);
            if (!ReferenceEquals(entry.Widget.Material, material))
            {
                material = entry.Widget.Material;
                backend.SetMaterial(material);
            }
            context.Rotation = entry.Rotation;
            var color = entry.Widget.Color;
            color = color.WithAlpha((byte)MathF.Round(color.A * entry.Alpha));
            float fill = Math.Clamp(entry.Widget.FillAmount, 0, 1);
            if (fill <= 0) continue;
            if (material is not null) context.Prepare(material, entry.Screen);
            if (fill < 1) backend.PushClip(entry.Screen with { Width = entry.Screen.Width * fill });
            entry.Widget.Draw(context, entry.Screen, color);
            if (fill < 1) backend.PopClip();
        }
        EnterClip(backend, -1);
        if (material is not null) backend.SetMaterial(null);
        context.Rotation = 0;
    }

    /// <summary>Pops the pushed clips that do not hold <paramref name="clip"/>, then pushes those down to it.</summary>
    private void EnterClip(IRenderBackend backend, int clip)
    {
        if (_pushed.Count > 0 && _pushed[^1] == clip) return;
        while (_pushed.Count > 0 && !Holds(_pushed[^1], clip))
        {
            backend.PopClip();
            _pushed.RemoveAt(_pushed.Count - 1);
        }
        int from = _pushed.Count > 0 ? _pushed[^1] : -1;
        int start = _pushed.Count;
        for (int c = clip; c != from; c = _clips[c].Parent) _pushed.Add(c);
        _pushed.Reverse(start, _pushed.Count - start);
        for (int i = start; i < _pushed.Count; i++) backend.PushClip(_clips[_pushed[i]].Quad);
    }

    /// <summary>Whether clip <paramref name="outer"/> is <paramref name="clip"/> or lies above it.</summary>
    private bool Holds(int outer, int clip)
    {
        for (int c = clip; c >= 0; c = _clips[c].Parent)
            if (c == outer) return true;
        return false;
    }

    /// <summary>Whether <paramref name="screen"/> lies inside clip <paramref name="clip"/> and every clip above it.</summary>
    private bool InsideClips(int clip, Vector2 screen)
    {
        for (int c = clip; c >= 0; c = _clips[c].Parent)
            if (!Covers(_clips[c].Quad, screen)) return false;
        return true;
    }

    /// <summary>Upright quads hold their top and left edges but not the far ones, as rectangles do.</summary>
    private static bool Covers(ClipQuad quad, Vector2 screen) =>
        quad.IsAxisAligned ? quad.Bounds.Contains(screen) : quad.Contains(screen);

    /// <summary>The topmost widget with a collider whose rectangle (within its clip) holds <paramref name="screen"/>;
    /// widgets disabled or destroyed since the list was built are passed over.</summary>
    public UIWidget? HitTest(Vector2 screen)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (!Covers(entry.Quad, screen) || !InsideClips(entry.Clip, screen)) continue;
            if (entry.Widget.IsActiveAndEnabled && entry.Widget.CatchesPointer) return entry.Widget;
        }
        return null;
    }
}
