using System.Numerics;
using StbImageWriteSharp;

namespace Zendrel.Pack;

/// <summary>
/// An RGBA picture painted with shapes given as signed distances (negative inside), blended by their coverage of
/// each pixel so edges come out smooth. Shapes are painted only over their own bounding box.
/// </summary>
public sealed class MahjongCanvas(int width, int height)
{
    readonly Vector4[] _pixels = new Vector4[width * height];

    public int Width => width;
    public int Height => height;

    public void Clear(Vector4 color) => Array.Fill(_pixels, color);

    /// <summary>Paints <paramref name="color"/> where <paramref name="distance"/> (pixels) is below 0, within the box.</summary>
    public void Fill(float x0, float y0, float x1, float y1, Vector4 color, Func<Vector2, float> distance)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(width, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(height, (int)MathF.Ceiling(y1) + 1);
        for (var y = iy0; y < iy1; y++)
        for (var x = ix0; x < ix1; x++)
        {
            var coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f) * color.W;
            if (coverage <= 0) continue;
            ref var p = ref _pixels[y * width + x];
            var rgb = Vector3.Lerp(new Vector3(p.X, p.Y, p.Z), new Vector3(color.X, color.Y, color.Z), coverage);
            p = new Vector4(rgb, p.W + (1 - p.W) * coverage);
        }
    }

    public void Circle(Vector2 centre, float radius, Vector4 color) =>
        Fill(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, color, p => Vector2.Distance(p, centre) - radius);

    public void Ring(Vector2 centre, float radius, float thickness, Vector4 color) =>
        Fill(centre.X - radius - thickness, centre.Y - radius - thickness, centre.X + radius + thickness, centre.Y + radius + thickness, color,
            p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness / 2);

    /// <summary>A stroke of the given width along a polyline, with round ends and joints.</summary>
    public void Stroke(ReadOnlySpan<Vector2> points, float width, Vector4 color)
    {
        var half = width / 2;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            Vector2 a = points[i], b = points[i + 1];
            Fill(MathF.Min(a.X, b.X) - half, MathF.Min(a.Y, b.Y) - half, MathF.Max(a.X, b.X) + half, MathF.Max(a.Y, b.Y) + half, color,
                p => SegmentDistance(p, a, b) - half);
        }
    }

    /// <summary>A rectangle with rounded corners, centred, of the given half size.</summary>
    public void RoundRect(Vector2 centre, Vector2 half, float radius, Vector4 color) =>
        Fill(centre.X - half.X, centre.Y - half.Y, centre.X + half.X, centre.Y + half.Y, color, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
        });

    /// <summary>An ellipse turned by <paramref name="turn"/> radians (approximate distance, exact on the axes).</summary>
    public void Ellipse(Vector2 centre, Vector2 radii, float turn, Vector4 color)
    {
        var reach = MathF.Max(radii.X, radii.Y);
        var (sin, cos) = MathF.SinCos(-turn);
        Fill(centre.X - reach, centre.Y - reach, centre.X + reach, centre.Y + reach, color, p =>
        {
            var d = p - centre;
            var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos) / radii;
            return (local.Length() - 1) * MathF.Min(radii.X, radii.Y);
        });
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    public byte[] Png()
    {
        var bytes = new byte[width * height * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = _pixels[i];
            bytes[i * 4] = ToByte(p.X);
            bytes[i * 4 + 1] = ToByte(p.Y);
            bytes[i * 4 + 2] = ToByte(p.Z);
            bytes[i * 4 + 3] = ToByte(p.W);
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(bytes, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
