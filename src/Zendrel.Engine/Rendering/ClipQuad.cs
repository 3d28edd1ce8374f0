using System.Numerics;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// A convex four-cornered area of the drawing target in pixels (Y down), corners in order around it
/// (either way round). Drawing can be limited to it, at any angle.
/// </summary>
public readonly record struct ClipQuad(Vector2 A, Vector2 B, Vector2 C, Vector2 D)
{
    public static ClipQuad FromRect(RectF rect) =>
        new(new(rect.Left, rect.Top), new(rect.Right, rect.Top), new(rect.Right, rect.Bottom), new(rect.Left, rect.Bottom));

    public RectF Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(A, B), Vector2.Min(C, D));
            var max = Vector2.Max(Vector2.Max(A, B), Vector2.Max(C, D));
            return RectF.FromEdges(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>Whether every edge runs along an axis, so the quad is its own bounds.</summary>
    public bool IsAxisAligned => Straight(A, B) && Straight(B, C) && Straight(C, D) && Straight(D, A);

    public bool Contains(Vector2 point)
    {
        Span<Vector3> planes = stackalloc Vector3[4];
        WritePlanes(planes);
        foreach (var plane in planes)
            if (plane.X * point.X + plane.Y * point.Y + plane.Z < 0) return false;
        return true;
    }

    /// <summary>The four edges as (a, b, c) with a·x + b·y + c ≥ 0 inside.</summary>
    public void WritePlanes(Span<Vector3> planes)
    {
        float area = Cross(B - A, C - A) + Cross(C - A, D - A);
        float sign = area >= 0 ? 1 : -1;
        planes[0] = Plane(A, B, sign);
        planes[1] = Plane(B, C, sign);
        planes[2] = Plane(C, D, sign);
        planes[3] = Plane(D, A, sign);
    }

    private static Vector3 Plane(Vector2 from, Vector2 to, float sign)
    {
        // Inside lies to the left of each edge when the corners turn with positive area (Y down: clockwise on screen).
        var edge = to - from;
        float a = -edge.Y * sign, b = edge.X * sign;
        return new Vector3(a, b, -(a * from.X + b * from.Y));
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool Straight(Vector2 from, Vector2 to) => MathF.Abs(from.X - to.X) < 1e-3f || MathF.Abs(from.Y - to.Y) < 1e-3f;
}
