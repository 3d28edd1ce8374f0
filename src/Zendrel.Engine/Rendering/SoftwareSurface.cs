namespace Zendrel.Engine.Rendering;

/// <summary>A CPU colour and depth buffer with its stack of clip rectangles.</summary>
internal sealed class SoftwareSurface
{
    private readonly Stack<PixelRect> _clips = new();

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

    public void PushClip(PixelRect rect)
    {
        _clips.Push(Clip);
        Clip = Clip.Intersect(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip");
        Clip = _clips.Pop();
    }

    public void ResetClips()
    {
        _clips.Clear();
        Clip = Bounds;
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
