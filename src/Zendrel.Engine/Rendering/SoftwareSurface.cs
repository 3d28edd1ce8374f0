using System.Numerics;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// A CPU colour and depth buffer with its stack of clips: a pixel rectangle, and the edges of any clip quads
/// drawn at an angle, which each pixel centre must lie inside.
/// </summary>
internal sealed class SoftwareSurface
{
    private readonly Stack<(PixelRect Clip, int Edges)> _clips = new();
    private readonly List<Vector3> _edges = [];

    public SoftwareSurface(int width, int height)
    {
        Color = new Image(width, height);
        Depth = new float[width * height];
        Array.Fill(Depth, 1f);
        Clip = Bounds;
    }

    public Image Color { get; }
    public float[] Depth { get; }
    public int Width => Color.Width;
    public int Height => Color.Height;
    public PixelRect Bounds => new(0, 0, Width, Height);
    public PixelRect Clip { get; private set; }

    /// <summary>Whether clip quads at an angle are in force, so <see cref="Inside"/> must be asked per pixel.</summary>
    public bool HasEdges => _edges.Count > 0;

    public void PushClip(PixelRect rect)
    {
        _clips.Push((Clip, _edges.Count));
        Clip = Clip.Intersect(rect);
    }

    public void PushClip(ClipQuad quad)
    {
        _clips.Push((Clip, _edges.Count));
        Clip = Clip.Intersect(PixelRect.Covering(quad.Bounds));
        if (quad.IsAxisAligned) return;
        Span<Vector3> planes = stackalloc Vector3[4];
        quad.WritePlanes(planes);
        foreach (var plane in planes) _edges.Add(plane);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip");
        var (clip, edges) = _clips.Pop();
        Clip = clip;
        _edges.RemoveRange(edges, _edges.Count - edges);
    }

    public void ResetClips()
    {
        _clips.Clear();
        _edges.Clear();
        Clip = Bounds;
    }

    /// <summary>Whether the centre of pixel (x, y) lies inside every clip quad at an angle.</summary>
    public bool Inside(int x, int y)
    {
        float px = x + 0.5f, py = y + 0.5f;
        foreach (var e in _edges)
            if (e.X * px + e.Y * py + e.Z < 0) return false;
        return true;
    }

    public void ClearColor(PixelRect area, Color color)
    {
        area = area.Intersect(Bounds);
        for (int y = area.Y0; y < area.Y1; y++)
            for (int x = area.X0; x < area.X1; x++)
                Color.SetPixel(x, y, color);
    }

    public void ClearDepth(PixelRect area)
    {
        area = area.Intersect(Bounds);
        for (int y = area.Y0; y < area.Y1; y++)
            Array.Fill(Depth, 1f, y * Width + area.X0, area.X1 - area.X0);
    }
}
