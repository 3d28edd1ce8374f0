namespace Zendrel.Engine.Rendering;

/// <summary>Splits a nine-slice draw into the source and destination rectangles of its nine parts.</summary>
public static class NineSlice
{
    public const int MaxParts = 9;

    /// <summary>
    /// Corners keep their pixel size, edges stretch along one axis, the centre both. When the destination is
    /// smaller than the borders, the borders shrink in proportion. Empty parts are left out.
    /// <paramref name="destinationScale"/> scales the corners on the destination (a UI drawn smaller than design size).
    /// The parts go into <paramref name="parts"/> (room for <see cref="MaxParts"/>); the result is their count.
    /// </summary>
    public static int Split(RectF source, Borders borders, RectF destination, Span<(RectF Source, RectF Destination)> parts,
        float destinationScale = 1)
    {
        float left = Math.Max(0, borders.Left), right = Math.Max(0, borders.Right);
        float top = Math.Max(0, borders.Top), bottom = Math.Max(0, borders.Bottom);
        float sw = Math.Abs(source.Width), sh = Math.Abs(source.Height);
        FitPair(ref left, ref right, sw);
        FitPair(ref top, ref bottom, sh);
        float dl = left * destinationScale, dr = right * destinationScale, dt = top * destinationScale, db = bottom * destinationScale;
        FitPair(ref dl, ref dr, destination.Width);
        FitPair(ref dt, ref db, destination.Height);

        Span<float> sx = [source.X, source.X + left, source.X + sw - right, source.X + sw];
        Span<float> sy = [source.Y, source.Y + top, source.Y + sh - bottom, source.Y + sh];
        Span<float> dx = [destination.X, destination.X + dl, destination.Right - dr, destination.Right];
        Span<float> dy = [destination.Y, destination.Y + dt, destination.Bottom - db, destination.Bottom];
        int count = 0;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var dst = RectF.FromEdges(dx[col], dy[row], dx[col + 1], dy[row + 1]);
                var src = RectF.FromEdges(sx[col], sy[row], sx[col + 1], sy[row + 1]);
                if (!dst.IsEmpty && !src.IsEmpty) parts[count++] = (src, dst);
            }
        return count;
    }

    private static void FitPair(ref float a, ref float b, float length)
    {
        if (a + b <= length || a + b <= 0) return;
        float scale = Math.Max(0, length) / (a + b);
        a *= scale;
        b *= scale;
    }
}
