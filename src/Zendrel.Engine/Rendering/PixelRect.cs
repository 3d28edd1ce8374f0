namespace Zendrel.Engine.Rendering;

/// <summary>A half-open rectangle of whole pixels [X0, X1) x [Y0, Y1).</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>The pixels whose centres lie inside <paramref name="rect"/>.</summary>
    public static PixelRect Covering(RectF rect) => new(
        (int)MathF.Ceiling(rect.Left - 0.5f), (int)MathF.Ceiling(rect.Top - 0.5f),
        (int)MathF.Ceiling(rect.Right - 0.5f), (int)MathF.Ceiling(rect.Bottom - 0.5f));

    public PixelRect Intersect(PixelRect other) => new(
        Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));
}
