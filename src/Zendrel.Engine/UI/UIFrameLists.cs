namespace Zendrel.Engine.UI;

/// <summary>
/// The draw lists of the live UI roots, built once a frame and shared: drawing builds them, and the pointer of the
/// next frame hits what was drawn (what the player saw when clicking). With nothing drawn last frame (no renderer,
/// the first frame, a new screen size) the pointer builds them itself.
/// </summary>
internal sealed class UIFrameLists
{
    private readonly List<UIRoot> _roots = [];
    private readonly List<UIDrawList> _lists = [];
    private int _builtFrame = -1;
    private int _width, _height;

    /// <summary>The roots in drawing order.</summary>
    public IReadOnlyList<UIRoot> Roots => _roots;

    public UIDrawList ListOf(int index) => _lists[index];

    /// <summary>Builds the lists for a frame that is being drawn.</summary>
    public void Build(int frame, int screenWidth, int screenHeight)
    {
        UIRoots.Collect(_roots);
        while (_lists.Count < _roots.Count) _lists.Add(new UIDrawList());
        for (int i = 0; i < _roots.Count; i++) _lists[i].Build(_roots[i], screenWidth, screenHeight);
        (_builtFrame, _width, _height) = (frame, screenWidth, screenHeight);
    }

    /// <summary>Makes the lists current for hit testing in <paramref name="frame"/>: those built this frame or drawn in the last, else new ones.</summary>
    public void ForPointer(int frame, int screenWidth, int screenHeight)
    {
        bool fresh = (_builtFrame == frame || _builtFrame == frame - 1) && _width == screenWidth && _height == screenHeight;
        if (!fresh) Build(frame, screenWidth, screenHeight);
    }

    /// <summary>The topmost live widget with a collider under a screen pixel, across the roots.</summary>
    public UIWidget? HitTest(System.Numerics.Vector2 screen)
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (_roots[i].IsActiveAndEnabled && _lists[i].HitTest(screen) is { } hit) return hit;
        return null;
    }
}
