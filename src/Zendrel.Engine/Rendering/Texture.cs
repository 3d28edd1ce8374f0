namespace Zendrel.Engine.Rendering;

/// <summary>A texture owned by the backend that created it; drawing it on another backend is an error.</summary>
public abstract class Texture
{
    protected Texture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public bool IsReleased { get; internal set; }

    public RectF Bounds => new(0, 0, Width, Height);
}

/// <summary>An off-screen surface to draw into; <see cref="Texture"/> draws its contents.</summary>
public abstract class RenderTarget
{
    public abstract Texture Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
}
